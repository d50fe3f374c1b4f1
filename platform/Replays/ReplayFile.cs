using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Varnhold.Platform.Replays;

/// <summary>
/// A replay read back: its header and its frames. The file is a JSON header line followed by one
/// line per frame, "frame dt x y down width height paused focus keysDown keysPressed padDown
/// padPressed stickX stickY", numbers in invariant form, each followed by a line "h HASH" with the
/// state hash the frame left (16 hex digits); a first-version file's frame lines have only the
/// first eight fields, the pointer's.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>The largest screen side a frame may give, as a window could have.</summary>
    public const int MAX_SCREEN_SIDE = 16384;

    /// <summary>The most frames a replay holds: an hour of play at 60 frames a second.</summary>
    public const int MAX_FRAMES = 216_000;

    /// <summary>The largest replay file read: the header and <see cref="MAX_FRAMES"/> of the longest frame lines, each with its hash line.</summary>
    public const long MAX_BYTES = 40_000_000;

    private ReplayFile(ReplayHeader header, ReplayFrame[] frames, ulong?[] hashes, int? cutLine)
    {
        Header = header;
        Frames = frames;
        Hashes = hashes;
        CutLine = cutLine;
    }

    /// <summary>
    /// The line, from 1, that was cut short at the end of the file (a recording stopped by a full
    /// disk or a kill mid-write) and left out; null when the file ends whole.
    /// </summary>
    public int? CutLine { get; }

    public ReplayHeader Header { get; }
    public IReadOnlyList<ReplayFrame> Frames { get; }

    /// <summary>
    /// The state hash recorded after each frame (one per frame, in the same order), or null for
    /// a frame recorded without one: a "h HASH" line after a frame's line gives it.
    /// </summary>
    public IReadOnlyList<ulong?> Hashes { get; }

    /// <summary>Reads a replay file.</summary>
    /// <exception cref="ReplayFileException">The file is missing or broken; the message gives the line and character.</exception>
    public static ReplayFile Load(string path)
    {
        string text;
        try
        {
            text = Varnhold.Platform.Core.SafeFile.ReadAllText(path, MAX_BYTES);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException(path, 0, 0, Varnhold.Platform.Core.SafeFile.WhyUnreadable(e));
        }
        return Parse(text, path);
    }

    /// <summary>Reads replay text; <paramref name="name"/> names it in messages.</summary>
    /// <exception cref="ReplayFileException">The text is broken; the message gives the line and character.</exception>
    public static ReplayFile Parse(string text, string name)
    {
        string[] lines = text.Split('\n');
        ReplayHeader header = ReadHeader(lines[0].TrimEnd('\r'), name);
        var frames = new List<ReplayFrame>(lines.Length);
        var hashes = new List<ulong?>(lines.Length);
        int lastFrame = int.MinValue;
        int? cut = null;
        for (int i = 1; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd('\r');
            // The file ends with a newline, so its last piece is empty.
            if (line.Length == 0 && i == lines.Length - 1) break;
            // The recorder ends every line it writes: a last line without its newline is one it was
            // stopped in the middle of (a full disk, a kill), and may read as something it never
            // was. The run is replayed up to the line before it.
            if (i == lines.Length - 1)
            {
                cut = i + 1;
                break;
            }
            if (line.StartsWith('h'))
            {
                if (hashes.Count == 0 || hashes[^1] is not null)
                    throw new ReplayFileException(name, i + 1, 1, "a hash line follows the line of the frame it belongs to, once; this one follows " +
                                                                  (hashes.Count == 0 ? "the header" : "another hash line"));
                hashes[^1] = ReadHash(line, i + 1, name);
                continue;
            }
            if (frames.Count == MAX_FRAMES)
                throw new ReplayFileException(name, i + 1, 1, "a replay holds at most " + MAX_FRAMES + " frames (an hour at 60 frames a second); this one has more");
            ReplayFrame f = ReadFrame(line, i + 1, name, header.Version);
            if (f.Frame < lastFrame)
                throw new ReplayFileException(name, i + 1, 1, "frame " + f.Frame + " comes after frame " + lastFrame + "; frames never go back");
            lastFrame = f.Frame;
            frames.Add(f);
            hashes.Add(null);
        }
        if (header.WatchFrom > frames.Count)
            throw new ReplayFileException(name, 1, 1, "the header's \"watchFrom\" is frame " + header.WatchFrom + " but the replay has only " + frames.Count);
        return new ReplayFile(header, frames.ToArray(), hashes.ToArray(), cut);
    }

    private static ReplayHeader ReadHeader(string line, string name)
    {
        JsonElement root;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(line);
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new ReplayFileException(name, 1, (int)(e.BytePositionInLine ?? 0) + 1, "the first line is not a replay header: " + FirstSentence(e.Message));
        }
        if (root.ValueKind != JsonValueKind.Object) throw new ReplayFileException(name, 1, 1, "the first line must be a JSON object, the replay's header");
        if (Varnhold.Platform.Core.JsonKeys.FirstDuplicate(root) is string twice)
            throw new ReplayFileException(name, 1, 1, "the header's \"" + twice + "\" appears twice");
        if (!root.TryGetProperty("format", out JsonElement format) || format.ValueKind != JsonValueKind.String || format.GetString() != ReplayHeader.FORMAT)
            throw new ReplayFileException(name, 1, 1, "not a replay: the header's \"format\" must be \"" + ReplayHeader.FORMAT + "\"");
        int version = Int(root, "version", name);
        if (version != ReplayHeader.VERSION && version != ReplayHeader.POINTER_ONLY_VERSION)
            throw new ReplayFileException(name, 1, 1, "replay version " + version + " is not known; this game reads versions " +
                                                      ReplayHeader.POINTER_ONLY_VERSION + " and " + ReplayHeader.VERSION);
        if (!root.TryGetProperty("screen", out JsonElement screen) || screen.ValueKind != JsonValueKind.Array || screen.GetArrayLength() != 2 ||
            !screen[0].TryGetInt32(out int w) || !screen[1].TryGetInt32(out int h) || w < 1 || h < 1 || w > MAX_SCREEN_SIDE || h > MAX_SCREEN_SIDE)
            throw new ReplayFileException(name, 1, 1, "the header's \"screen\" must be [width, height] in whole pixels, 1 to " + MAX_SCREEN_SIDE);
        return new ReplayHeader
        {
            Started = OptionalString(root, "started", name) ?? "",
            Level = root.TryGetProperty("level", out JsonElement level) && level.ValueKind != JsonValueKind.Null ? Int(root, "level", name) : null,
            Scene = OptionalString(root, "scene", name),
            Seed = Int(root, "seed", name),
            Analytics = Bool(root, "analytics", name),
            ScreenWidth = w,
            ScreenHeight = h,
            Difficulty = ReadDifficulty(root, name),
            UiScale = ReadUiScale(root, name),
            PauseOnFocusLoss = !root.TryGetProperty("pauseOnFocusLoss", out _) || Bool(root, "pauseOnFocusLoss", name),
            Palette = ReadPalette(root, name),
            Version = version,
            Save = OptionalString(root, "save", name),
            OfferRelaxed = !root.TryGetProperty("offerRelaxed", out _) || Bool(root, "offerRelaxed", name),
            Streaks = OptionalString(root, "streaks", name),
            Armoury = OptionalString(root, "armoury", name),
            WatchFrom = ReadWatchFrom(root, name),
        };
    }

    private static string ReadDifficulty(JsonElement root, string name)
    {
        string? d = OptionalString(root, "difficulty", name);
        if (d is null) return "Normal";
        if (!Enum.TryParse(d, ignoreCase: false, out Varnhold.Platform.Settings.Difficulty _) || !Enum.GetNames<Varnhold.Platform.Settings.Difficulty>().Contains(d))
            throw new ReplayFileException(name, 1, 1, "the header's \"difficulty\" must be one of " +
                                                      string.Join(", ", Enum.GetNames<Varnhold.Platform.Settings.Difficulty>()) + ", got \"" + Varnhold.Platform.Core.MessageText.Cut(d) + "\"");
        return d;
    }

    private static string ReadPalette(JsonElement root, string name)
    {
        string? p = OptionalString(root, "palette", name);
        if (p is null) return "Standard";
        if (!Enum.GetNames<Varnhold.Platform.Settings.SidePalette>().Contains(p))
            throw new ReplayFileException(name, 1, 1, "the header's \"palette\" must be one of " +
                                                      string.Join(", ", Enum.GetNames<Varnhold.Platform.Settings.SidePalette>()) + ", got \"" + Varnhold.Platform.Core.MessageText.Cut(p) + "\"");
        return p;
    }

    private static int? ReadWatchFrom(JsonElement root, string name)
    {
        if (!root.TryGetProperty("watchFrom", out JsonElement e) || e.ValueKind == JsonValueKind.Null) return null;
        int from = Int(root, "watchFrom", name);
        if (from < 0) throw new ReplayFileException(name, 1, 1, "the header's \"watchFrom\" must be a frame count, 0 or more, got " + from);
        return from;
    }

    private static float ReadUiScale(JsonElement root, string name)
    {
        if (!root.TryGetProperty("uiScale", out JsonElement e) || e.ValueKind == JsonValueKind.Null) return 1f;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float v) || !float.IsFinite(v) ||
            v < Varnhold.Platform.Settings.GameSettings.MIN_UI_SCALE || v > Varnhold.Platform.Settings.GameSettings.MAX_UI_SCALE)
            throw new ReplayFileException(name, 1, 1, "the header's \"uiScale\" must be a number from " + Varnhold.Platform.Settings.GameSettings.MIN_UI_SCALE +
                                                      " to " + Varnhold.Platform.Settings.GameSettings.MAX_UI_SCALE + ", got " + Varnhold.Platform.Core.MessageText.Cut(e.GetRawText()));
        return v;
    }

    private static int Int(JsonElement root, string key, string name)
    {
        if (!root.TryGetProperty(key, out JsonElement e)) throw new ReplayFileException(name, 1, 1, "the header has no \"" + key + "\"");
        // TryGetInt32 fails on a fraction such as 1.5 and on a value beyond int such as
        // 3000000000, so both are refused rather than rounded or wrapped.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v))
            throw new ReplayFileException(name, 1, 1, "the header's \"" + key + "\" must be a whole number, got " + e.GetRawText());
        return v;
    }

    private static bool Bool(JsonElement root, string key, string name)
    {
        if (!root.TryGetProperty(key, out JsonElement e)) throw new ReplayFileException(name, 1, 1, "the header has no \"" + key + "\"");
        if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw new ReplayFileException(name, 1, 1, "the header's \"" + key + "\" must be true or false, got " + e.GetRawText());
        return e.GetBoolean();
    }

    private static string? OptionalString(JsonElement root, string key, string name)
    {
        // An absent key and an explicit null give the same result, while an empty string is
        // returned as it is.
        if (!root.TryGetProperty(key, out JsonElement e) || e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.String)
            throw new ReplayFileException(name, 1, 1, "the header's \"" + key + "\" must be a string or null, got " + e.GetRawText());
        return e.GetString();
    }

    private static ReplayFrame ReadFrame(string line, int lineNumber, string name, int version)
    {
        int wanted = version == ReplayHeader.POINTER_ONLY_VERSION ? 8 : 15;
        string layout = wanted == 8 ? "frame dt x y down width height paused"
            : "frame dt x y down width height paused focus keysDown keysPressed padDown padPressed stickX stickY";
        // Fields with where each starts, so a bad one is pointed at.
        Span<(int start, int length)> fields = stackalloc (int, int)[15];
        int count = 0, pos = 0;
        while (pos < line.Length)
        {
            if (line[pos] == ' ') { pos++; continue; }
            int start = pos;
            while (pos < line.Length && line[pos] != ' ') pos++;
            if (count == wanted)
                throw new ReplayFileException(name, lineNumber, start + 1, "a frame line has " + wanted + " fields (" + layout + "); this one has more");
            fields[count++] = (start, pos - start);
        }
        if (count != wanted)
            throw new ReplayFileException(name, lineNumber, Math.Max(1, line.Length + 1),
                "a frame line has " + wanted + " fields (" + layout + "); this one has " + count);

        int frame = ReadInt(line, fields[0], "frame", 0, int.MaxValue, lineNumber, name);
        float dt = ReadFloat(line, fields[1], "dt", lineNumber, name);
        if (!(dt > 0f) || dt > 1f) throw Bad(name, lineNumber, fields[1], "the frame time dt must be more than 0 and at most 1 second");
        float x = ReadFloat(line, fields[2], "x", lineNumber, name);
        float y = ReadFloat(line, fields[3], "y", lineNumber, name);
        // Bit 1 the primary button held, bit 2 a right click in the frame (a first-version file has only the first).
        int buttons = ReadInt(line, fields[4], "down", 0, wanted == 8 ? 1 : 3, lineNumber, name);
        int w = ReadInt(line, fields[5], "width", 1, MAX_SCREEN_SIDE, lineNumber, name);
        int h = ReadInt(line, fields[6], "height", 1, MAX_SCREEN_SIDE, lineNumber, name);
        bool paused = ReadInt(line, fields[7], "paused", 0, 1, lineNumber, name) == 1;
        if (wanted == 8) return new ReplayFrame(frame, dt, x, y, buttons == 1, w, h, paused);
        bool focused = ReadInt(line, fields[8], "focus", 0, 1, lineNumber, name) == 1;
        ulong keysDown = ReadMask(line, fields[9], "keysDown", lineNumber, name);
        ulong keysPressed = ReadMask(line, fields[10], "keysPressed", lineNumber, name);
        ulong padDown = ReadMask(line, fields[11], "padDown", lineNumber, name);
        ulong padPressed = ReadMask(line, fields[12], "padPressed", lineNumber, name);
        if (padDown > uint.MaxValue) throw Bad(name, lineNumber, fields[11], "padDown must fit 32 bits");
        if (padPressed > uint.MaxValue) throw Bad(name, lineNumber, fields[12], "padPressed must fit 32 bits");
        float sx = ReadFloat(line, fields[13], "stickX", lineNumber, name);
        float sy = ReadFloat(line, fields[14], "stickY", lineNumber, name);
        if (MathF.Abs(sx) > 1f) throw Bad(name, lineNumber, fields[13], "stickX must be from -1 to 1");
        if (MathF.Abs(sy) > 1f) throw Bad(name, lineNumber, fields[14], "stickY must be from -1 to 1");
        return new ReplayFrame(frame, dt, x, y, (buttons & 1) != 0, w, h, paused, (buttons & 2) != 0, focused,
            keysDown, keysPressed, (uint)padDown, (uint)padPressed, sx, sy);
    }

    private static ulong ReadMask(string line, (int start, int length) f, string what, int lineNumber, string name)
    {
        ReadOnlySpan<char> s = line.AsSpan(f.start, f.length);
        if (!ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out ulong v))
            throw Bad(name, lineNumber, f, what + " must be a whole number from 0 to " + ulong.MaxValue + ", got \"" + Short(s) + "\"");
        return v;
    }

    /// <summary>
    /// The length is 1 + 1 + 16 = 18, and testing it first makes line[1] valid to read. "h
    /// 00000000000000ff" gives 255. The error column is 3, where the digits start, or the line's
    /// end if that is sooner: a lone "h" is reported at 1.
    /// </summary>
    private static ulong ReadHash(string line, int lineNumber, string name)
    {
        // "h" and one space, then 16 hex digits.
        if (line.Length != 18 || line[1] != ' ' ||
            !ulong.TryParse(line.AsSpan(2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong hash))
            throw new ReplayFileException(name, lineNumber, Math.Min(line.Length, 3), "a hash line is \"h\", a space and 16 hex digits, got \"" + Short(line.AsSpan()) + "\"");
        return hash;
    }

    /// <summary>
    /// Both limits are inclusive. A number too large for int fails to parse and gets the same
    /// message as one out of range.
    /// </summary>
    private static int ReadInt(string line, (int start, int length) f, string what, int min, int max, int lineNumber, string name)
    {
        ReadOnlySpan<char> s = line.AsSpan(f.start, f.length);
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
            throw Bad(name, lineNumber, f, what + " must be a whole number from " + min + " to " + max + ", got \"" + Short(s) + "\"");
        return v;
    }

    private static float ReadFloat(string line, (int start, int length) f, string what, int lineNumber, string name)
    {
        ReadOnlySpan<char> s = line.AsSpan(f.start, f.length);
        // Exponents such as 1E-05 are accepted, with a point as the decimal mark on any machine.
        // "NaN" and numbers that overflow to infinity do parse, so the finite test is what refuses
        // them.
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw Bad(name, lineNumber, f, what + " must be a finite number, got \"" + Short(s) + "\"");
        return v;
    }

    /// <summary>
    /// Turns the field's offset from 0 into a column from 1. It returns the exception for the
    /// caller to throw, so the compiler sees that the path ends there.
    /// </summary>
    private static ReplayFileException Bad(string name, int line, (int start, int length) f, string problem) =>
        new(name, line, f.start + 1, problem);

    /// <summary>
    /// Keeps a damaged, very long line from filling the message: 24 characters are shown whole,
    /// while 25 become the first 24 and "...".
    /// </summary>
    private static string Short(ReadOnlySpan<char> s) => s.Length <= 24 ? s.ToString() : s[..24].ToString() + "...";

    /// <summary>
    /// JsonException adds its own position after the first sentence; cutting at the first ". "
    /// drops that and keeps the full stop. A message without ". " is returned whole.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int dot = message.IndexOf(". ", StringComparison.Ordinal);
        return dot > 0 ? message[..(dot + 1)] : message;
    }
}
