/*
 * Plays one short scene per data row on a small test level and checks which sounds the engine was
 * asked for. The switch picks the scene by its text and sets off a march or the takeover of a
 * base. Six seconds are then run, and the engine's counts are turned into one string to compare.
 */
using Varnhold.Desktop;
using Varnhold.Enums;
using Varnhold.Island;
using Varnhold.Managers;
using Varnhold.Platform.Services;
using Varnhold.Tests.Island;

namespace Varnhold.Tests.Desktop;

public class SoundCueTests
{
    /// <summary>
    /// Names come out in the order of GameSounds.All, not the order heard, so expected strings must
    /// keep that order; Pop counted three times and Win once gives "Pop+ Win".
    /// </summary>
    private static string Heard(Platform.Core.Engine engine) =>
        string.Join(" ", GameSounds.All.Where(c => engine.Sounds.Count(c) > 0).Select(c => c + (engine.Sounds.Count(c) > 1 ? "+" : "")));

    // What the game asks to hear in a few moments of play ("+" for more than once).
    [Theory]
    [InlineData("march to a neutral island", "FlagstoneLanding+ Capture Coin+")]
    [InlineData("fill the opponent's base", "Pop+ Win")]
    [InlineData("the opponent fills the player's base", "Pop Loss")]
    [InlineData("fight on the opponent's island", "FlagstoneLanding+ Fight Pop+ Win")]
    public void The_game_asks_for_the_sound_of_what_happens(string scene, string heard)
    {
        string[] middle = { """{ "id": "mid", "owner": "Unbiased", "soldiers": 2 }""" };
        // The fight scene leaves out the neutral island, so the same march call ends at the
        // opponent's.
        using var level = new TestLevel(TestLevel.Line(5, 2, scene == "fight on the opponent's island" ? Array.Empty<string>() : middle), levelManager: true);
        level.Play();
        switch (scene)
        {
            case "march to a neutral island":
            case "fight on the opponent's island":
                IslandManager.Instance.UpdateTargetIslandMaterial(0f);
                IslandManager.Instance.BuildRoadOrMoveArmy(0f, SoldierType.Ally, level.Army.AllyControlList.Count, level.Army);
                break;
            case "the opponent fills the player's base":
                IslandControl home = level.Island("home");
                home.SoldierCount = 0;
                level.AI.CurrentIsland = level.Floor("home");
                home.UpdateIslandData(SoldierType.Enemy, 10);
                break;
            // A scene text without a case of its own lands here, so a misspelt row would play the
            // ally takeover.
            default:
                IslandControl keep = level.Island("keep");
                keep.SoldierCount = 0;
                level.Army.CurrentIsland = level.Floor("keep");
                keep.UpdateIslandData(SoldierType.Ally, 10);
                break;
        }

        level.Seconds(6f);

        Assert.Equal(heard, Heard(level.Engine));
    }
}
