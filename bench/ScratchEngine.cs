using Varnhold.Platform.Core;

namespace Varnhold.Bench;

/// <summary>An engine for one run, with a data folder of its own under the temporary folder that goes again with it.</summary>
internal sealed class ScratchEngine : IDisposable
{
    private readonly string _dataFolder;

    /// <summary>
    /// The stress level's engine: analytics off, the update threads as asked. One launched as a
    /// player launches the game keeps the engine's own choices for those.
    /// </summary>
    internal ScratchEngine(string name, BenchOptions options, bool asPlayerLaunches = false)
    {
        _dataFolder = Path.Combine(Path.GetTempPath(), name + "-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        Engine = new Engine(asPlayerLaunches
            ? new EngineOptions
            {
                Seed = options.Seed,
                DataFolder = _dataFolder,
                ScreenWidth = options.Width,
                ScreenHeight = options.Height,
            }
            : new EngineOptions
            {
                Seed = options.Seed,
                UpdateThreads = options.UpdateThreads,
                DataFolder = _dataFolder,
                AnalyticsEnabled = false,
                ScreenWidth = options.Width,
                ScreenHeight = options.Height,
            });
    }

    internal Engine Engine { get; }

    public void Dispose()
    {
        Engine.Dispose();
        try { Directory.Delete(_dataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
