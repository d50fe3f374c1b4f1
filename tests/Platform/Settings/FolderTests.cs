/*
 * Checks where the data and config folders are placed for a given platform and set of environment
 * variables. Both resolvers receive the variables through a lookup function and the home folder as
 * an argument, so the cases for all three platforms run on any machine without touching its real
 * environment.
 */
using Varnhold.Platform.Services;
using Varnhold.Platform.Settings;

namespace Varnhold.Tests.Settings;

public class FolderTests
{
    private const string HOME = "/home/ann";

    /// <summary>
    /// Builds a lookup from text such as "A=1;B=2". An unlisted name gives null, while "A=" gives
    /// an empty string, so unset and set-but-empty can be tested apart. Splitting into at most two
    /// parts keeps any further "=" in the value.
    /// </summary>
    private static Func<string, string?> Env(string vars) => name =>
    {
        foreach (string pair in vars.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] kv = pair.Split('=', 2);
            if (kv[0] == name) return kv[1];
        }
        return null;
    };

    // The save, log and analytics live in the data folder; settings.json in the config folder.
    [Theory]
    [InlineData("linux", "", "/home/ann/.local/share/varnhold", "/home/ann/.config/varnhold")]
    [InlineData("linux", "XDG_DATA_HOME=/xdg/data;XDG_CONFIG_HOME=/xdg/config", "/xdg/data/varnhold", "/xdg/config/varnhold")]
    [InlineData("linux", "XDG_DATA_HOME=rel/data;XDG_CONFIG_HOME=rel/config", "/home/ann/.local/share/varnhold", "/home/ann/.config/varnhold")]
    [InlineData("linux", "XDG_DATA_HOME=;XDG_CONFIG_HOME=", "/home/ann/.local/share/varnhold", "/home/ann/.config/varnhold")]
    [InlineData("linux", "VARNHOLD_DATA_DIR=/d;VARNHOLD_CONFIG_DIR=/c;XDG_CONFIG_HOME=/xdg", "/d", "/c")]
    [InlineData("windows", "APPDATA=C:/Users/ann/AppData/Roaming;XDG_CONFIG_HOME=/xdg", "C:/Users/ann/AppData/Roaming/Varnhold", "C:/Users/ann/AppData/Roaming/Varnhold")]
    [InlineData("windows", "", "/home/ann/AppData/Roaming/Varnhold", "/home/ann/AppData/Roaming/Varnhold")]
    [InlineData("mac", "XDG_CONFIG_HOME=/xdg", "/home/ann/Library/Application Support/Varnhold", "/home/ann/Library/Application Support/Varnhold")]
    public void The_data_and_config_folders_follow_the_environment_and_the_platform(string os, string vars, string data, string config)
    {
        // Linux has no flag of its own: it is what remains when both are false.
        bool windows = os == "windows", mac = os == "mac";

        // Separators are evened out, so the expected paths also hold where paths are joined with
        // backslashes.
        Assert.Equal(data, DataFolder.Resolve(Env(vars), windows, mac, HOME).Replace('\\', '/'));
        Assert.Equal(config, ConfigFolder.Resolve(Env(vars), windows, mac, HOME).Replace('\\', '/'));
    }
}
