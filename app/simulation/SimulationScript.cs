/*
 * Turns the JSON text of a simulation script into a checked, read-only object, or refuses it with
 * a ScriptException. Load reads the file and hands the text to Parse, which runs the JSON parser,
 * has ScriptPlaces find positions in the same bytes, and passes both to Read. Read takes the
 * top-level keys and calls ReadStep for each array element, then compares the step times. A local
 * function in Read builds the refusals from a path such as "steps[2].at", and ReadStep and Number
 * receive it as a delegate. Reading stops at the first fault, so a caller gets a whole script or
 * none.
 */
using Varnhold.Platform.Settings;
using System.Text;
using System.Text.Json;

namespace Varnhold.App;

/// <summary>
/// A simulation script: the screen size and timed steps, such as
/// <c>{"screen":[540,960],"steps":[{"at":0.5,"do":"play"},{"at":1,"do":"swipe","angle":90}]}</c>.
/// Steps: <c>play</c> (tap to play), <c>swipe</c> (<c>angle</c>: from the army's island toward a world
/// compass angle), <c>press</c>, <c>drag</c>, <c>release</c>, <c>tap</c> (<c>x</c>, <c>y</c> in screen
/// pixels, top left origin) and <c>button</c> (<c>name</c>: play, next or retry). <c>at</c> is game
/// seconds since the run started and never goes backwards.
/// </summary>
public sealed class SimulationScript
{
    /// <summary>The largest script file read: room for some 200,000 steps, far past any run's need.</summary>
    public const long MAX_BYTES = 16_000_000;

    /// <summary>The step kinds and the fields each needs besides "at" and "do".</summary>
    public static readonly IReadOnlyDictionary<string, string[]> KINDS = new Dictionary<string, string[]>
    {
        ["play"] = Array.Empty<string>(),
        ["swipe"] = new[] { "angle" },
        ["press"] = new[] { "x", "y" },
        ["drag"] = new[] { "x", "y" },
        ["release"] = new[] { "x", "y" },
        ["tap"] = new[] { "x", "y" },
        ["button"] = new[] { "name" },
    };

    /// <summary>The names a button step may use.</summary>
    public static readonly string[] BUTTONS = { "play", "next", "retry", "levels" };

    /// <summary>
    /// Read sets this even when the script has no "screen", from a local with the same default, so
    /// a changed default has to be changed in both places.
    /// </summary>
    public int ScreenWidth { get; private init; } = 540;
    public int ScreenHeight { get; private init; } = 960;

    /// <summary>The interface size the run is laid out at, as the settings' "Interface" sets it; 1 unless the script says.</summary>
    public float UiScale { get; private init; } = 1f;
    /// <summary>
    /// In file order, with times that never decrease; empty when the script's array is empty.
    /// </summary>
    public IReadOnlyList<ScriptStep> Steps { get; private init; } = Array.Empty<ScriptStep>();

    /// <summary>Reads a script file; every fault is refused with the file, line and position.</summary>
    public static SimulationScript Load(string path)
    {
        string text;
        try
        {
            text = Varnhold.Platform.Core.SafeFile.ReadAllText(path, MAX_BYTES);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException(path + ": " + Varnhold.Platform.Core.SafeFile.WhyUnreadable(e));
        }
        return Parse(text, path);
    }

    /// <summary>Reads a script from its text; <paramref name="file"/> names it in messages.</summary>
    public static SimulationScript Parse(string text, string file)
    {
        // The parser and ScriptPlaces work on this one array, so positions are counted in UTF-8
        // bytes: a letter outside ASCII moves the position on by more than one.
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        JsonDocument doc;
        try
        {
            // Comments are let through, but a trailing comma is still refused, as the parser's
            // default has it.
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1, pos = (e.BytePositionInLine ?? 0) + 1;
            throw new ScriptException(file + ": line " + line + ", position " + pos + ": not valid JSON");
        }
        var places = ScriptPlaces.Find(bytes);
        // The elements are views into the document, so Read has to copy out every number and
        // string before this block disposes it.
        using (doc)
        {
            return Read(doc.RootElement, file, places);
        }
    }

