using Varnhold.Platform.Core;

namespace Varnhold.Tests;

/// <summary>A fresh engine with its own temporary data folder, stepped at the fixed headless frame.</summary>
public sealed class EngineFixture : IDisposable
{
    public EngineFixture()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "varnhold-tests", Guid.NewGuid().ToString("N"));
        Engine = new Engine(new EngineOptions { DataFolder = DataDir, Seed = 1 });
    }

    public Engine Engine { get; }
    public string DataDir { get; }

    public IEnumerable<string> LogLines => Engine.Log.Memory.Lines;

    public void Frames(int n) => Engine.RunFrames(n);

    public void Dispose()
    {
        Engine.Dispose();
        try { if (Directory.Exists(DataDir)) Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
