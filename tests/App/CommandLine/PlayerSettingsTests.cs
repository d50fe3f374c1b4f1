/*
 * Checks that PlayerSettings meets a bad file by logging instead of throwing: Load falls back to
 * the default volume and Save gives up, each leaving a line with the path in the engine's log,
 * which the tests read from memory.
 */
using Varnhold.App;
using Varnhold.Platform.Settings;

namespace Varnhold.Tests.CommandLine;

public class PlayerSettingsTests
{
    [Fact]
    public void A_damaged_settings_file_is_a_warning_in_the_log_and_the_game_starts_with_the_defaults()
    {
        using var t = new EngineFixture();
        string path = Path.Combine(t.DataDir, "cfg", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The text ends where the value should be, so parsing fails.
        File.WriteAllText(path, "{ \"volume\": ");

        GameSettings s = PlayerSettings.Load(path, t.Engine.Log);

        Assert.Equal(GameSettings.DEFAULT_VOLUME, s.Volume);
        Assert.Contains(t.Engine.Log.Memory.Lines, l => l.Contains(path + ": not valid JSON"));
    }

    [Fact]
    public void Settings_that_cannot_be_written_are_a_warning_never_a_failure()
    {
        using var t = new EngineFixture();
        // A file where the folder should be: nothing can be made under it.
        string blocker = Path.Combine(t.DataDir, "blocker");
        Directory.CreateDirectory(t.DataDir);
        File.WriteAllText(blocker, "");
        string path = Path.Combine(blocker, "settings.json");

        // An exception escaping Save would fail the test before the log is read.
        PlayerSettings.Save(path, new GameSettings(), t.Engine.Log);

        Assert.Contains(t.Engine.Log.Memory.Lines, l => l.Contains(path + ": the settings cannot be written"));
    }
}
