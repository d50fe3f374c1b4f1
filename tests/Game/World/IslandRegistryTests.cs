/*
 * Checks the lookups on island data against a small built level: a neighbour by angle, an island's
 * own record, and the control component of an island object. A failed lookup gives null or false
 * and also logs a line, so the tests compare both the result and the log.
 */
using Varnhold.Platform.Core;

namespace Varnhold.Tests.World;

public class IslandRegistryTests : IDisposable
{
    private const string NOT_FOUND = "Function returns null! Varnhold.Data.IslandData";

    // "b" is large: the forward and both forward diagonal rays of "a" meet it; "c" lies to the right.
    private readonly BuiltLevel _level = new(BuiltLevel.Json(new[] { "a 0 0 Ally", "b 0 40 Enemy 3", "c 24 0 Empty" }));

    public void Dispose() => _level.Dispose();

    /// <summary>
    /// The angle must be equal, not merely close: 45 finds b but 44.99999 finds nothing. No island
    /// lies to the left or behind, so those angles give null, for 180 and -180 alike.
    /// </summary>
    [Theory]
    [InlineData(0f, "b")]
    [InlineData(45f, "b")]
    [InlineData(-45f, "b")]
    [InlineData(90f, "c")]
    [InlineData(44.99999f, null)]
    [InlineData(-90f, null)]
    [InlineData(180f, null)]
    [InlineData(-180f, null)]
    public void A_neighbour_is_looked_up_by_its_exact_angle(float angle, string? expected)
    {
        int before = _level.Lines.Count(l => l == NOT_FOUND);

        GameObject? found = _level.Islands.IslandData.GetSubscribedIslandByAngle(_level.Floor("a"), angle);

        Assert.Equal(expected, _level.IdOf(found));
        Assert.Equal(expected is null ? 1 : 0, _level.Lines.Count(l => l == NOT_FOUND) - before);
    }

    [Fact]
    public void An_island_with_no_record_has_no_neighbours_and_says_so()
    {
        var stranger = new GameObject("Stranger");

        Assert.Null(_level.Islands.IslandData.GetIslandSubscriptionData(stranger));
        Assert.False(_level.Islands.IslandData.CheckSubscription(stranger, _level.Floor("a")));
        // One line per lookup: the subscription check also needs the missing record and logs the
        // same message.
        Assert.Equal(new[] { NOT_FOUND, NOT_FOUND }, _level.Lines.TakeLast(2));
    }

    [Fact]
    public void The_control_of_an_island_object_is_found_on_its_parent_and_a_missing_one_is_logged()
    {
        GameObject floor = _level.Floor("c");

        Varnhold.Island.IslandControl? control = _level.Islands.IslandData.GetIslandControl(floor);

        Assert.NotNull(control);
        Assert.Same(floor.Transform.Parent!.GameObject, control.GameObject);
        Assert.Null(_level.Islands.IslandData.GetIslandControl(new GameObject("Rock")));
        Assert.Equal("GetIslandControl returns null! Varnhold.Data.IslandData", _level.Lines[^1]);
    }
}
