/*
 * Exercises GetRandomItem and ForEach on sequences. Since the pick is random, the tests either
 * leave a single candidate, so the result is known, or draw often enough to see the whole
 * candidate set. Empty and null inputs are checked by exception type or parameter name.
 */
using Zorvane.Core.Utility;

namespace Varnhold.Tests.Utility;

public sealed class CollectionHelperTests
{
    /// <summary>
    /// A null predicate accepts the lone 9; in the last row the lazy sequence runs 10 to 50 and
    /// only 50 exceeds 40.
    /// </summary>
    public static TheoryData<IEnumerable<int>, Func<int, bool>?, int> SingleCandidateCases() => new()
    {
        { new[] { 4, 5, 6, 7 }, x => x == 7, 7 },
        { new List<int> { 4, 5, 6, 7 }, x => x == 4, 4 },
        { new[] { 9 }, null, 9 },
        { Enumerable.Range(1, 5).Select(x => x * 10), x => x > 40, 50 },
    };

    [Theory]
    [MemberData(nameof(SingleCandidateCases))]
    public void With_one_candidate_the_pick_is_always_that_candidate(IEnumerable<int> items, Func<int, bool>? predicate, int expected)
    {
        for (int i = 0; i < 50; i++) Assert.Equal(expected, items.GetRandomItem(predicate));
    }

    [Fact]
    public void Every_candidate_can_be_drawn_and_nothing_else()
    {
        int[] items = { 1, 2, 3, 4, 5, 6 };
        var seen = new HashSet<int>();

        // With even, independent draws, the chance that 300 of them miss one of the three
        // candidates is about 3 × (2/3)^300, which is negligible.
        for (int i = 0; i < 300; i++) seen.Add(items.GetRandomItem(x => x % 2 == 0));

        Assert.Equal(new[] { 2, 4, 6 }, seen.OrderBy(x => x));
    }

    public static TheoryData<int[], Func<int, bool>?> NoCandidateCases() => new()
    {
        { new int[0], null },
        { new[] { 1, 3, 5 }, x => x % 2 == 0 },
    };

    [Theory]
    [MemberData(nameof(NoCandidateCases))]
    public void Without_a_candidate_the_pick_is_refused(int[] items, Func<int, bool>? predicate)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => items.GetRandomItem(predicate));
    }

    [Fact]
    public void A_missing_sequence_is_refused_as_this()
    {
        // Calling an extension method on null does not throw by itself, so the exception has to
        // come from the method's own check.
        IEnumerable<int> missing = null!;

        Assert.Equal("this", Assert.Throws<ArgumentNullException>(() => missing.GetRandomItem()).ParamName);
        Assert.Equal("this", Assert.Throws<ArgumentNullException>(() => missing.ForEach(_ => { })).ParamName);
    }

    [Fact]
    public void ForEach_visits_in_order_and_without_an_action_does_nothing()
    {
        var seen = new List<string>();
        IEnumerable<string> items = new[] { "c", "a", "b" };

        items.ForEach(seen.Add);
        items.ForEach(null);

        Assert.Equal(new[] { "c", "a", "b" }, seen);
    }
}
