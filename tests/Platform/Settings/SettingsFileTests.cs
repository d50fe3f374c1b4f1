/*
 * Checks how settings are loaded from and saved to JSON, using real files on disk. A loading test
 * writes a text with FileWith or builds a path under _dir, calls SettingsFile.Load, and checks
 * both the settings it returns and the list of problems it reports. Describe flattens a
 * GameSettings into one string, so a single comparison covers many fields. xUnit builds a new
 * instance of the class for each case, which gives each its own folder, and Dispose removes it.
 */
using Varnhold.Platform.Settings;

namespace Varnhold.Tests.Settings;

public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// Only a name at this point: the folder appears when FileWith or SettingsFile.Save makes it,
    /// so a test can also start from a path that does not exist.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "varnhold-settings-" + Guid.NewGuid().ToString("N"));

    private string FileWith(string text)
    {
        Directory.CreateDirectory(_dir);
        string path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Antialias, Quality and OfferRelaxed are not in this string, so a test about one of them
    /// needs its own assertion. An unset window position prints as "-".
    /// </summary>
    private static string Describe(GameSettings s) =>
        $"{s.WindowWidth}x{s.WindowHeight} at {s.WindowX?.ToString() ?? "-"},{s.WindowY?.ToString() ?? "-"} full={s.Fullscreen} " +
        $"focus={s.PauseOnFocusLoss} {s.Palette} vol={s.Volume} music={s.MusicVolume} muted={s.Muted} {s.Difficulty} ui={s.UiScale} cap={s.FrameCap} stats={s.ShowFrameStats}";

    /// <summary>
    /// Taken from a new GameSettings, so comparisons with it follow a changed default; the
    /// missing-file test spells the values out instead and fails when one changes.
    /// </summary>
    private static readonly string DEFAULTS = Describe(new GameSettings());

    [Fact]
    public void A_missing_file_is_a_first_run_with_the_defaults_and_no_complaint()
    {
        // Neither _dir nor "none" has been made, so this covers a missing folder as well as a
        // missing file.
        GameSettings s = SettingsFile.Load(Path.Combine(_dir, "none", "settings.json"), out List<string> problems);

        Assert.Equal("540x960 at -,- full=False focus=True Standard vol=0.8 music=0.6 muted=False Normal ui=1 cap=60 stats=False", Describe(s));
        Assert.Empty(problems);
    }

    // A file that cannot be settings at all gives every default and one message naming the file and what is wrong.
    [Theory]
    [InlineData("{ \"volume\": 0.5, ", "not valid JSON at line 1")]
    [InlineData("", "not valid JSON")]
    [InlineData("\u0000\u0001garbage", "not valid JSON at line 1, column 1")]
    [InlineData("[1, 2]", "expected an object of settings, found a list")]
    [InlineData("\"loud\"", "expected an object of settings, found a string")]
    public void A_damaged_file_gives_the_defaults_and_says_where_it_is_broken(string text, string message)
    {
        string path = FileWith(text);

        GameSettings s = SettingsFile.Load(path, out List<string> problems);

        Assert.Equal(DEFAULTS, Describe(s));
        string p = Assert.Single(problems);
        Assert.StartsWith(path + ": " + message, p);
        Assert.EndsWith("the defaults are used", p);
    }

    // One bad value costs only that setting: the others are read.
    [Theory]
    [InlineData("\"volume\": 3", "\"volume\" must be a number from 0 to 1, got 3")]
    [InlineData("\"volume\": \"loud\"", "\"volume\" must be a number from 0 to 1, got \"loud\"")]
    [InlineData("\"musicVolume\": -0.2", "\"musicVolume\" must be a number from 0 to 1, got -0.2")]
    [InlineData("\"windowWidth\": 10", "\"windowWidth\" must be a whole number from 64 to 16384, got 10")]
    [InlineData("\"windowWidth\": 800.5", "\"windowWidth\" must be a whole number from 64 to 16384, got 800.5")]
    [InlineData("\"windowX\": \"left\"", "\"windowX\" must be a whole number or null, got \"left\"")]
    [InlineData("\"palette\": \"purple\"", "\"palette\" must be one of \"standard\", \"colourBlind\", got \"purple\"")]
    [InlineData("\"difficulty\": 2", "\"difficulty\" must be one of \"normal\", \"relaxed\", got 2")]
    [InlineData("\"muted\": \"yes\"", "\"muted\" must be true or false, got \"yes\"")]
    [InlineData("\"uiScale\": 0.1", "\"uiScale\" must be a number from 0.5 to 2, got 0.1")]
    [InlineData("\"frameCap\": 12", "\"frameCap\" must be 0 (follow the display) or a whole number from 30 to 1000, got 12")]
    [InlineData("\"frameCap\": -1", "\"frameCap\" must be 0 (follow the display) or a whole number from 30 to 1000, got -1")]
    [InlineData("\"showFrameStats\": 1", "\"showFrameStats\" must be true or false, got 1")]
    [InlineData("\"antialias\": \"off\"", "\"antialias\" must be true or false, got \"off\"")]
    [InlineData("\"quality\": \"ultra\"", "\"quality\" must be one of \"auto\", \"high\", \"low\", got \"ultra\"")]
    public void A_bad_value_falls_back_to_its_own_default_and_the_rest_is_kept(string bad, string message)
    {
        // The bad pair sits between good ones, so reading must get past it to reach the last two.
        // For difficulty and muted the key then occurs twice, as in "muted": "yes" followed by
        // "muted": true.
        string path = FileWith("{ \"fullscreen\": true, " + bad + ", \"difficulty\": \"relaxed\", \"muted\": true }");

        GameSettings s = SettingsFile.Load(path, out List<string> problems);

        Assert.Equal(path + ": " + message + "; its default is used", Assert.Single(problems));
        Assert.True(s.Fullscreen);
        // A later good value of the same key still counts; these two are given after the bad one.
        Assert.Equal(Difficulty.Relaxed, s.Difficulty);
        Assert.True(s.Muted);
        // Holds for the volume rows too: a volume of 3 is replaced by the default 0.8, not clamped
        // to 1.
        Assert.Equal(0.8f, s.Volume, 3);
    }

    [Fact]
    public void An_unknown_setting_is_named_and_ignored()
    {
        string path = FileWith("{ \"shadows\": \"high\", \"volume\": 0.25 }");

        GameSettings s = SettingsFile.Load(path, out List<string> problems);

        Assert.Equal(path + ": unknown setting \"shadows\" ignored", Assert.Single(problems));
        Assert.Equal(0.25f, s.Volume);
    }

    [Fact]
    public void What_is_saved_is_read_back_the_same_and_the_temporary_file_is_gone()
    {
        // Each value that Describe prints differs from its default, so a field lost in saving or
        // loading changes the string. Two of them are edge cases: a negative WindowX, and a
        // FrameCap of 0, which lies outside 30 to 1000 but is allowed.
        var s = new GameSettings
        {
            WindowWidth = 1280, WindowHeight = 720, WindowX = -1500, WindowY = 40, Fullscreen = true, PauseOnFocusLoss = false,
            Palette = SidePalette.ColourBlind, Volume = 0.3f, MusicVolume = 0.45f, Muted = true, Difficulty = Difficulty.Relaxed, UiScale = 1.4f,
            OfferRelaxed = false, FrameCap = 0, ShowFrameStats = true, Antialias = false, Quality = RenderQuality.Low,
        };
        // Save has to make both _dir and "deeper" itself.
        string path = Path.Combine(_dir, "deeper", "settings.json");

        SettingsFile.Save(path, s);
        GameSettings back = SettingsFile.Load(path, out List<string> problems);

        Assert.Empty(problems);
        Assert.Equal(Describe(s), Describe(back));
        Assert.False(back.Antialias);
        Assert.Equal(RenderQuality.Low, back.Quality);
        // A temporary file left beside the result would show up as a second name.
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        Assert.Contains("\"palette\": \"colourBlind\"", File.ReadAllText(path));
    }

    [Fact]
    public void A_file_written_before_the_music_had_its_own_volume_loads_without_complaint()
    {
        string path = FileWith("{ \"volume\": 0.25, \"muted\": false, \"difficulty\": \"normal\" }");

        GameSettings s = SettingsFile.Load(path, out List<string> problems);

        Assert.Empty(problems);
        Assert.Equal(0.25f, s.Volume);
        // A missing key takes its default silently, unlike a bad or unknown one, which is
        // reported.
        Assert.Equal(GameSettings.DEFAULT_MUSIC_VOLUME, s.MusicVolume);
    }

    /// <summary>
    /// Both volumes obey the same mute and the same limit: 0.5 is heard as 0 when muted, and 1.7,
    /// set directly without passing Load's range check, is heard as 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 0.5f)]
    [InlineData(0.5f, true, 0f)]
    [InlineData(1.7f, false, 1f)]
    public void The_volume_heard_is_none_when_muted_and_never_above_full(float volume, bool muted, float heard)
    {
        Assert.Equal(heard, new GameSettings { Volume = volume, Muted = muted }.EffectiveVolume);
        Assert.Equal(heard, new GameSettings { MusicVolume = volume, Muted = muted }.EffectiveMusicVolume);
    }

    public void Dispose()
    {
        // The folder is missing when a test wrote nothing. A delete that fails with an IOException
        // leaves it behind rather than failing the test.
        try { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
