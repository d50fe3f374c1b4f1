/*
 * Checks what PlayerSettings.Open and Save do with a settings file that is damaged, unreadable or
 * in a folder another copy holds. Open decides the file's fate: it moves a damaged one to a
 * ".unreadable" name, or leaves it alone and makes the later Save return false. The tests plant a
 * file, call Open and sometimes Save, then compare the bytes of text on disk and the notice. The
 * last test goes through the command line instead, winning a level on a folder whose lock the test
 * itself holds.
 */
using Varnhold.App;
using Varnhold.Platform.Services;
using Varnhold.Platform.Settings;
using Varnhold.Tests.CommandLine;
using Varnhold.Tests.Files;

namespace Varnhold.Tests.Reliability;

/// <summary>
/// A settings file the game cannot use is kept, never written over: moved aside before anything
/// is written, or, when the game may not read it or another copy holds the data folder, left as
/// it is for the whole run. A copy that runs without saving keeps no records either.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SettingsSetAsideTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "varnhold-settings-aside", Guid.NewGuid().ToString("N"));

    public SettingsSetAsideTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The rows are cut-off JSON, an array where an object belongs, a windowWidth of the wrong
    /// type, a windowWidth of 3, and control characters. In the third and fourth, volume and muted
    /// are usable, yet one bad value is enough to set the whole file aside.
    /// </summary>
    [Theory]
    [InlineData("{ \"volume\": ")]
    [InlineData("[0.4, true]")]
    [InlineData("{\"volume\": 0.25, \"muted\": true, \"windowWidth\": \"wide\"}")]
    [InlineData("{\"volume\": 0.25, \"muted\": true, \"windowWidth\": 3}")]
    [InlineData("\u0000\u0001\u0002")]
    public void A_settings_file_that_cannot_be_used_whole_is_moved_aside_before_the_new_one_is_written(string text)
    {
        using var t = new EngineFixture();
        string path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path, text);

        PlayerSettings opened = PlayerSettings.Open(path, t.Engine.Log);
        // 0.5 appears in none of the rows, so reading it back below proves that the new file was
        // written and not that old values survived.
        Assert.True(opened.Save(new GameSettings { Volume = 0.5f }, t.Engine.Log));

        Assert.Equal(text, File.ReadAllText(path + ".unreadable"));
        Assert.Equal(0.5f, SettingsFile.Load(path, out _).Volume);
        // The notice carries the bare file name, without its folder.
        Assert.Equal(string.Format(PlayerSettings.SET_ASIDE_NOTICE, "settings.json.unreadable"), opened.Notice);
    }

    [Fact]
    public void A_second_damaged_file_never_takes_the_first_ones_place()
    {
        using var t = new EngineFixture();
        string path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path + ".unreadable", "first");
        File.WriteAllText(path, "second");

        // Open alone does the move; no Save is needed. With ".unreadable" already taken, the next
        // name is ".unreadable-2".
        PlayerSettings.Open(path, t.Engine.Log);

        Assert.Equal("first", File.ReadAllText(path + ".unreadable"));
        Assert.Equal("second", File.ReadAllText(path + ".unreadable-2"));
    }

    [Fact]
    public void Settings_with_only_a_newer_versions_keys_are_no_damage()
    {
        using var t = new EngineFixture();
        string path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path, "{\"volume\": 0.25, \"aNewerSetting\": 3}");

        // An unknown key is passed over while the known ones still count, so the volume stays 0.25
        // and the player gets no notice.
        PlayerSettings opened = PlayerSettings.Open(path, t.Engine.Log);

        Assert.Null(opened.Notice);
        Assert.False(File.Exists(path + ".unreadable"));
        Assert.Equal(0.25f, opened.Settings.Volume);
    }

    [Theory]
    [InlineData("forbidden")]
    [InlineData("held")]
    public void A_file_the_game_may_not_read_or_a_copy_without_saving_leaves_the_file_as_it_is_all_run(string why)
    {
        // Root reads a file of mode 000 all the same: that row says nothing when run as root.
        if (why == "forbidden" && Environment.IsPrivilegedProcess) return;
        using var t = new EngineFixture();
        string path = Path.Combine(_dir, "settings.json");
        // The same kind of damage that is moved aside in the first test, so a missing
        // ".unreadable" file below shows that the lock or the permission made the difference.
        const string TEXT = "{\"volume\": 0.25, \"windowWidth\": \"wide\"}";
        File.WriteAllText(path, TEXT);
        if (why == "forbidden") File.SetUnixFileMode(path, UnixFileMode.None);

        PlayerSettings opened = PlayerSettings.Open(path, t.Engine.Log, heldByAnother: why == "held");
        bool saved = opened.Save(new GameSettings(), t.Engine.Log);

        Assert.False(saved);
        if (why == "forbidden")
        {
            Assert.Equal(PlayerSettings.FORBIDDEN_NOTICE, opened.Notice);
            // Permissions must come back before the next read, or the test itself could not open
            // the file.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        Assert.Equal(TEXT, File.ReadAllText(path));
        Assert.False(File.Exists(path + ".unreadable"));
    }

    [Fact]
    public void A_copy_on_a_folder_another_holds_wins_a_level_and_keeps_no_record_of_it()
    {
        string held = Path.Combine(_dir, "held");
        Directory.CreateDirectory(held);
        // Written before the run as a known starting text; any record kept would change it.
        File.WriteAllText(Path.Combine(held, "records.json"), "{\"levels\":{}}");
        using DataFolderLock game = DataFolderLock.Acquire(held);
        // The lock lives until the method ends, so the whole simulate run finds the folder held.
        Assert.True(game.IsHeld);
        string report = Path.Combine(_dir, "report.json");
        string script = Path.Combine(_dir, "win.json");
        File.WriteAllText(script, "{\"steps\": [{\"at\": 0.5, \"do\": \"play\"}, {\"at\": 1.0, \"do\": \"swipe\", \"angle\": 0}, {\"at\": 4.0, \"do\": \"swipe\", \"angle\": 0}]}");

        var (code, _, stderr) = PlantedFile.WithinSeconds(120, () =>
            CliRun.Run("simulate", "--level", "1", "--script", script, "--seconds", "15", "--data-dir", held, "--out", report));

        Assert.True(code == 0, stderr);
        // The win has to be certain first: without one, unchanged records would prove nothing.
        Assert.Contains("\"ending\": \"FightWon\"", File.ReadAllText(report));
        Assert.Equal("{\"levels\":{}}", File.ReadAllText(Path.Combine(held, "records.json")));
        // No save, no replay; the log says why this copy kept nothing, as a second copy's log does.
        Assert.Empty(Directory.GetFileSystemEntries(held).Select(Path.GetFileName).Except(new[] { "records.json", "varnhold.lock", "varnhold.log", "analytics.jsonl" }));
    }
}
