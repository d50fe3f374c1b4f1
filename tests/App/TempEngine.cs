/*
 * Gives a test an engine with a fixed seed and a uniquely named data folder, and removes both on
 * Dispose.
 */
using Varnhold.Platform.Core;

namespace Varnhold.Tests;

/// <summary>A fresh headless engine with its own temporary data folder.</summary>
public sealed class TempEngine : IDisposable
{
    public TempEngine(int width = 540, int height = 960)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "varnhold-app-tests", Guid.NewGuid().ToString("N"));
        Engine = new Engine(new EngineOptions { DataFolder = DataDir, Seed = 1, ScreenWidth = width, ScreenHeight = height });
    }

    public Engine Engine { get; }
    public string DataDir { get; }

    public void Dispose()
    {
        // The engine goes first, so its folder is not deleted under it; an IOException then leaves
        // the folder behind.
        Engine.Dispose();
        try { if (Directory.Exists(DataDir)) Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
