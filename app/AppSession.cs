using Varnhold.Platform.Core;
using Varnhold.Platform.Services;

namespace Varnhold.App;

/// <summary>An engine set up from the command line, with its log going to the console and to varnhold.log in the data folder.</summary>
public sealed class AppSession : IDisposable
{
    private readonly FileLogSink _file;

    public AppSession(CommonOptions options)
    {
        Engine = new Engine(new EngineOptions
        {
            DataFolder = options.DataDir,
            Seed = options.Seed,
            AnalyticsEnabled = !options.NoAnalytics,
            ScreenWidth = options.Window.Width,
            ScreenHeight = options.Window.Height,
        });
        _file = new FileLogSink(Engine.DataFolder.File("varnhold.log"));
        Engine.Log.AddSink(_file);
        Engine.Log.AddSink(new ConsoleLogSink());
        Engine.Log.Info("Varnhold " + Cli.Version + "; data folder " + Engine.DataFolder.Path);
        ClaimDataFolder(Engine);
    }

    /// <summary>
    /// Claims the data folder for this copy of the game, so that a second copy started on the
    /// same folder runs without saving instead of writing over the first one's progress. Both
    /// outcomes that cost the player something are logged.
    /// </summary>
    public static void ClaimDataFolder(Engine engine)
    {
        DataFolderLock claim = engine.DataFolder.Claim();
        if (claim.HeldByAnother)
            engine.Log.Warning("Another copy of Varnhold holds the data folder " + engine.DataFolder.Path + " (its lock file " + claim.Path +
                               " is open); this copy runs without saving.");
        else if (claim.Problem is not null)
            engine.Log.Warning("The data folder's lock file " + claim.Path + " could not be made (" + claim.Problem + "); saving will be tried all the same.");
    }

    public Engine Engine { get; }

    public void Dispose()
    {
        Engine.Dispose();
        Engine.DataFolder.Lock?.Dispose();
        _file.Dispose();
    }
}
