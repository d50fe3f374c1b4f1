using Varnhold.Platform.Core;

namespace Varnhold.Tests.World;

public class HighlightTests : IDisposable
{
    // The army's island "c" with a neighbour forward (an enemy), right and left.
    private readonly BuiltLevel _level = new(BuiltLevel.Json(new[] { "c 0 0 Ally", "f 0 30 Enemy", "r 30 0 Empty", "l -30 0 Unbiased" }));

    public void Dispose() => _level.Dispose();

    /// <summary>The material names on an island's parts, as one text.</summary>
    private string Look(string id) =>
        string.Join(",", _level.Island(id).DoorList.Select(p => p.doorGo!.GetComponent<MeshRenderer>()!.Material?.Name).Distinct());

    [Fact]
    public void Dragging_from_one_neighbour_to_another_gives_the_first_its_outline_back_before_the_second_lights_up()
    {
        Assert.Equal("Rim", Look("r"));

        _level.Islands.UpdateTargetIslandMaterial(90f);
        Assert.Equal("Target Outline", Look("r"));

        _level.Islands.UpdateTargetIslandMaterial(-90f);
        Assert.Equal("Rim Outline", Look("r"));
        Assert.Equal("Target Outline", Look("l"));

        // Pointing at the same island again, or where there is none, changes nothing.
        _level.Islands.UpdateTargetIslandMaterial(-90f);
        _level.Islands.UpdateTargetIslandMaterial(135f);
        Assert.Equal("Target Outline", Look("l"));
        Assert.Equal("Rim Outline", Look("r"));
    }

    [Fact]
    public void After_an_order_the_neighbours_go_back_to_plain_colours_except_an_outlined_enemy()
    {
        _level.Islands.ChangeSubscribedIslandsOutlineMaterial(_level.Floor("c"));
        Assert.Equal("Red Outline 2,Red Outline", Look("f"));
        Assert.Equal("Rim Outline", Look("r"));
        _level.Islands.UpdateTargetIslandMaterial(0f);

        _level.Islands.ResetSubscribedIslandsOutlineMaterial(_level.Floor("c"));

        Assert.Equal("Rim", Look("r"));
        Assert.Equal("Rim", Look("l"));
        Assert.Equal("Red Outline 2,Red Outline", Look("f"));
        // Nothing is the target any more: pointing forward again highlights it anew.
        _level.Islands.UpdateTargetIslandMaterial(0f);
        Assert.Equal("Target Outline", Look("f"));
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void The_arrow_shows_only_in_play_while_the_army_stands(bool started, bool armyMoving, bool shown)
    {
        _level.Game.IsGameStarted = started;
        _level.Army.IsArmyMoving = armyMoving;

        _level.Islands.SetActivenessOfArrowIndicator(_level.Floor("c"), true);

        Assert.Equal(shown, _level.Island("c").ArrowOrigin!.ActiveSelf);
    }
}
