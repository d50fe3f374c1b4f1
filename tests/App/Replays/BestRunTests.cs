/*
 * Plays level 1 by script with a recorder and a BestRunKeeper attached, then checks whether the
 * run was stored as the level's best, whether Watch is offered, and whether the stored file
 * replays to the same state. PlayAndWin carries the order the parts need: claim the data folder,
 * start the recording, launch the game, hand the keeper to LevelManager, step the frames, then
 * flush the keeper. The slower-win test repeats most of that order by hand, because it needs a
 * second engine on the first one's folder. The last two tests skip play and feed the keeper
 * prepared text.
 */
using Varnhold.App;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Replays;
using Varnhold.UI;
using Zorvane.Core.ResourceObjectRepository.Utility;

namespace Varnhold.Tests.Replays;

/// <summary>A recorded win that sets a level's best time keeps its run, which is watched from the frame its level began and plays as it was.</summary>
public class BestRunTests
{
    /// <summary>
    /// The slower-win test shifts the swipes by replacing the exact text "at": 1.0 and "at": 4.0 in
    /// here. With other spacing or times Replace would change nothing, and that test would play the
    /// same win twice.
    /// </summary>
    private const string WIN = """{"screen": [540, 960], "steps": [{"at": 0.5, "do": "play"}, {"at": 1.0, "do": "swipe", "angle": 0}, {"at": 4.0, "do": "swipe", "angle": 0}]}""";

    /// <summary>Plays level 1 from the start scene, recorded, with a keeper of best runs; returns the best file's path, or null.</summary>
    private static string? PlayAndWin(EngineFixture t, double seconds, Action<Engine, BestRunKeeper>? after = null)
    {
        string content = ContentFolder.Locate() ?? throw new InvalidOperationException("no content folder");
        Engine engine = t.Engine;
        AppSession.ClaimDataFolder(engine);
        // One timestamp goes to both Start and PathFor, so that the keeper is given the path of
        // the file the recorder is writing.
        DateTime started = DateTime.UtcNow;
        using ReplayRecorder recorder = ReplayRecording.Start(engine, null, null, started)!;
        var keeper = new BestRunKeeper(engine, recorder, ReplayRecording.PathFor(engine, started)) { OpenWatch = (_, _) => { } };
        GameLaunch.Install(engine, GameLaunch.LoadCatalog(content, null));
        GameLaunch.Start(engine, null);
        // Comes after the launch, as LevelManager.Instance is taken to exist from then on, and
        // before the first frame, so the win finds the keeper.
        LevelManager.Instance!.BestRuns = keeper;
        var runner = new SimulationRunner(engine, SimulationScript.Parse(WIN, "win").Steps, recorder) { AfterFrame = keeper.AfterFrame };
        runner.RunUntil(seconds);
        // The callback sees the game while engine and recorder are still alive, and before the
        // forced write below, so a card or keeper state read here does not depend on that write.
        after?.Invoke(engine, keeper);
        // A best may still be waiting to be written; without this the file check below could miss
        // it.
        keeper.WriteAnyPending();
        string best = BestRunKeeper.PathFor(engine, 1);
        return File.Exists(best) ? best : null;
    }

    [Fact]
    public void A_new_best_is_kept_offered_on_the_win_card_and_watched_from_its_level_to_the_recorded_state()
    {
        using var t = new EngineFixture();
        bool cardOffers = false, pageOffers = false;
        string best = PlayAndWin(t, 16, (engine, keeper) =>
        {
            // ActiveInHierarchy is false when a parent is inactive too, so this covers the card
            // being shown as well as its button.
            cardOffers = engine.FindObjectOfType<UIWinController>()!.WatchButton!.GameObject.ActiveInHierarchy;
            pageOffers = keeper.CanWatch(1);
        })!;
        Assert.NotNull(best);
        Assert.True(cardOffers, "the win card of a new best offers Watch");
        Assert.True(pageOffers);

        ReplayFile replay = ReplayFile.Load(best);
        Assert.True(replay.Header.WatchFrom > 0, "watched from where level 1 began, after the start scene");
        (ReplayFile loaded, Varnhold.Level.LevelCatalog? catalog) = ReplayLaunch.Load(best, null);
        using var cursor = new ReplayCursor(loaded, () => new ReplayLaunch(loaded, catalog, null));
        // A new cursor stands at WatchFrom, not at frame 0, without any seek.
        Assert.Equal(replay.Header.WatchFrom, cursor.Position);
        Assert.Equal(1, cursor.Engine.Scenes.ActiveScene.BuildIndex);
        cursor.SeekTo(cursor.Count);
        // PartedAt stays -1 as long as the replay agrees with the recording; the hash of the last
        // frame then confirms the end state.
        Assert.Equal(-1, cursor.PartedAt);
        Assert.Equal(replay.Hashes[^1], cursor.Engine.StateHash());
    }

