using System.Globalization;
using System.Text.Json;

namespace Varnhold.Platform.Settings;

/// <summary>
/// Reads and writes <c>settings.json</c>. A missing file is a first run; a file that is not a
/// JSON object gives the defaults; a value of the wrong kind or out of range gives that one
/// setting's default. Each problem is reported with the file and the key, and the game goes on:
/// a damaged settings file must never keep the game from starting.
/// </summary>
public static class SettingsFile
{
    /// <summary>The largest settings file read; the game writes about 300 bytes.</summary>
    public const long MAX_BYTES = 16_384;

    /// <summary>The most characters of a value quoted in a problem, so that one huge value cannot flood the log.</summary>
    public const int QUOTE_CHARACTERS = Varnhold.Platform.Core.MessageText.QUOTE_CHARACTERS;

    /// <summary>The settings in <paramref name="path"/>, and what was wrong with it (empty when nothing was).</summary>
    public static GameSettings Load(string path, out List<string> problems) => Load(path, out problems, out _);

    /// <summary>
    /// The settings in <paramref name="path"/>, what was wrong with it, and whether that was
    /// damage (a value or the whole file the game could not use: the file should be kept aside
    /// before it is written over) or a file the game may not read at all.
    /// </summary>
    public static GameSettings Load(string path, out List<string> problems, out SettingsTrouble trouble)
    {
        trouble = SettingsTrouble.None;
        GameSettings read = Read(path, out problems, out bool forbidden, out int unknownKeys);
        if (forbidden) trouble = SettingsTrouble.Forbidden;
        // Keys of a newer version are no damage; anything else the game could not use is.
        else if (problems.Count > unknownKeys) trouble = SettingsTrouble.Damaged;
        return read;
    }

