/*
 * Launches the game through LaunchFixture and checks the save both as text on disk and as values
 * held by the level and coin managers. A test that needs an existing save writes it before Launch,
 * because the launch is what reads it. Restart followed by Launch stands for the next run over the
 * same save path. Saves that cannot be used are looked for beside the save file under names ending
 * in .unreadable, and their reason in the engine's in-memory log. The last class builds an Engine
 * directly and therefore removes its own data folder.
 */
using Varnhold.Managers;
using Varnhold.Platform.Core;

namespace Varnhold.Tests.Flow;

/// <summary>The save file: its exact text, reading it back, and what launch does with a file it cannot use.</summary>
public class SaveFileTests
{
    /// <summary>
    /// The whole text is compared, so key order, spacing and number format are all part of the
    /// expectation: 35f has to come out as 35. Both level numbers are 4, one past the level that
    /// was active when the game saved.
    /// </summary>
    private const string WON_LEVEL_3 =
        "{\"coin\":35,\"levelText\":4,\"lastLevelPlayed\":4,\"roadFeedback\":false,\"armyFeedback\":true,\"didLastLevelReached\":false}";

    [Fact]
    public void Winning_level_three_with_35_coins_writes_the_one_line_record_and_the_next_run_resumes_there()
    {
        using var f = new LaunchFixture(levels: 5);
        f.Launch();
        // Each LoadNextScene is followed by a Step, and each pair moves on by one: launch opens 1,
        // then 2, then 3.
        f.Levels.LoadNextScene();
        f.Step();
        f.Levels.LoadNextScene();
        f.Step();
        Assert.Equal(3, f.ActiveIndex);
        CoinManager.Instance.CoinAmount = 35f;
        // Only one of the two feedback flags is set, so mixing them up would show in the text and
        // again after the reload.
        f.Levels.DidArmyMovingFeedbackIsShown = true;

        f.Levels.SaveGame();

        Assert.Equal(WON_LEVEL_3, File.ReadAllText(f.SavePath));
        Assert.Equal(3, f.Levels.LevelText); // the save is for the next level; memory is left alone
        Assert.Empty(GameDataFile.Temporaries(f.SavePath));

        f.Restart();
        f.Launch();
        Assert.Equal(4, f.ActiveIndex);
        Assert.Equal(4, f.Levels.LevelText);
        Assert.Equal(4, f.Levels.CurrentLevel);
        Assert.Equal(35f, CoinManager.Instance.CoinAmount);
        Assert.True(f.Levels.DidArmyMovingFeedbackIsShown);
        Assert.False(f.Levels.DidRoadIsBeingUsedFeedbackIsShown);
    }

    /// <summary>
    /// These totals break narrower number types. 16777217 is 2^24 + 1, which a float rounds to
    /// 16777216; 2147483647 is the largest 32-bit int, so adding 15 would overflow it. The last row
    /// crosses to 10^15 and still has to be written in plain digits, not with an exponent.
    /// </summary>
    [Theory]
    [InlineData("16777217", 16_777_217.0, "16777232")]
    [InlineData("2147483647", 2_147_483_647.0, "2147483662")]
    [InlineData("2.1474836E+09", 2_147_483_600.0, "2147483615")]
    [InlineData("999999999999985", 999_999_999_999_985.0, "1000000000000000")]
    public void A_large_coin_total_loads_and_takes_a_win_of_fifteen_to_the_coin(string saved, double loaded, string written)
    {
        using var f = new LaunchFixture(levels: 5);
        f.WriteSave("{\"coin\":" + saved + ",\"levelText\":2,\"lastLevelPlayed\":2,\"roadFeedback\":false,\"armyFeedback\":false,\"didLastLevelReached\":false}");
        f.Launch();
        Assert.Equal(loaded, CoinManager.Instance.CoinAmount);
        // Three coins worth 5 each add 15, so 16777217 becomes 16777232.
        CoinManager.Instance.OneCoinValue = 5f;

        CoinManager.Instance.AddCoin(3);
        f.Levels.SaveGame();

        // The comma after the number matters: without it a fraction or extra digits would pass
        // too.
        Assert.StartsWith("{\"coin\":" + written + ",", File.ReadAllText(f.SavePath));
    }

