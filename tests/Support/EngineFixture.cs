using Varnhold.Platform.Core;

namespace Varnhold.Tests;

/// <summary>A fresh headless engine with its own temporary data folder, stepped at the fixed frame.</summary>
public sealed class EngineFixture : IDisposable
{
    /// <param name="width">The screen's width in pixels; the engine's own (a phone's 540 × 960) unless given.</param>
    public EngineFixture(int seed = 1, bool analytics = true, int? width = null, int? height = null)
    {
        DataDir = NewDataDir();
        var defaults = new EngineOptions();
        Engine = new Engine(new EngineOptions
        {
            DataFolder = DataDir,
            Seed = seed,
            AnalyticsEnabled = analytics,
            ScreenWidth = width ?? defaults.ScreenWidth,
            ScreenHeight = height ?? defaults.ScreenHeight,
        });
    }

    public Engine Engine { get; }
    public string DataDir { get; }

    /// <summary>Every log line so far.</summary>
    public List<string> Lines => Engine.Log.Memory.Lines.ToList();

    public void Frames(int n) => Engine.RunFrames(n);

    /// <summary>A data folder of its own for a test, not yet made, under the system's temporary folder.</summary>
    public static string NewDataDir() => Path.Combine(Path.GetTempPath(), "varnhold-tests", Guid.NewGuid().ToString("N"));

    /// <summary>Removes a test's data folder, leaving it where the system still holds it open.</summary>
    public static void RemoveDataDir(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { }
    }

    public void Dispose()
    {
        Engine.Dispose();
        RemoveDataDir(DataDir);
    }
}