    private static GameSettings Read(string path, out List<string> problems, out bool forbidden, out int unknownKeys)
    {
        problems = new List<string>();
        forbidden = false;
        unknownKeys = 0;
        var settings = new GameSettings();
        if (Varnhold.Platform.Core.SafeFile.IsMissing(path)) return settings;

        string text;
        try
        {
            // Only a regular file of the config folder, never through a link, a FIFO or a device.
            text = Varnhold.Platform.Core.SafeFile.ReadAllText(path, MAX_BYTES);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            forbidden = e is UnauthorizedAccessException;
            problems.Add(path + ": cannot be read (" + e.Message + "); the defaults are used");
            return settings;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? " at line " + (line + 1) + ", column " + ((e.BytePositionInLine ?? 0) + 1) : "";
            problems.Add(path + ": not valid JSON" + where + "; the defaults are used");
            return settings;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add(path + ": expected an object of settings, found " + Kind(doc.RootElement) + "; the defaults are used");
                return settings;
            }
            var reader = new Reader(path, problems);
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                JsonElement v = p.Value;
                switch (p.Name)
                {
                    case "windowWidth": reader.Int(v, p.Name, 64, 16384, x => settings.WindowWidth = x); break;
                    case "windowHeight": reader.Int(v, p.Name, 64, 16384, x => settings.WindowHeight = x); break;
                    case "windowX": reader.OptionalInt(v, p.Name, x => settings.WindowX = x); break;
                    case "windowY": reader.OptionalInt(v, p.Name, x => settings.WindowY = x); break;
                    case "fullscreen": reader.Bool(v, p.Name, x => settings.Fullscreen = x); break;
                    case "pauseOnFocusLoss": reader.Bool(v, p.Name, x => settings.PauseOnFocusLoss = x); break;
                    case "palette": reader.Enum<SidePalette>(v, p.Name, x => settings.Palette = x); break;
                    case "volume": reader.Float(v, p.Name, 0f, 1f, x => settings.Volume = x); break;
                    case "musicVolume": reader.Float(v, p.Name, 0f, 1f, x => settings.MusicVolume = x); break;
                    case "muted": reader.Bool(v, p.Name, x => settings.Muted = x); break;
                    case "difficulty": reader.Enum<Difficulty>(v, p.Name, x => settings.Difficulty = x); break;
                    case "offerRelaxed": reader.Bool(v, p.Name, x => settings.OfferRelaxed = x); break;
                    case "frameCap": reader.FrameCap(v, p.Name, x => settings.FrameCap = x); break;
                    case "showFrameStats": reader.Bool(v, p.Name, x => settings.ShowFrameStats = x); break;
                    case "antialias": reader.Bool(v, p.Name, x => settings.Antialias = x); break;
                    case "quality": reader.Enum<RenderQuality>(v, p.Name, x => settings.Quality = x); break;
                    case "uiScale": reader.Float(v, p.Name, GameSettings.MIN_UI_SCALE, GameSettings.MAX_UI_SCALE, x => settings.UiScale = x); break;
                    // A newer version's setting is kept out of the way rather than refused.
                    default:
                        problems.Add(path + ": unknown setting \"" + Quote(p.Name) + "\" ignored");
                        unknownKeys++;
                        break;
                }
            }
        }
        return settings;
    }

    /// <summary>Writes the settings, through a temporary file so that a crash mid-write leaves the old file whole.</summary>
    public static void Save(string path, GameSettings s)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        // A new file under a name no one can guess: a link or FIFO planted beside the settings is never written through.
        FileStream stream = Varnhold.Platform.Core.SafeFile.CreateTemporary(path, out string temp);
        try
        {
            using (stream)
            {
                Write(stream, s);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    private static void Write(Stream stream, GameSettings s)
    {
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            w.WriteStartObject();
            w.WriteNumber("windowWidth", s.WindowWidth);
            w.WriteNumber("windowHeight", s.WindowHeight);
            if (s.WindowX is int x) w.WriteNumber("windowX", x); else w.WriteNull("windowX");
            if (s.WindowY is int y) w.WriteNumber("windowY", y); else w.WriteNull("windowY");
            w.WriteBoolean("fullscreen", s.Fullscreen);
            w.WriteBoolean("pauseOnFocusLoss", s.PauseOnFocusLoss);
            w.WriteString("palette", Name(s.Palette));
            w.WriteNumber("volume", Math.Round(s.Volume, 3));
            w.WriteNumber("musicVolume", Math.Round(s.MusicVolume, 3));
            w.WriteBoolean("muted", s.Muted);
            w.WriteString("difficulty", Name(s.Difficulty));
            w.WriteBoolean("offerRelaxed", s.OfferRelaxed);
            w.WriteNumber("uiScale", Math.Round(s.UiScale, 3));
            w.WriteNumber("frameCap", s.FrameCap);
            w.WriteBoolean("showFrameStats", s.ShowFrameStats);
            w.WriteBoolean("antialias", s.Antialias);
            w.WriteString("quality", Name(s.Quality));
            w.WriteEndObject();
        }
    }

    private static string Quote(string raw) => Varnhold.Platform.Core.MessageText.Cut(raw);

    /// <summary>An enum value as the file writes it: "colourBlind".</summary>
    public static string Name<T>(T value) where T : struct, Enum
    {
        string n = value.ToString();
        return char.ToLowerInvariant(n[0]) + n[1..];
    }

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "an object",
    };

    private sealed class Reader(string path, List<string> problems)
    {
        private void Bad(string key, string wanted, JsonElement v) =>
            problems.Add(path + ": \"" + key + "\" must be " + wanted + ", got " + Quote(v.GetRawText()) + "; its default is used");

        public void Int(JsonElement v, string key, int min, int max, Action<int> set)
        {
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int x) && x >= min && x <= max) set(x);
            else Bad(key, "a whole number from " + min + " to " + max, v);
        }

        /// <summary>0 (the display's refresh) or a rate the window can be held to.</summary>
        public void FrameCap(JsonElement v, string key, Action<int> set)
        {
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int x) &&
                (x == 0 || (x >= GameSettings.MIN_FRAME_CAP && x <= GameSettings.MAX_FRAME_CAP))) set(x);
            else Bad(key, "0 (follow the display) or a whole number from " + GameSettings.MIN_FRAME_CAP + " to " + GameSettings.MAX_FRAME_CAP, v);
        }

        public void OptionalInt(JsonElement v, string key, Action<int?> set)
        {
            if (v.ValueKind == JsonValueKind.Null) set(null);
            else if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int x)) set(x);
            else Bad(key, "a whole number or null", v);
        }

        public void Float(JsonElement v, string key, float min, float max, Action<float> set)
        {
            if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double x) && x >= min && x <= max) set((float)x);
            else Bad(key, "a number from " + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture), v);
        }

        public void Bool(JsonElement v, string key, Action<bool> set)
        {
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) set(v.GetBoolean());
            else Bad(key, "true or false", v);
        }

        public void Enum<T>(JsonElement v, string key, Action<T> set) where T : struct, Enum
        {
            if (v.ValueKind == JsonValueKind.String)
                foreach (T option in System.Enum.GetValues<T>())
                    if (string.Equals(Name(option), v.GetString(), StringComparison.OrdinalIgnoreCase))
                    {
                        set(option);
                        return;
                    }
            Bad(key, "one of " + string.Join(", ", System.Enum.GetValues<T>().Select(o => "\"" + Name(o) + "\"")), v);
        }
    }
}

/// <summary>What kept a settings file from being used whole.</summary>
public enum SettingsTrouble
{
    /// <summary>Read whole, or missing.</summary>
    None,

    /// <summary>Not valid, or a value in it could not be used: it should be kept aside before it is written over.</summary>
    Damaged,

    /// <summary>The game may not read it; it may be fine, so it is left as it is and not written over.</summary>
    Forbidden,
}
