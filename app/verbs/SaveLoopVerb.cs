using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Scenes;

namespace Varnhold.App;

/// <summary>
/// <c>save-loop --data-dir DIR [--saves N]</c>, left out of the usage: launches as the game does
/// (the level manager reads the save) and then saves over and over with a coin total one higher
/// each time, through the game's own save path, printing each total once the save has reached the
/// disk. Tests kill it at random moments and check that the next launch finds the last confirmed
/// total or the one after it. Each run also logs and sends an analytics event at its start and
/// per save, so that the same kills cut the log and analytics files mid-line.
/// </summary>
public static class SaveLoopVerb
{
    /// <summary>The level scenes of the stand-in build; enough for the saved index to move about.</summary>
    public const int LEVELS = 3;

    private const string ABOUT = """
        Usage: varnhold save-loop --data-dir DIR [--saves N]

        Launches on DIR as the game does, then saves with a rising coin total until killed (or N
        saves), printing "loaded C" for the total the launch read and "saved C" for each total
        once it is on disk ("not saved: ..." when a save fails).
        """ + "\n";

    private sealed class SaveLoopOptions : VerbOptions
    {
        public readonly CommonOptions Common = new();
        public long Saves = long.MaxValue;

        public override CommandLine Line => new("save-loop", ABOUT,
            [new Option("--saves", "N", "stop after N saves (default: when killed)", r => Saves = r.IntValue("a number of saves")), .. Common.Options]);

        public override void Check()
        {
            if (Common.DataDir is null) throw new UsageException("save-loop needs --data-dir: it writes over the save it finds there");
        }
    }

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) =>
        Cli.Run<SaveLoopOptions>(args, stdout, stderr, options => SaveOverAndOver(options, stdout));

    private static int SaveOverAndOver(SaveLoopOptions options, TextWriter stdout)
    {
        using var session = new AppSession(options.Common);
        Engine engine = session.Engine;
        var scenes = new List<string> { "start" };
        for (int i = 1; i <= LEVELS; i++) scenes.Add("level " + i);
        engine.Scenes.BuildList = new BuildList(scenes);
        engine.Scenes.SceneBuilder = (_, index) =>
        {
            if (index == 0) new GameObject(engine, "LevelManager").AddComponent<LevelManager>();
            else new GameObject(engine, "Level " + index);
        };
        engine.Scenes.LoadSceneNow(0);
        engine.Frame(engine.Options.FrameStep);
        LevelManager levels = LevelManager.Instance ?? throw new InvalidOperationException("the start scene made no level manager");
        double coins = CoinManager.Instance.CoinAmount;
        engine.Log.Info("Save loop started (process " + Environment.ProcessId + ") from " + coins + " coins");
        engine.Analytics.DesignEvent("SaveLoopStarted", Environment.ProcessId);
        stdout.WriteLine("loaded " + coins);
        stdout.Flush();
        for (long n = 0; n < options.Saves; n++)
        {
            coins += 1;
            CoinManager.Instance.CoinAmount = coins;
            levels.SaveGame();
            if (levels.Saver.LastSaveSucceeded != true)
            {
                stdout.WriteLine("not saved: " + levels.Saver.Notice);
                stdout.Flush();
                continue;
            }
            stdout.WriteLine("saved " + coins);
            stdout.Flush();
            engine.Log.Info("Saved " + coins + " coins");
            engine.Analytics.DesignEvent("Saved", coins);
        }
        return Cli.EXIT_OK;
    }
}