    [Fact]
    public void A_slower_win_keeps_the_earlier_best_and_does_not_offer_it_on_its_card()
    {
        using var first = new EngineFixture();
        string best = PlayAndWin(first, 16)!;
        // Read before the second run, so that an overwritten best shows up as a difference at the
        // end.
        string kept = File.ReadAllText(best);
        first.Engine.Dispose();
        // The lock is released apart from the engine, so that the second engine can work in the
        // same folder.
        first.Engine.DataFolder.Lock?.Dispose();

        // The same folder, a later run: the same win, but later (the first press comes a second later).
        var engine = new Engine(new EngineOptions { DataFolder = first.DataDir, Seed = 1, ScreenWidth = 540, ScreenHeight = 960 });
        try
        {
            string content = ContentFolder.Locate()!;
            // Recordings are named by their start time, so a second added here keeps this one's
            // name apart from the first one's.
            DateTime started = DateTime.UtcNow.AddSeconds(1);
            using ReplayRecorder recorder = ReplayRecording.Start(engine, 1, null, started)!;
            var keeper = new BestRunKeeper(engine, recorder, ReplayRecording.PathFor(engine, started));
            // Level 1 again: the save now names level 2.
            GameLaunch.Install(engine, GameLaunch.LoadCatalog(content, 1));
            GameLaunch.Start(engine, 1);
            LevelManager.Instance!.BestRuns = keeper;
            // Both swipes move by one second, 1.0 to 2.0 and 4.0 to 5.0, and the run below lasts
            // 17 seconds instead of 16 to leave room for the later win.
            string slow = WIN.Replace("\"at\": 1.0", "\"at\": 2.0").Replace("\"at\": 4.0", "\"at\": 5.0");
            var runner = new SimulationRunner(engine, SimulationScript.Parse(slow, "slow").Steps, recorder) { AfterFrame = keeper.AfterFrame };
            runner.RunUntil(17);
            UIWinController card = engine.FindObjectOfType<UIWinController>()!;
            // Checked first, since a hidden Watch button proves nothing if the win card never came
            // up.
            Assert.True(card.GameObject.ActiveInHierarchy, "level 1 was won again");
            Assert.False(card.WatchButton!.GameObject.ActiveInHierarchy);
            // Forces out a wrongly kept best, which would otherwise go unnoticed in the file
            // comparison.
            keeper.WriteAnyPending();
        }
        finally
        {
            engine.Dispose();
            engine.DataFolder.Lock?.Dispose();
        }
        Assert.Equal(kept, File.ReadAllText(best));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_keeps_no_best()
    {
        using var t = new EngineFixture();
        using DataFolderLockHolder other = new(t.DataDir);
        // PlayAndWin gives null when no best file exists, though the script is the one that wins
        // in the first test.
        Assert.Null(PlayAndWin(t, 16));
        Assert.False(LevelManager.Instance!.LastWinKeptAsBest);
    }

    /// <summary>The data folder held as another copy of the game holds it.</summary>
    private sealed class DataFolderLockHolder : IDisposable
    {
        private readonly Varnhold.Platform.Services.DataFolderLock _lock;

        public DataFolderLockHolder(string folder)
        {
            // The lock needs an existing folder, and this runs before the game has had a chance to
            // make one; an existing folder is left as it is.
            Directory.CreateDirectory(folder);
            _lock = Varnhold.Platform.Services.DataFolderLock.Acquire(folder);
        }

        public void Dispose() => _lock.Dispose();
    }

    /// <summary>
    /// The cases are an empty file, a first line that is not JSON, and a header that is well formed
    /// but asks to be watched from frame 5 with no frames after it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a replay\n")]
    [InlineData("{\"format\":\"varnhold-replay\",\"version\":2,\"seed\":1,\"analytics\":true,\"screen\":[540,960],\"watchFrom\":5}\n")]
    public void A_best_whose_file_is_gone_or_unreadable_has_no_watch(string text)
    {
        using var t = new EngineFixture();
        using var recorder = new ReplayRecorder(t.Engine, new ReplayHeader(), new MemoryStream());
        var keeper = new BestRunKeeper(t.Engine, recorder, "unused.replay");
        // Asked once with no file at all, then again below with the bad one, so both ways of
        // having no best are covered.
        Assert.False(keeper.CanWatch(1));
        string path = BestRunKeeper.PathFor(t.Engine, 1);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        Assert.False(keeper.CanWatch(1));
    }

    [Fact]
    public void A_kept_best_leaves_out_a_half_written_last_line_and_a_broken_recording_is_not_kept()
    {
        const string HEADER = "{\"format\":\"varnhold-replay\",\"version\":2,\"seed\":1,\"analytics\":true,\"screen\":[540,960]}\n";
        const string FRAME = "1 0.016666668 270 480 1 540 960 0 1 0 0 0 0 0 0\nh 7cd392222c940517\n";
        // The tail "2 0.0166" has no line end and too few fields. It must be dropped, leaving one
        // frame, and a WatchFrom of 1 is still accepted because it equals the frame count; 2 is
        // refused below.
        string text = BestRunKeeper.BestText(HEADER + FRAME + "2 0.0166", 1, "run.replay");
        ReplayFile kept = ReplayFile.Parse(text, "kept");
        Assert.Single(kept.Frames);
        Assert.Equal(1, kept.Header.WatchFrom);

        Assert.Throws<ReplayFileException>(() => BestRunKeeper.BestText("{\"format\": \n" + FRAME, 0, "run.replay"));
        Assert.Throws<ReplayFileException>(() => BestRunKeeper.BestText(HEADER + FRAME, 2, "run.replay")); // watched from past its end
    }
}
