using Varnhold.Platform.Core;
using Varnhold.Platform.Services;

namespace Varnhold.App;

/// <summary>An engine set up from the command line, with its log going to the console and to varnhold.log in the data folder.</summary>
public sealed class AppSession : IDisposable
{
    private readonly FileLogSink _file;

    /// <summary>Lines a windowed session keeps in memory; varnhold.log has every one, so a long play does not grow with its log.</summary>
    public const int MEMORY_LOG_LINES = 1000;

    /// <param name="options">The command line's options.</param>
    /// <param name="console">Where the console's lines go; standard error unless a test says otherwise.</param>
    public AppSession(CommonOptions options, TextWriter? console = null)
    {
        Engine = new Engine(new EngineOptions
        {
            DataFolder = options.DataDir,
            Seed = options.Seed,
            AnalyticsEnabled = !options.NoAnalytics,
            ScreenWidth = options.Window.Width,
            ScreenHeight = options.Window.Height,
            MemoryLogLimit = MEMORY_LOG_LINES,
        });
        _file = new FileLogSink(Engine.DataFolder.File("varnhold.log"));
        Engine.Log.AddSink(_file);
        // The start line always shows, so a player can tell where the log is; after it only
        // warnings and errors, unless --verbose asks for every line.
        var echo = new ConsoleLogSink(console) { MinimumLevel = LogLevel.Info };
        Engine.Log.AddSink(echo);
        Engine.Log.Info("Varnhold " + Cli.Version + "; data folder " + Engine.DataFolder.Path);
        if (!options.Verbose) echo.MinimumLevel = LogLevel.Warning;
        else echo.MinimumLevel = _file.MinimumLevel = LogLevel.Debug;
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

    /// <summary>
    /// Claims <paramref name="folder"/> for a tool that writes a save of its own into it: why it
    /// cannot, or null when it is claimed (the claim then on <see cref="DataFolder.Lock"/>).
    /// </summary>
    public static string? ClaimProblem(DataFolder folder)
    {
        folder.File(DataFolderLock.FILE_NAME);
        if (folder.Problem is not null) return "the data folder " + folder.Path + " cannot be made (" + folder.Problem + ")";
        DataFolderLock claim = folder.Claim();
        if (claim.HeldByAnother)
            return "another copy of Varnhold holds the data folder " + folder.Path +
                   "; its save is left alone (give --data-dir another folder, or none for a fresh one)";
        return null;
    }

    public Engine Engine { get; }

    public void Dispose()
    {
        Engine.Dispose();
        Engine.DataFolder.Lock?.Dispose();
        _file.Dispose();
    }
}