    private static SimulationScript Read(JsonElement root, string file, ScriptPlaces places)
    {
        // Returns the exception instead of throwing it, so each caller writes "throw" and the
        // compiler knows the path ends there. An empty path means the root: its place is looked
        // up, but no path is printed.
        ScriptException Fail(string path, string what)
        {
            (int line, int pos) = places.Of(path);
            return new ScriptException(file + ": line " + line + ", position " + pos + ": " + (path.Length > 0 ? Printable(path) + ": " : "") + Printable(what));
        }

        if (root.ValueKind != JsonValueKind.Object) throw Fail("", "a script is an object with \"steps\"");
        // This has to come before the loop, which would take a repeated key twice: two "steps"
        // arrays would run together into one list, with indexes starting again at 0.
        if (Varnhold.Platform.Core.JsonKeys.FirstDuplicate(root) is string twice) throw Fail(twice, "appears twice");
        int width = 540, height = 960;
        float uiScale = 1f;
        var steps = new List<ScriptStep>();
        bool hasSteps = false;
        foreach (JsonProperty p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "screen":
                    // The order of the tests matters: the kinds are checked first because
                    // TryGetInt32 throws on anything but a number. A fraction such as 540.5 makes
                    // it return false, and so is refused.
                    if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() != 2 ||
                        p.Value[0].ValueKind != JsonValueKind.Number || p.Value[1].ValueKind != JsonValueKind.Number ||
                        !p.Value[0].TryGetInt32(out width) || !p.Value[1].TryGetInt32(out height) || width < 1 || height < 1)
                        throw Fail("screen", "must be [width, height] in whole pixels above 0");
                    break;
                case "interface":
                    // Written as "not within the range" rather than "below or above", so that a
                    // NaN, for which every comparison is false, would be refused too.
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetSingle(out uiScale) ||
                        !(uiScale >= GameSettings.MIN_UI_SCALE && uiScale <= GameSettings.MAX_UI_SCALE))
                        throw Fail("interface", "must be a number from " + Num(GameSettings.MIN_UI_SCALE) + " to " + Num(GameSettings.MAX_UI_SCALE));
                    break;
                case "steps":
                    // Tells an empty array, which is accepted, from a missing key, which is
                    // refused after the loop.
                    hasSteps = true;
                    if (p.Value.ValueKind != JsonValueKind.Array) throw Fail("steps", "must be an array of steps");
                    int i = 0;
                    foreach (JsonElement s in p.Value.EnumerateArray())
                    {
                        steps.Add(ReadStep(s, i, Fail, places));
                        i++;
                    }
                    break;
                default:
                    throw Fail(Varnhold.Platform.Core.MessageText.Cut(p.Name), "unknown key (a script has \"screen\", \"interface\" and \"steps\")");
            }
        }
        if (!hasSteps) throw Fail("", "missing \"steps\"");
        // Starts at 1, as each step is compared with the one before, so a list of none or one
        // passes. Equal times are allowed. Times 0.5, 1, 0.8 fail at index 2 with "steps[2].at:
        // goes back in time: 0.8 comes after 1".
        for (int i = 1; i < steps.Count; i++)
        {
            if (steps[i].At < steps[i - 1].At)
                throw Fail("steps[" + i + "].at", "goes back in time: " + Num(steps[i].At) + " comes after " + Num(steps[i - 1].At));
        }
        return new SimulationScript { ScreenWidth = width, ScreenHeight = height, UiScale = uiScale, Steps = steps };
    }

    /// <summary>
    /// Settles the kind first, since KINDS then says which fields must be there, and reads the
    /// values last. The index is the step's place in the array, from 0, and starts every path named
    /// in a message.
    /// </summary>
    private static ScriptStep ReadStep(JsonElement s, int index, Func<string, string, ScriptException> fail, ScriptPlaces places)
    {
        string at = "steps[" + index + "]";
        if (s.ValueKind != JsonValueKind.Object) throw fail(at, "a step is an object with \"at\" and \"do\"");
        if (!s.TryGetProperty("do", out JsonElement doValue)) throw fail(at, "missing \"do\"");
        if (doValue.ValueKind != JsonValueKind.String) throw fail(at + ".do", "must be a string");
        string kind = doValue.GetString()!;
        // The lookup is case-sensitive: "Play" is unknown. The name comes from the script and may
        // be of any length, so the message shows 40 characters at most.
        if (!KINDS.TryGetValue(kind, out string[]? needs))
            throw fail(at + ".do", "unknown step \"" + (kind.Length <= 40 ? kind : kind[..40] + "…") + "\" (steps: " + string.Join(", ", KINDS.Keys) + ")");
        if (!s.TryGetProperty("at", out JsonElement atValue)) throw fail(at, "missing \"at\" for a " + kind + " step");
        double time = Number(atValue, at + ".at", fail);
        if (time < 0) throw fail(at + ".at", "must not be negative");
        // Together with the unknown-key test in the loop below, this makes a step carry exactly
        // the fields its kind lists.
        foreach (string n in needs)
            if (!s.TryGetProperty(n, out _)) throw fail(at, "missing \"" + n + "\" for a " + kind + " step");
        // Fields the kind does not take keep these values, so a "play" step has zeros and an empty
        // name.
        float x = 0, y = 0, angle = 0;
        string name = "";
        foreach (JsonProperty p in s.EnumerateObject())
        {
            string where = at + "." + Varnhold.Platform.Core.MessageText.Cut(p.Name);
            if (p.Name is "at" or "do") continue;
            // Only names listed in KINDS get past this test, which is why the switch has no
            // default. A field newly added to KINDS needs a case there as well, or its value is
            // accepted and dropped.
            if (!needs.Contains(p.Name)) throw fail(where, "unknown key for a " + kind + " step");
            switch (p.Name)
            {
                case "x": x = (float)Number(p.Value, where, fail); break;
                case "y": y = (float)Number(p.Value, where, fail); break;
                case "angle": angle = (float)Number(p.Value, where, fail); break;
                case "name":
                    // The kind is tested first because GetString throws on a number or an object.
                    if (p.Value.ValueKind != JsonValueKind.String || !BUTTONS.Contains(p.Value.GetString()))
                        throw fail(where, "must be one of " + string.Join(", ", BUTTONS));
                    name = p.Value.GetString()!;
                    break;
            }
        }
        (int line, int pos) = places.Of(at);
        return new ScriptStep(index, time, kind, x, y, angle, name, line, pos);
    }

    /// <summary>
    /// The value must be finite as a float too, because coordinates and angles are narrowed to one:
    /// 1e39 fits a double but becomes infinity as a float, so it is refused, for "at" as well.
    /// </summary>
    private static double Number(JsonElement e, string where, Func<string, string, ScriptException> fail)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d) || !float.IsFinite((float)d))
            throw fail(where, "must be a finite number");
        return d;
    }

    /// <summary>Control characters (a line break in a damaged key, say) written as escapes, so a message stays on one line.</summary>
    private static string Printable(string text) =>
        text.Any(char.IsControl) ? string.Concat(text.Select(c => char.IsControl(c) ? "\\u" + ((int)c).ToString("x4") : c.ToString())) : text;

    private static string Num(double d) => d.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
}
