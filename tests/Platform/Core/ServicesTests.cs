/*
 * Checks three engine services: resolving the data folder, appending analytics events to a file,
 * and turning pointer input into per-frame edges. The folder is resolved from a lookup function
 * and plain flags, so each platform's rule runs on any machine. The other tests go through a
 * fixture's engine and its data folder.
 */
using Varnhold.Platform.Services;

namespace Varnhold.Tests.Core;

public class ServicesTests
{
    /// <summary>
    /// XDG_DATA_HOME counts only in the Linux rows and only as an absolute path: "relative/dir"
    /// falls back to the home folder. VARNHOLD_DATA_DIR wins over it and is used as given, with no
    /// "varnhold" appended.
    /// </summary>
    [Theory]
    [InlineData("linux", "", "", "/home/u/.local/share/varnhold")]
    [InlineData("linux", "/x/data", "", "/x/data/varnhold")]
    [InlineData("linux", "relative/dir", "", "/home/u/.local/share/varnhold")]
    [InlineData("linux", "/x/data", "/forced", "/forced")]
    [InlineData("windows", "", "", "/home/u/AppData/Roaming/Varnhold")]
    [InlineData("mac", "/x/data", "", "/home/u/Library/Application Support/Varnhold")]
    public void DataFolderFollowsTheEnvironmentAndPlatform(string os, string xdg, string forced, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["VARNHOLD_DATA_DIR"] = forced };
        string path = DataFolder.Resolve(k => env.GetValueOrDefault(k), os == "windows", os == "mac", "/home/u");
        Assert.Equal(expected, path.Replace('\\', '/'));
    }

    [Fact]
    public void AnalyticsWritesOneLinePerEventAndNothingWhenOff()
    {
        using var fx = new EngineFixture();
        fx.Engine.Analytics.ProgressionEvent("start", "Level 1");
        fx.Engine.Analytics.DesignEvent("SessionTime", 12.5);
        fx.Engine.Analytics.IsInitialized = false;
        fx.Engine.Analytics.ProgressionEvent("fail", "Level 1");
        string[] lines = File.ReadAllLines(Path.Combine(fx.DataDir, AnalyticsSink.FILE_NAME));
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"Level 1\"", lines[0]);
        Assert.Contains("\"SessionTime\"", lines[1]);
        // The event sent while IsInitialized is false is missing from memory as well as from the
        // file.
        Assert.Equal(2, fx.Engine.Analytics.Events.Count);
    }

    [Fact]
    public void AnalyticsClosesALineCutOffByAnEarlierKill()
    {
        using var fx = new EngineFixture();
        Directory.CreateDirectory(fx.DataDir);
        string path = Path.Combine(fx.DataDir, AnalyticsSink.FILE_NAME);
        // Half a line with no newline. The next event must begin on a line of its own, or it would
        // be glued to this fragment and neither could be parsed.
        File.WriteAllText(path, "{\"Kind\":\"progression\",\"Sta");
        fx.Engine.Analytics.ProgressionEvent("start", "Level 2");
        string[] lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("{", lines[1]);
        Assert.Contains("Level 2", lines[1]);
    }

    [Fact]
    public void PointerEdgesAreSeenOnceEach()
    {
        using var fx = new EngineFixture();
        var pointer = (ScriptedPointer)fx.Engine.PointerSource;
        pointer.Press(10, 20);
        fx.Frames(1);
        Assert.True(fx.Engine.Pointer.PressedThisFrame);
        fx.Frames(1);
        // The edge lasts one frame, while IsDown holds until the release.
        Assert.False(fx.Engine.Pointer.PressedThisFrame);
        Assert.True(fx.Engine.Pointer.IsDown);
        pointer.Release(30, 40);
        fx.Frames(1);
        Assert.True(fx.Engine.Pointer.ReleasedThisFrame);
        Assert.Equal(new System.Numerics.Vector2(30, 40), fx.Engine.Pointer.Position);
        Assert.Equal(new System.Numerics.Vector2(10, 20), fx.Engine.Pointer.PressPosition);
    }
}
