using Varnhold.Enums;
using Varnhold.Managers;
using N = Varnhold.Managers.AIIslandPicker.Neighbour<string>;

namespace Varnhold.Tests.Armies;

public class AIIslandPickerTests
{
    private static List<N> Parse(string neighbours) =>
        neighbours.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(n =>
        {
            // "name:Owner:count"
            string[] p = n.Split(':');
            return new N(p[0], Enum.Parse<SoldierType>(p[1]), int.Parse(p[2]));
        }).ToList();

    [Theory]
    [InlineData("a:Ally:3 b:Ally:5", 5, "b")]            // both qualify: the later one
    [InlineData("a:Ally:5 b:Ally:3", 5, "b")]            // whichever it is
    [InlineData("a:Ally:5 b:Ally:6", 5, "a")]            // equal counts qualify, more do not
    [InlineData("a:Ally:0 b:Unbiased:1", 5, null)]       // an emptied player island is not chased
    [InlineData("a:Ally:9", 5, null)]                    // stronger than the army
    [InlineData("a:Enemy:1 b:Empty:0", 5, null)]
    [InlineData("", 5, null)]
    public void Chase_takes_the_last_player_island_the_army_matches(string neighbours, int army, string? expected)
    {
        Assert.Equal(expected, AIIslandPicker.Chase(Parse(neighbours), army));
    }

    [Theory]
    [InlineData("a:Unbiased:3 b:Empty:0 c:Ally:0", "b")]  // equal counts keep the earlier
    [InlineData("a:Enemy:0 b:Unbiased:4 c:Ally:9", "b")]  // own islands are never candidates
    [InlineData("a:Ally:0 b:Unbiased:2", "a")]            // an emptied player island is a candidate
    [InlineData("a:Unbiased:5 b:Unbiased:5", "a")]
    [InlineData("a:Enemy:0 b:Enemy:3", null)]
    public void Weakest_not_own_takes_the_first_smallest_count(string neighbours, string? expected)
    {
        Assert.Equal(expected, AIIslandPicker.WeakestNotOwn(Parse(neighbours)));
    }

    [Theory]
    [InlineData("a:Enemy:0 b:Enemy:2", "a", "b")]         // enemy islands count here
    [InlineData("a:Enemy:0 b:Enemy:2", "z", "a")]         // the first decision: previous is the start island
    [InlineData("a:Enemy:0", "a", null)]                  // dead end: only the way back
    [InlineData("a:Enemy:4 b:Enemy:1 c:Enemy:1", "a", "b")]
    public void Weakest_not_previous_skips_only_the_island_it_came_from(string neighbours, string previous, string? expected)
    {
        List<N> list = Parse(neighbours);
        // The previous island must be the very object in the list, as the registry hands it out.
        string? prev = list.Select(n => n.Island).FirstOrDefault(i => i == previous) ?? previous;
        Assert.Equal(expected, AIIslandPicker.WeakestNotPrevious(list, prev));
    }
}
