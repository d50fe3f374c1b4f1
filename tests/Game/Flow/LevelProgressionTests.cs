/*
 * Checks how LevelManager picks the next scene from a save file and what it does to the shown
 * number and the coins. A test writes a save, calls Launch to open the start scene and jump to the
 * saved level, then asks for a load and runs Step, which carries it out. The scene index and
 * LevelText are separate: they rise together in the linear phase, but once levels are drawn at
 * random only the number keeps counting.
 */
using Varnhold.Managers;

namespace Varnhold.Tests.Flow;

/// <summary>Which scene comes next, the number shown for it, and what a retry gives back.</summary>
public class LevelProgressionTests
{
    /// <summary>
    /// Some tests compare the whole file with this text, so field order and spacing must match what
    /// the game writes. Booleans are spelled out because C# would print "True", which is not JSON.
    /// </summary>
    private static string Save(int levelText, int lastLevelPlayed, bool didLastLevelReached, float coin = 0f) =>
        "{\"coin\":" + coin + ",\"levelText\":" + levelText + ",\"lastLevelPlayed\":" + lastLevelPlayed +
        ",\"roadFeedback\":false,\"armyFeedback\":false,\"didLastLevelReached\":" + (didLastLevelReached ? "true" : "false") + "}";

    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 4)]
    [InlineData(4, 5)]
    public void In_the_linear_phase_next_loads_the_following_index_and_shows_its_number(int from, int expected)
    {
        using var f = new LaunchFixture(levels: 5);
        f.WriteSave(Save(from, from, false));
        f.Launch();

        f.Levels.LoadNextScene();
        f.Step();

        Assert.Equal(expected, f.ActiveIndex);
        Assert.Equal(expected, f.Levels.LevelText);
        Assert.Equal(expected, f.Levels.CurrentLevel);
        Assert.Equal(expected, f.Levels.LastLevelPlayed);
        Assert.False(f.Levels.DidLastLevelReached);
    }

    [Fact]
    public void Continuing_from_the_last_scene_turns_to_levels_drawn_from_two_to_N_and_keeps_counting()
    {
        using var f = new LaunchFixture(levels: 4);
        f.WriteSave(Save(4, 4, false));
        f.Launch();
        var drawn = new HashSet<int>();

        // Sixty draws from three levels make it very unlikely that one stays out. The number rises
        // by one each time, from 5 to 64, whichever level is drawn.
        for (int i = 1; i <= 60; i++)
        {
            f.Levels.LoadNextScene();
            f.Step();
            drawn.Add(f.ActiveIndex);
            Assert.True(f.Levels.DidLastLevelReached);
            Assert.Equal(4 + i, f.Levels.LevelText);
            Assert.Equal(f.ActiveIndex, f.Levels.CurrentLevel);
            Assert.Equal(f.ActiveIndex, f.Levels.LastLevelPlayed);
        }

        // Every level but the first comes up, the last one included; nothing outside the build.
        Assert.Equal(new[] { 2, 3, 4 }, drawn.OrderBy(i => i));
        // The turn to the random phase lives in memory until the next win saves it.
        Assert.Equal(Save(4, 4, false), File.ReadAllText(f.SavePath));
    }

    [Fact]
    public void A_retry_reloads_the_same_index_keeps_the_number_and_takes_back_the_levels_coins()
    {
        using var f = new LaunchFixture(levels: 5);
        // The number 7 on scene 3 with the flag set is a save from the random phase, so this also
        // shows that a retry does not draw another level.
        f.WriteSave(Save(7, 3, true, coin: 40f));
        f.Launch();
        CoinManager coins = CoinManager.Instance;
        coins.Initialize();
        coins.OneCoinValue = 5f;
        coins.AddCoin(1);
        coins.AddCoin(1);

        f.Levels.LoadCurrentScene();
        f.Step();

        Assert.Equal(3, f.ActiveIndex);
        Assert.Equal(7, f.Levels.LevelText);
        Assert.Equal(3, f.Levels.CurrentLevel);
        Assert.Equal(40f, CoinManager.Instance.CoinAmount);
        // The coin manager is the same object after the reload, so the 40 above means its amount
        // was set back, not that a new manager read the save.
        Assert.Same(coins, CoinManager.Instance);
    }

    [Theory]
    [InlineData(6)]     // a win on the last level, 5, saves 6
    [InlineData(1000)]
    public void A_saved_level_past_the_last_scene_starts_the_random_phase(int saved)
    {
        using var f = new LaunchFixture(levels: 5);
        f.WriteSave(Save(9, saved, false, coin: 3f));

        f.Launch();

        Assert.InRange(f.ActiveIndex, 2, 5);
        Assert.Equal(f.ActiveIndex, f.Levels.CurrentLevel);
        Assert.Equal(f.ActiveIndex, f.Levels.LastLevelPlayed);
        Assert.True(f.Levels.DidLastLevelReached);
        Assert.Equal(9, f.Levels.LevelText);
        Assert.Equal(3f, CoinManager.Instance.CoinAmount);

        // Winning there saves the drawn level plus one, as any win does.
        f.Levels.SaveGame();
        // The number goes from 9 to 10. A drawn level 3 is saved as 4, and a drawn 5 as 6, which
        // is past the last scene and leads to a new draw at the next launch.
        Assert.Equal(Save(10, f.ActiveIndex + 1, true, coin: 3f), File.ReadAllText(f.SavePath));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void A_saved_level_below_the_first_starts_at_level_one_and_keeps_the_number(int saved)
    {
        using var f = new LaunchFixture(levels: 5);
        f.WriteSave(Save(6, saved, false));

        f.Launch();

        // Scene 0 is the start scene, so a saved 0 or -4 is raised to 1; the shown number 6 stays
        // as saved.
        Assert.Equal(1, f.ActiveIndex);
        Assert.Equal(1, f.Levels.CurrentLevel);
        Assert.Equal(6, f.Levels.LevelText);
        Assert.False(f.Levels.DidLastLevelReached);
    }
}
