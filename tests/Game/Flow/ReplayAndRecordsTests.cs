using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Tests.Reliability;
using Varnhold.UI;

namespace Varnhold.Tests.Flow;

/// <summary>Levels chosen on the levels page leave the saved progress as it was; the records file keeps the best wins and never loses an unreadable one.</summary>
public class ReplayAndRecordsTests
{
    private static string Save(int levelText, int lastLevelPlayed, bool didLastLevelReached, float coin = 0f) =>
        "{\"coin\":" + coin + ",\"levelText\":" + levelText + ",\"lastLevelPlayed\":" + lastLevelPlayed +
        ",\"roadFeedback\":false,\"armyFeedback\":false,\"didLastLevelReached\":" + (didLastLevelReached ? "true" : "false") + "}";

    [Theory]
    // mid-level: the save holds level 4, the player replays 2 and wins it
    [InlineData(false, 4, 4, false, 2, 4)]
    // from the win card of level 3: the win saved 4 before the replay of 1
    [InlineData(true, 3, 3, false, 1, 4)]
    // past the last level (the random phase): every level may be replayed, and the save's own values stay
    [InlineData(false, 9, 6, true, 5, -1)]
    public void A_replayed_win_neither_advances_nor_saves_the_level_number(bool wonFirst, int levelText, int last, bool past, int replay, int backTo)
    {
        using var f = new LaunchFixture(levels: 5);
        f.WriteSave(Save(levelText, last, past));
        f.Launch();
        if (wonFirst) f.Levels.SaveGame();
        string saved = File.ReadAllText(f.SavePath);

        f.Levels.ReplayLevel(replay);
        f.Step();
        Assert.Equal(replay, f.ActiveIndex);
        Assert.True(f.Levels.IsReplaying);
        f.Levels.SaveGame(); // the replayed level is won
        Assert.Equal(saved, File.ReadAllText(f.SavePath));
        Assert.Equal(replay, f.Levels.LevelText); // "Level 2 won"
        Assert.Equal(wonFirst ? levelText + 1 : levelText, f.Levels.UpNextLevelText); // and up next, the level the save holds

        f.Levels.LoadNextScene();
        f.Step();
        Assert.False(f.Levels.IsReplaying);
        if (backTo > 0)
        {
            Assert.Equal(backTo, f.ActiveIndex);
            Assert.Equal(backTo, f.Levels.LevelText);
        }
        else Assert.InRange(f.ActiveIndex, 2, 5); // drawn at random, as a launch from that save would
        // And the next real win counts on from the held progress.
        f.Levels.SaveGame();
        Assert.Contains("\"levelText\":" + (f.Levels.LevelText + 1) + ",", File.ReadAllText(f.SavePath));
    }

