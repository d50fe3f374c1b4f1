namespace Varnhold.Platform.Settings;

/// <summary>
/// The folder of the player's settings: <c>VARNHOLD_CONFIG_DIR</c>, else the platform's
/// convention for configuration (apart from the data folder on Linux, where XDG keeps the two
/// apart; the same folder as the data on Windows and macOS, as those systems do).
/// </summary>
public static class ConfigFolder
{
    /// <summary>The settings file's name inside the folder.</summary>
    public const string SETTINGS_FILE = "settings.json";

    /// <summary>The folder the environment names, else the platform's default.</summary>
    public static string ResolveDefault() => Resolve(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(),
        OperatingSystem.IsMacOS(), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The config folder for a given environment; separated out so every platform's rule can be checked anywhere.</summary>
    public static string Resolve(Func<string, string?> env, bool windows, bool mac, string home)
    {
        string? explicitDir = env("VARNHOLD_CONFIG_DIR");
        if (!string.IsNullOrEmpty(explicitDir)) return explicitDir;
        if (windows)
        {
            string? appData = env("APPDATA");
            return Path.Combine(string.IsNullOrEmpty(appData) ? Path.Combine(home, "AppData", "Roaming") : appData, "Varnhold");
        }
        if (mac) return Path.Combine(home, "Library", "Application Support", "Varnhold");
        string? xdg = env("XDG_CONFIG_HOME");
        // The XDG rules ignore a relative path.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "varnhold");
        return Path.Combine(home, ".config", "varnhold");
    }
}
