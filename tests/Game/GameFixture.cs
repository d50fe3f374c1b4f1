using Varnhold.Platform.Core;

namespace Varnhold.Tests;

/// <summary>A fresh engine with its own temporary data folder, stepped at the fixed headless frame.</summary>
public sealed class GameFixture : IDisposable
{
    public GameFixture(int seed = 1)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "varnhold-tests", Guid.NewGuid().ToString("N"));
        Engine = new Engine(new EngineOptions { DataFolder = DataDir, Seed = seed });
    }

    public Engine Engine { get; }
    public string DataDir { get; }

    /// <summary>Every log line so far.</summary>
    public List<string> Lines => Engine.Log.Memory.Lines.ToList();

    public void Frames(int n) => Engine.RunFrames(n);

    public void Dispose()
    {
        Engine.Dispose();
        try { if (Directory.Exists(DataDir)) Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
