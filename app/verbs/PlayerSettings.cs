using Varnhold.Platform.Core;
using Varnhold.Platform.Settings;

namespace Varnhold.App;

/// <summary>The player's settings file for a windowed run: found, read with every problem logged, and written back.</summary>
public static class PlayerSettings
{
    /// <summary>The settings file in the folder given, else in the platform's config folder.</summary>
    public static string PathFor(string? configDir) =>
        Path.GetFullPath(Path.Combine(configDir ?? ConfigFolder.ResolveDefault(), ConfigFolder.SETTINGS_FILE));

    /// <summary>The saved settings, or the defaults where the file is missing or damaged; each problem is a warning in the log.</summary>
    public static GameSettings Load(string path, EngineLog log)
    {
        GameSettings settings = SettingsFile.Load(path, out List<string> problems);
        foreach (string p in problems) log.Warning(p);
        log.Info("Settings from " + path + (File.Exists(path) ? "" : " (none saved yet: the defaults)"));
        return settings;
    }

    /// <summary>Writes the settings and returns whether they reached the file; a folder that cannot be written is logged, never fatal.</summary>
    public static bool Save(string path, GameSettings settings, EngineLog log)
    {
        try
        {
            SettingsFile.Save(path, settings);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning(path + ": the settings cannot be written (" + e.Message + ")");
            return false;
        }
    }
}