    /// <summary>
    /// The first row keeps levelText (7) apart from lastLevelPlayed (3), and above the five levels
    /// there are. The last row adds spaces, a line break, an exponent (1.5e2 is 150) and an unknown
    /// key, none of which may make the file unusable.
    /// </summary>
    [Theory]
    [InlineData("{\"didLastLevelReached\":false,\"armyFeedback\":false,\"roadFeedback\":true,\"lastLevelPlayed\":3,\"levelText\":7,\"coin\":12.5}", 12.5f, 7, 3, true, false)]
    [InlineData("{\"levelText\":2,\"coin\":120,\"armyFeedback\":true,\"lastLevelPlayed\":2,\"didLastLevelReached\":false,\"roadFeedback\":false}", 120f, 2, 2, false, true)]
    [InlineData("{ \"coin\" : 1.5e2 ,\n \"levelText\":9, \"lastLevelPlayed\":5, \"roadFeedback\":true, \"armyFeedback\":true, \"didLastLevelReached\":true, \"extra\":[1] }", 150f, 9, 5, true, true)]
    public void A_save_in_any_key_order_reads_back_the_same_values(string text, float coin, int levelText, int index, bool road, bool army)
    {
        using var f = new LaunchFixture(levels: 5);
        f.WriteSave(text);

        f.Launch();

        // lastLevelPlayed picks the scene, while levelText is only carried along: the first row
        // opens scene 3 with level text 7.
        Assert.Equal(index, f.ActiveIndex);
        Assert.Equal(index, f.Levels.CurrentLevel);
        Assert.Equal(index, f.Levels.LastLevelPlayed);
        Assert.Equal(levelText, f.Levels.LevelText);
        Assert.Equal(coin, CoinManager.Instance.CoinAmount);
        Assert.Equal(road, f.Levels.DidRoadIsBeingUsedFeedbackIsShown);
        Assert.Equal(army, f.Levels.DidArmyMovingFeedbackIsShown);
        Assert.Equal(text, File.ReadAllText(f.SavePath)); // reading never rewrites it
    }

    /// <summary>
    /// The rows go from text that is not JSON, through JSON of the wrong shape, to single bad keys.
    /// A bare NaN fails as JSON, but a quoted one parses and is refused for its type. 1e309 is
    /// valid JSON yet beyond the largest double, about 1.8e308. Zero does not count as false, nor
    /// "4" as a number.
    /// </summary>
    [Theory]
    [InlineData("{\"coin\":35,\"levelText\":4,\"lastLev", "not valid JSON")]
    [InlineData("level four, 35 coins", "not valid JSON")]
    [InlineData("", "not valid JSON")]
    [InlineData("[35,4,4,false,true,false]", "expected a JSON object")]
    [InlineData("{\"coin\":NaN,\"levelText\":4,\"lastLevelPlayed\":4,\"roadFeedback\":false,\"armyFeedback\":true,\"didLastLevelReached\":false}", "not valid JSON")]
    [InlineData("{\"coin\":\"NaN\",\"levelText\":4,\"lastLevelPlayed\":4,\"roadFeedback\":false,\"armyFeedback\":true,\"didLastLevelReached\":false}", "key \"coin\" must be a number")]
    [InlineData("{\"coin\":1e309,\"levelText\":4,\"lastLevelPlayed\":4,\"roadFeedback\":false,\"armyFeedback\":true,\"didLastLevelReached\":false}", "key \"coin\" is 1e309")]
    [InlineData("{\"coin\":35,\"levelText\":4.5,\"lastLevelPlayed\":4,\"roadFeedback\":false,\"armyFeedback\":true,\"didLastLevelReached\":false}", "key \"levelText\" is 4.5")]
    [InlineData("{\"coin\":35,\"levelText\":4,\"lastLevelPlayed\":\"4\",\"roadFeedback\":false,\"armyFeedback\":true,\"didLastLevelReached\":false}", "key \"lastLevelPlayed\" must be a whole number")]
    [InlineData("{\"coin\":35,\"levelText\":4,\"lastLevelPlayed\":4,\"roadFeedback\":0,\"armyFeedback\":true,\"didLastLevelReached\":false}", "key \"roadFeedback\" must be true or false")]
    [InlineData("{\"coin\":35,\"levelText\":4,\"lastLevelPlayed\":4,\"roadFeedback\":false,\"armyFeedback\":true}", "key \"didLastLevelReached\" is missing")]
    public void An_unreadable_save_is_moved_aside_and_the_launch_starts_from_the_defaults(string text, string reason)
    {
        using var f = new LaunchFixture(levels: 5);
        f.WriteSave(text);

        f.Launch();

        // One bad key gives up the whole file: most rows still hold a readable coin of 35 or level
        // of 4, and none of it is kept.
        Assert.Equal(1, f.ActiveIndex);
        Assert.Equal(1, f.Levels.LevelText);
        Assert.Equal(0f, CoinManager.Instance.CoinAmount);
        // The file is moved, not copied, so the save path is free again while the text survives
        // unchanged under the new name.
        Assert.False(File.Exists(f.SavePath));
        string aside = f.SavePath + ".unreadable";
        Assert.Equal(text, File.ReadAllText(aside));
        // Exactly one entry may begin this way, and it has to carry the path, the reason and the
        // new place together.
        LogEntry line = Assert.Single(f.Engine.Log.Memory.Entries, e => e.Text.StartsWith("Save file "));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(f.SavePath, line.Text);
        Assert.Contains(reason, line.Text);
        Assert.Contains("moved it to " + aside, line.Text);
    }

