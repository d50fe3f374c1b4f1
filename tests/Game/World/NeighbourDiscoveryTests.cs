/*
 * Checks which islands become neighbours when a level is built, and which connection records are
 * made. An island looks along eight rays, 45 degrees apart, and takes the first island each one
 * meets, so a large island can appear under several angles and a neighbour need not see the island
 * back. Connections are separate from this: there is one for each pair, neighbours or not. The
 * last test compares the neighbours found in shipped levels with those worked out from the layout.
 */
using Varnhold.Data;
using Varnhold.Level;

namespace Varnhold.Tests.World;

public class NeighbourDiscoveryTests
{
    // Each layout names island "a" first; the expected neighbours of "a" are "id:angle" in ray order.
    [Theory]
    [InlineData("right and back-left", "a 0 0 Ally|b 24 0 Enemy|c -24 -24 Empty", "b:90,c:-135")]
    [InlineData("nothing on any ray", "a 0 0 Ally|b 60 130 Enemy", "")]
    [InlineData("floor edge at 99.5 units", "a 0 0 Ally|b 0 107.5 Enemy", "b:0")]
    [InlineData("floor edge at 100 units", "a 0 0 Ally|b 0 108 Enemy", "")]
    [InlineData("floor edge at 100.5 units", "a 0 0 Ally|b 0 108.5 Enemy", "")]
    [InlineData("behind a nearer island", "a 0 0 Ally|b 0 24 Empty|c 0 48 Enemy", "b:0")]
    [InlineData("a large island under three angles", "a 0 0 Ally|b 0 40 Enemy 3", "b:0,b:45,b:-45")]
    [InlineData("all eight, back is 180",
        "a 0 0 Ally|f 0 30 Empty|k 0 -30 Enemy|r 30 0 Empty|l -30 0 Empty|fr 24 24 Empty|fl -24 24 Empty|br 24 -24 Empty|bl -24 -24 Empty",
        "f:0,k:180,r:90,l:-90,fr:45,fl:-45,br:135,bl:-135")]
    public void An_island_subscribes_to_the_first_island_each_ray_meets_within_100_units(string layout, string islands, string expected)
    {
        // The layout text only labels the test case.
        _ = layout;
        using var level = new BuiltLevel(BuiltLevel.Json(islands.Split('|')));

        // A floor of default size reaches 8 units from its centre, so b at 107.5 has its edge at
        // 99.5 and is met, while at 108 the edge is at exactly 100 and is missed.
        Assert.Equal(expected, level.Neighbours("a"));
        IslandSubscriptionData a = level.Islands.IslandData.GetIslandSubscriptionData(level.Floor("a"))!;
        // The loop covers a itself too, which must not be its own neighbour. The colon keeps "f"
        // from matching "fr:45", and an empty expectation splits into one empty string that
        // matches no id.
        foreach (IslandDefinition other in level.Level.Islands)
            Assert.Equal(expected.Split(',').Any(e => e.StartsWith(other.Id + ":")), a.CheckSubscription(level.Floor(other.Id)));
    }

    [Fact]
    public void Being_a_neighbour_is_not_mirrored()
    {
        // The small island's forward ray meets the large one; the large one's rays all pass beside the small one.
        using var level = new BuiltLevel(BuiltLevel.Json(new[] { "a 0 0 Ally 0.5", "b 10 40 Enemy 2" }));

        Assert.True(level.Islands.IslandData.CheckSubscription(level.Floor("a"), level.Floor("b")));
        Assert.False(level.Islands.IslandData.CheckSubscription(level.Floor("b"), level.Floor("a")));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void There_is_one_connection_per_pair_of_islands_the_earlier_one_first(int count)
    {
        string[] islands = { "i0 0 0 Ally", "i1 0 24 Enemy", "i2 24 0 Empty", "i3 -24 0 Empty" };
        using var level = new BuiltLevel(BuiltLevel.Json(islands[..count]));

        var pairs = level.Islands.IslandData.IslandConnectionDataList
            .Select(c => (level.IdOf(c.fromIsland), level.IdOf(c.toIsland), c.isConnected, c.isAnySoldierMoving)).ToList();
        // Pairs follow the order of the islands in the level: 2 islands give 1 record, 3 give 3
        // and 4 give 6.
        var expected = new List<(string?, string?, bool, bool)>();
        for (int i = 0; i < count; i++)
        for (int j = i + 1; j < count; j++)
            expected.Add(("i" + i, "i" + j, false, false));
        Assert.Equal(expected, pairs);
        Assert.Same(level.Connection("i0", "i1"), level.Connection("i1", "i0"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_shipped_levels_find_the_neighbours_their_layout_promises(int buildIndex)
    {
        string content = Zorvane.Core.ResourceObjectRepository.Utility.ContentFolder.Locate()!;
        LevelDefinition definition = LevelCatalog.Load(content).LoadLevel(buildIndex);
        using var level = new BuiltLevel(File.ReadAllText(LevelCatalog.Load(content).LevelPath(buildIndex)));

        foreach (IslandDefinition island in definition.Islands)
        {
            // The two sides are compared as text, so the angle is written in a culture that does
            // not change with the machine.
            string onPaper = string.Join(",", LevelGeometry.Neighbours(definition, island)
                .Select(h => h.Island.Id + ":" + h.Angle.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            Assert.Equal(onPaper, level.Neighbours(island.Id));
        }
    }
}
