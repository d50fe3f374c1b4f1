using Varnhold.Platform.Core;
using Varnhold.Platform.Settings;

namespace Varnhold.App;

/// <summary>
/// The player's settings file for a windowed run: found, read with every problem logged, and
/// written back. A file the game could not use is moved aside as <c>settings.json.unreadable</c>
/// when it is read, before anything is written over it; one the game may not read is left as it
/// is and not written in this run, nor is any while another copy holds the data folder.
/// </summary>
public sealed class PlayerSettings
{
    /// <summary>What a damaged settings file set aside is renamed to.</summary>
    public const string UNREADABLE_SUFFIX = ".unreadable";

    /// <summary>The line shown once when a damaged file was set aside; {0} is where it went.</summary>
    public const string SET_ASIDE_NOTICE = "Your settings file was damaged: it is kept as {0} and the defaults are used.";

    /// <summary>The line shown once when the file may not be read.</summary>
    public const string FORBIDDEN_NOTICE = "The game may not read your settings file: it is left as it is, and changes last only until the game is closed.";

    private readonly string? _keptOut;

    private PlayerSettings(string path, GameSettings settings, string? notice, string? keptOut)
    {
        Path = path;
        Settings = settings;
        Notice = notice;
        _keptOut = keptOut;
    }

    /// <summary>The settings file.</summary>
    public string Path { get; }

    /// <summary>The settings read (the defaults where the file gave none).</summary>
    public GameSettings Settings { get; }

    /// <summary>The one line the player is told about the file, or null when all was well.</summary>
    public string? Notice { get; }

    /// <summary>The settings file in the folder given, else in the platform's config folder.</summary>
    public static string PathFor(string? configDir) =>
        System.IO.Path.GetFullPath(System.IO.Path.Combine(configDir ?? ConfigFolder.ResolveDefault(), ConfigFolder.SETTINGS_FILE));

    /// <summary>
    /// Reads the settings at <paramref name="path"/>, each problem a warning in the log; a damaged
    /// file is set aside now. With <paramref name="heldByAnother"/> this copy runs without saving
    /// and never writes the file.
    /// </summary>
    public static PlayerSettings Open(string path, EngineLog log, bool heldByAnother = false)
    {
        GameSettings settings = SettingsFile.Load(path, out List<string> problems, out SettingsTrouble trouble);
        foreach (string p in problems) log.Warning(p);
        log.Info("Settings from " + path + (File.Exists(path) ? "" : " (none saved yet: the defaults)"));
        string? notice = null, keptOut = heldByAnother ? "another copy of Varnhold holds the data folder" : null;
        if (trouble == SettingsTrouble.Forbidden)
        {
            notice = FORBIDDEN_NOTICE;
            keptOut = "the file there may not be read and is left as it is";
        }
        else if (trouble == SettingsTrouble.Damaged && !heldByAnother)
        {
            try
            {
                string moved = SafeFile.MoveAside(path, UNREADABLE_SUFFIX);
                log.Warning("Settings file " + path + " could not be used whole; moved it to " + moved + ".");
                notice = string.Format(System.Globalization.CultureInfo.InvariantCulture, SET_ASIDE_NOTICE, System.IO.Path.GetFileName(moved));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning("Settings file " + path + " could not be used nor moved aside (" + e.Message + "); it is not written over in this run.");
                notice = FORBIDDEN_NOTICE;
                keptOut = "the file there could not be read nor moved aside";
            }
        }
        return new PlayerSettings(path, settings, notice, keptOut);
    }

    /// <summary>The saved settings, or the defaults where the file is missing or damaged; each problem is a warning in the log.</summary>
    public static GameSettings Load(string path, EngineLog log) => Open(path, log).Settings;

    /// <summary>
    /// Writes <paramref name="settings"/> and returns whether they reached the file; a folder that
    /// cannot be written is logged, never fatal. A file kept out of this run is not written.
    /// </summary>
    public bool Save(GameSettings settings, EngineLog log)
    {
        if (_keptOut is not null)
        {
            log.Info(Path + ": the settings are not written: " + _keptOut);
            return false;
        }
        return Save(Path, settings, log);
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