    [Fact]
    public void A_second_unreadable_save_never_overwrites_the_first_one_set_aside()
    {
        using var f = new LaunchFixture(levels: 5);
        f.WriteSave("first broken");
        f.Launch();
        f.Levels.SaveGame();                     // the defaults are saved over the gap ...
        File.WriteAllText(f.SavePath, "{\"coin\":");  // ... and that file is damaged in turn

        // This launch finds .unreadable already taken, so the second file has to go to
        // .unreadable-2. The two broken texts differ, which shows which file went where.
        f.Restart();
        f.Launch();

        Assert.Equal("first broken", File.ReadAllText(f.SavePath + ".unreadable"));
        Assert.Equal("{\"coin\":", File.ReadAllText(f.SavePath + ".unreadable-2"));
        Assert.Equal(1, f.ActiveIndex);
    }

    [Fact]
    public void Something_under_a_guessable_temporary_name_neither_stops_a_save_nor_is_touched()
    {
        using var f = new LaunchFixture(levels: 5);
        f.Launch();
        // A first save puts a file in place, so the save under test has to replace one; the coin
        // total of 99 below tells the two apart.
        f.Levels.SaveGame();
        // The temporary file's name is new each time, so nothing can be put in its way beforehand.
        string planted = f.SavePath + ".tmp";
        // A folder with a file in it is the hardest obstacle: it can be neither opened for writing
        // as a file nor removed by a plain delete.
        Directory.CreateDirectory(planted);
        File.WriteAllText(Path.Combine(planted, "keep"), "x");
        CoinManager.Instance.CoinAmount = 99f;

        f.Levels.SaveGame();

        Assert.True(f.Levels.Saver.LastSaveSucceeded);
        Assert.Contains("\"coin\":99", File.ReadAllText(f.SavePath));
        Assert.Equal("x", File.ReadAllText(Path.Combine(planted, "keep")));
        Assert.Empty(GameDataFile.Temporaries(f.SavePath));
    }

    [Fact]
    public void A_first_launch_opens_level_one_with_no_coins_and_writes_nothing()
    {
        using var f = new LaunchFixture(levels: 5);

        f.Launch();

        Assert.Equal(1, f.ActiveIndex);
        Assert.Equal(1, f.Levels.LevelText);
        Assert.Equal(1, f.Levels.CurrentLevel);
        Assert.Equal(0f, CoinManager.Instance.CoinAmount);
        Assert.False(f.Levels.DidLastLevelReached);
        Assert.False(File.Exists(f.SavePath));
        // A missing save is normal on a first launch, so it must not be logged as a warning.
        Assert.DoesNotContain(f.Engine.Log.Memory.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Quitting_sends_the_session_time_once_and_saves_nothing()
    {
        using var f = new LaunchFixture(levels: 5);
        f.Launch();
        f.Engine.RunSeconds(2f);
        // The changed total gives the game something unsaved, so the missing file below shows that
        // quitting does not write it.
        CoinManager.Instance.CoinAmount = 50f;

        f.Engine.Quit();
        f.Engine.Quit();

        // Quit is called twice, and Single fails if the second call sends the event again.
        var session = Assert.Single(f.Engine.Analytics.Events, e => e.Name == "SessionTime");
        Assert.True(session.Value >= 2.0);
        Assert.False(File.Exists(f.SavePath));
    }
}

/// <summary>A level manager that never ran its start-up still saves into the data folder.</summary>
public class SaveFileBeforeStartUpTests
{
    [Fact]
    public void A_held_level_manager_saves_in_the_data_folder_not_at_the_root()
    {
        string dir = Path.Combine(Path.GetTempPath(), "varnhold-tests", Guid.NewGuid().ToString("N"));
        using var engine = new Engine(new EngineOptions { DataFolder = dir, Seed = 1 });
        // The component is disabled in the callback and no frame is run before SaveGame, so the
        // save path cannot depend on start-up having happened.
        var levels = new GameObject("LevelManager").AddComponent<LevelManager>(l => l.Enabled = false);

        levels.SaveGame();

        Assert.True(File.Exists(Path.Combine(dir, "GameData.json")));
        Directory.Delete(dir, true);
    }
}