    [Fact]
    public void A_level_of_your_own_saves_nothing_keeps_no_coins_and_goes_back_to_the_saved_level()
    {
        using var f = new LaunchFixture(levels: 5);
        f.WriteSave(Save(3, 3, false, coin: 50f));
        f.Launch();
        Directory.CreateDirectory(Varnhold.Editor.LevelLibrary.FolderIn(f.DataDir));
        File.WriteAllText(Path.Combine(Varnhold.Editor.LevelLibrary.FolderIn(f.DataDir), "own.json"), """
            { "name": "Made by hand", "armies": { "ally": 3, "enemy": 2 }, "islands": [
              { "id": "home", "x": 0, "z": 0, "owner": "Ally", "soldiers": 3, "base": true },
              { "id": "keep", "x": 0, "z": 40, "owner": "Enemy", "soldiers": 2, "base": true } ] }
            """);
        Varnhold.Editor.LevelLibrary.Entry own = Assert.Single(Varnhold.Editor.LevelLibrary.List(f.DataDir));
        string saved = File.ReadAllText(f.SavePath);

        f.Levels.PlayCustomLevel(own.Level!);
        f.Step();
        f.Step();
        Assert.True(f.Levels.IsPlayingCustomLevel);
        Assert.Equal("Made by hand", f.Engine.Scenes.ActiveScene.Name);
        CoinManager.Instance.AddCoin(4);
        Assert.Equal(70f, CoinManager.Instance.CoinAmount);
        f.Levels.SaveGame();                    // the level of your own is won
        Assert.Equal(saved, File.ReadAllText(f.SavePath));

        f.Levels.LoadCurrentScene();            // retried: the same level again, without its coins
        f.Step();
        f.Step();
        Assert.Equal("Made by hand", f.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(50f, CoinManager.Instance.CoinAmount);
        CoinManager.Instance.AddCoin(2);

        f.Levels.PlayCustomLevel(own.Level!);   // straight on to another level of your own: the coins go back as this one is left
        f.Step();
        f.Step();
        Assert.Equal(50f, CoinManager.Instance.CoinAmount);
        CoinManager.Instance.AddCoin(2);

        f.Levels.LoadNextScene();               // and on: back to the level the save holds, coins as they were
        f.Step();
        Assert.False(f.Levels.IsPlayingCustomLevel);
        Assert.Equal(3, f.ActiveIndex);
        Assert.Equal(50f, CoinManager.Instance.CoinAmount);
        Assert.Equal(saved, File.ReadAllText(f.SavePath));
    }

    /// <summary>A level of your own says what it is: its name in the HUD, and a win card that keeps no coins and offers it again or the way back to your levels.</summary>
    [Fact]
    public void A_level_of_your_own_shows_its_name_and_its_win_card_offers_it_again_or_your_levels()
    {
        using var f = new LaunchFixture(levels: 5);
        f.WriteSave(Save(3, 3, false, coin: 50f));
        f.Launch();
        Directory.CreateDirectory(Varnhold.Editor.LevelLibrary.FolderIn(f.DataDir));
        File.WriteAllText(Path.Combine(Varnhold.Editor.LevelLibrary.FolderIn(f.DataDir), "own.json"), """
            { "name": "Made by hand", "armies": { "ally": 3, "enemy": 2 }, "islands": [
              { "id": "home", "x": 0, "z": 0, "owner": "Ally", "soldiers": 3, "base": true },
              { "id": "keep", "x": 0, "z": 40, "owner": "Enemy", "soldiers": 2, "base": true } ] }
            """);
        f.Levels.PlayCustomLevel(Assert.Single(Varnhold.Editor.LevelLibrary.List(f.DataDir)).Level!);
        f.Step();
        f.Step();
        UIHudController hud = CanvasManager.Instance.UIHudController!;
        Assert.Equal("Made by hand", hud.LevelText!.Text);
        Assert.False(hud.LevelCaption!.GameObject.ActiveSelf);

        CoinManager.Instance.AddCoin(4);
        UIWinController win = CanvasManager.Instance.UIWinController!;
        CanvasManager.Instance.ChangeScreen(new object[] { Framework.Enums.ScreenType.Win });
        f.Step();
        Assert.Equal("Made by hand won", win.WonLevelText!.Text);
        Assert.Equal(UIWinController.COINS_NOT_KEPT, win.NextLevelText!.Text);
        Assert.False(win.MoneyText!.GameObject.ActiveSelf);
        Assert.Equal(UIWinController.PLAY_AGAIN, win.NextButtonLabel!.Text);
        Assert.Equal(UIWinController.BACK_TO_LEVELS, win.LevelsButtonLabel!.Text);

        win.LevelsButton!.Press();
        Assert.True(LevelsPage.Current!.ShowsCustomLevels);
        LevelsPage.Current.Close();

        win.NextLevelButtonClick();             // played again, without the coins it brought
        f.Step();
        f.Step();
        Assert.True(f.Levels.IsPlayingCustomLevel);
        Assert.Equal("Made by hand", f.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(50f, CoinManager.Instance.CoinAmount);
    }

    [Fact]
    public void A_level_not_reached_yet_is_not_replayed()
    {
        using var f = new LaunchFixture(levels: 5);
        f.WriteSave(Save(2, 2, false));
        f.Launch();
        Assert.Equal(2, f.Levels.HighestLevelReached);
        f.Levels.ReplayLevel(3);
        f.Step();
        Assert.Equal(2, f.ActiveIndex);
        Assert.False(f.Levels.IsReplaying);
    }

    [Fact]
    public void Records_keep_each_best_on_its_own_and_read_back_after_a_restart()
    {
        using var f = new LaunchFixture(levels: 5);
        f.Launch();
        LevelRecords r = f.Levels.Records;
        Assert.True(r.Record(2, 30.5f, 4, Log));
        Assert.True(r.Record(2, 28f, 6, Log));  // quicker, more moves: the time is kept, the moves stay 4
        Assert.False(r.Record(2, 40f, 5, Log)); // better at nothing: nothing written
        Assert.Equal(new LevelRecord(28f, 4), r.Get(2));
        Assert.Equal("{\"levels\":{\"2\":{\"bestSeconds\":28,\"fewestMoves\":4,\"stars\":0}}}", File.ReadAllText(Path.Combine(f.DataDir, "records.json")));

        f.Restart();
        f.Launch();
        Assert.Equal(new LevelRecord(28f, 4), f.Levels.Records.Get(2));
        Assert.Null(f.Levels.Records.Get(1));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"levels\":{\"one\":{\"bestSeconds\":1,\"fewestMoves\":1}}}")]
    [InlineData("{\"levels\":{\"1\":{\"bestSeconds\":-1,\"fewestMoves\":1}}}")]
    [InlineData("{\"levels\":{\"1\":{\"bestSeconds\":1}}}")]
    [InlineData("[]")]
    public void An_unreadable_records_file_is_set_aside_and_the_save_is_untouched(string text)
    {
        using var f = new LaunchFixture(levels: 5);
        string records = Path.Combine(f.DataDir, "records.json");
        File.WriteAllText(records, text);
        f.WriteSave(Save(3, 3, false, 20));
        f.Launch();

        Assert.Empty(f.Levels.Records.All);
        Assert.Equal(text, File.ReadAllText(records + ".unreadable"));
        Assert.False(File.Exists(records));
        Assert.Equal(Save(3, 3, false, 20), File.ReadAllText(f.SavePath));
        Assert.True(f.Levels.Records.Record(1, 9f, 2, Log));
        Assert.True(File.Exists(records));
    }

    [Fact]
    public void A_records_write_that_fails_leaves_the_earlier_file_as_it_was()
    {
        using var f = new LaunchFixture(levels: 5);
        f.Launch();
        LevelRecords r = f.Levels.Records;
        r.Record(1, 10f, 2, Log);
        string before = File.ReadAllText(r.Path);
        var faulty = new FaultySaveFileSystem(SaveStep.Flush, () => new IOException("No space left on device"));
        r.FileSystem = faulty;
        Assert.False(r.Record(1, 5f, 2, Log));
        Assert.Equal(before, File.ReadAllText(r.Path));
        Assert.Contains("create", faulty.Calls);
    }

    [Theory]
    [InlineData(20f, 4, 20f, 4, 3)]     // at the par time and the par moves
    [InlineData(20f, 5, 20f, 4, 2)]     // in time, one order too many
    [InlineData(20.1f, 1, 20f, 4, 2)]   // few orders, a little late
    [InlineData(39.9f, 9, 20f, 4, 2)]
    [InlineData(40.1f, 1, 20f, 4, 1)]   // past twice the par time
    [InlineData(12f, 30, 20f, null, 3)] // a level without par moves asks only the time
    public void Stars_of_one_win_need_the_par_time_and_the_par_moves_for_three(float seconds, int moves, float par, int? parMoves, int stars)
    {
        Assert.Equal(stars, LevelsPage.Stars(seconds, moves, par, parMoves));
    }

    [Fact]
    public void Stars_come_from_one_win_not_from_bests_of_different_wins()
    {
        using var f = new LaunchFixture(levels: 5);
        f.Launch();
        LevelRecords r = f.Levels.Records;
        r.Record(2, 15f, 9, Log, stars: LevelsPage.Stars(15f, 9, 20f, 4)); // quick but many orders
        r.Record(2, 50f, 3, Log, stars: LevelsPage.Stars(50f, 3, 20f, 4)); // few orders but slow
        Assert.Equal(new LevelRecord(15f, 3, 2), r.Get(2));
        Assert.Equal(2, LevelsPage.Stars(r.Get(2), 20f, 4));
        Assert.Equal(0, LevelsPage.Stars(null, 20f, 4));
    }

    private static EngineLog Log => Engine.Current.Log;
}
