/*
 * Turns JSON text into an AnimatorController in one pass. Read parses the document, then builds
 * parameters, clips, states and transitions through one Read method per kind of element, and hands
 * the lists to the controller's constructor. Clips come before states because a state resolves its
 * clip by name while it is being read. A Context carries the source name and the shape checks, and
 * each method receives the JSON path of its element, so that a fault can say where it lies. Shape
 * and spelling are checked here, while links between states, transitions and parameters are left
 * to the constructor, whose faults are rethrown under the root path.
 */
using System.Text.Json;

namespace Varnhold.Platform.Motion;

/// <summary>
/// Reads a controller from its JSON description (the format is described in
/// <c>content/animators/README.md</c>). Every fault names the file, the place in the JSON as a path
/// such as <c>$.clips.walk.channels[2].axes</c> and what is wrong; unknown keys are faults too, so
/// that a misspelt key never passes for a default.
/// </summary>
internal static class AnimatorControllerReader
{
    /// <summary>
    /// Lets hand-written files carry comments and a trailing comma, both of which the parser
    /// rejects by default.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Returns a complete controller or throws; no partly read result gets out. Parameters, clips
    /// and transitions may be left out and then count as empty, but states and defaultState must be
    /// present.
    /// </summary>
    public static AnimatorController Read(string json, string name, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            string at = e.LineNumber is long line ? " at line " + (line + 1) + ", column " + ((e.BytePositionInLine ?? 0) + 1) : "";
            throw new AnimatorDataException(source, "$", "not valid JSON" + at + " (" + FirstSentence(e.Message) + ")");
        }
        // Elements are views into the document and fail once it is disposed, so the whole build
        // stays inside this block. What the controller keeps are strings, numbers and objects made
        // from them, never a JsonElement.
        using (doc)
        {
            var r = new Context(source);
            JsonElement root = doc.RootElement;
            // Has to come before the first TryGetProperty, which throws InvalidOperationException
            // on a root that is not an object, such as [1, 2].
            r.Keys(root, "$", "parameters", "defaultState", "clips", "states", "transitions");

            var parameters = new List<AnimatorParameter>();
            if (root.TryGetProperty("parameters", out JsonElement ps))
            {
                int i = 0;
                foreach (JsonElement p in r.Array(ps, "$.parameters"))
                {
                    parameters.Add(ReadParameter(r, p, "$.parameters[" + i + "]"));
                    i++;
                }
            }

            var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
            if (root.TryGetProperty("clips", out JsonElement cs))
            {
                // With no allowed names passed, this checks just that clips is an object without
                // repeated keys, since clip names are free. The assignment in the loop therefore
                // never overwrites an earlier clip.
                r.Keys(cs, "$.clips");
                foreach (JsonProperty c in cs.EnumerateObject())
                {
                    string where = "$.clips" + Member(c.Name);
                    clips[c.Name] = ReadClip(r, c.Value, c.Name, where);
                }
            }

            var states = new List<AnimatorState>();
            int si = 0;
            // An empty array passes here and is refused by the controller's constructor, which
            // needs at least one state.
            foreach (JsonElement s in r.Array(r.Required(root, "states", "$"), "$.states"))
            {
                states.Add(ReadState(r, s, "$.states[" + si + "]", clips));
                si++;
            }

            var transitions = new List<AnimatorTransition>();
            if (root.TryGetProperty("transitions", out JsonElement ts))
            {
                int i = 0;
                foreach (JsonElement t in r.Array(ts, "$.transitions"))
                {
                    transitions.Add(ReadTransition(r, t, "$.transitions[" + i + "]"));
                    i++;
                }
            }

            string defaultState = r.String(r.Required(root, "defaultState", "$"), "$.defaultState");
            try
            {
                return new AnimatorController(name, parameters, states, transitions, defaultState, source);
            }
            catch (AnimatorDataException e)
            {
                // The constructor names places from the controller down, such as
                // transitions[0].to, without the $ that paths in this reader start with.
                throw e.Under("$", source);
            }
        }
    }

    private static AnimatorParameter ReadParameter(Context r, JsonElement p, string where)
    {
        r.Keys(p, where, "name", "type", "default");
        string name = r.String(r.Required(p, "name", where), where + ".name");
        string type = r.String(r.Required(p, "type", where), where + ".type");
        AnimatorParameterType kind = type switch
        {
            "bool" => AnimatorParameterType.Bool,
            "trigger" => AnimatorParameterType.Trigger,
            _ => throw r.Fault(where + ".type", "unknown type '" + type + "' (expected \"bool\" or \"trigger\")"),
        };
        // A missing default means false. A trigger with a default of true gets through here and is
        // refused by the controller's constructor.
        bool value = p.TryGetProperty("default", out JsonElement d) && r.Bool(d, where + ".default");
        return new AnimatorParameter(name, kind, value);
    }

    private static AnimationClip ReadClip(Context r, JsonElement c, string name, string where)
    {
        r.Keys(c, where, "loop", "length", "channels");
        bool loop = r.Bool(r.Required(c, "loop", where), where + ".loop");
        // Null tells AnimationClip that the file gave no length, which keeps a missing length
        // apart from a written 0.
        float? length = c.TryGetProperty("length", out JsonElement l) ? r.Number(l, where + ".length") : null;
        var channels = new List<AnimationChannel>();
        int i = 0;
        foreach (JsonElement ch in r.Array(r.Required(c, "channels", where), where + ".channels"))
        {
            channels.Add(ReadChannel(r, ch, where + ".channels[" + i + "]"));
            i++;
        }
        // Just the constructor call sits in the try. Channel faults already carry their full path,
        // and catching them here as well would place them under the clip a second time.
        try
        {
            return new AnimationClip(name, channels, loop, length);
        }
        catch (AnimatorDataException e)
        {
            throw e.Under(where, r.Source);
        }
    }

    private static AnimationChannel ReadChannel(Context r, JsonElement c, string where)
    {
        r.Keys(c, where, "path", "property", "axes", "mode", "sine", "keys");
        string path = c.TryGetProperty("path", out JsonElement p) ? r.String(p, where + ".path") : "";
        string property = r.String(r.Required(c, "property", where), where + ".property");
        ChannelProperty prop = property switch
        {
            "localPosition" => ChannelProperty.LocalPosition,
            "localEulerAngles" => ChannelProperty.LocalEulerAngles,
            "localScale" => ChannelProperty.LocalScale,
            _ => throw r.Fault(where + ".property",
                "unknown property '" + property + "' (expected \"localPosition\", \"localEulerAngles\" or \"localScale\")"),
        };
        ChannelAxes axes = ReadAxes(r, r.String(r.Required(c, "axes", where), where + ".axes"), where + ".axes");
        bool absolute = false;
        if (c.TryGetProperty("mode", out JsonElement m))
        {
            string mode = r.String(m, where + ".mode");
            absolute = mode switch
            {
                "relative" => false,
                "absolute" => true,
                _ => throw r.Fault(where + ".mode", "unknown mode '" + mode + "' (expected \"relative\" or \"absolute\")"),
            };
        }

        bool hasSine = c.TryGetProperty("sine", out JsonElement sine);
        bool hasKeys = c.TryGetProperty("keys", out JsonElement keys);
        // The two flags are equal both when neither key is present and when both are, so one test
        // covers the two mistakes.
        if (hasSine == hasKeys) throw r.Fault(where, "needs exactly one of \"sine\" and \"keys\"");
        // Two sorts of fault can arise in this block. Those from the Context already hold the
        // source and full path, and the filter on Origin lets them pass untouched; those thrown by
        // the wave, keyframe or channel types do not know the file and are placed under this
        // channel.
        try
        {
            if (hasSine)
            {
                string sw = where + ".sine";
                r.Keys(sine, sw, "amplitude", "frequency", "phase", "offset");
                var wave = new SineWave(
                    r.Number(r.Required(sine, "amplitude", sw), sw + ".amplitude"),
                    r.Number(r.Required(sine, "frequency", sw), sw + ".frequency"),
                    sine.TryGetProperty("phase", out JsonElement ph) ? r.Number(ph, sw + ".phase") : 0f,
                    sine.TryGetProperty("offset", out JsonElement of) ? r.Number(of, sw + ".offset") : 0f);
                return new AnimationChannel(path, prop, axes, wave, absolute);
            }
            var list = new List<Keyframe>();
            int i = 0;
            foreach (JsonElement k in r.Array(keys, where + ".keys"))
            {
                string kw = where + ".keys[" + i + "]";
                if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 2)
                    throw r.Fault(kw, "a key is a pair [time, value], found " + Describe(k));
                list.Add(new Keyframe(r.Number(k[0], kw + "[0]"), r.Number(k[1], kw + "[1]")));
                i++;
            }
            return new AnimationChannel(path, prop, axes, list, absolute);
        }
        catch (AnimatorDataException e) when (e.Origin != r.Source)
        {
            throw e.Under(where, r.Source);
        }
    }

    /// <summary>
    /// Gathers the letters as flags, so their order does not matter: "xz" and "zx" both give X | Z.
    /// In "xx" the second x finds its bit already set and is a fault, as are capitals. Empty text
    /// skips the loop and is caught by the None test.
    /// </summary>
    private static ChannelAxes ReadAxes(Context r, string text, string where)
    {
        ChannelAxes axes = ChannelAxes.None;
        foreach (char ch in text)
        {
            ChannelAxes a = ch switch
            {
                'x' => ChannelAxes.X,
                'y' => ChannelAxes.Y,
                'z' => ChannelAxes.Z,
                _ => throw r.Fault(where, "'" + text + "' is not a set of axes (write one or more of x, y and z, such as \"y\" or \"xyz\")"),
            };
            if ((axes & a) != 0) throw r.Fault(where, "'" + text + "' names axis " + ch + " twice");
            axes |= a;
        }
        if (axes == ChannelAxes.None) throw r.Fault(where, "names no axis (write one or more of x, y and z)");
        return axes;
    }

    /// <summary>
    /// A state without a clip keeps null, which the controller treats as driving no channels.
    /// States that name the same clip share one AnimationClip instance. A negative speed is not
    /// caught here but in the controller's constructor.
    /// </summary>
    private static AnimatorState ReadState(Context r, JsonElement s, string where, Dictionary<string, AnimationClip> clips)
    {
        r.Keys(s, where, "name", "clip", "speed");
        string name = r.String(r.Required(s, "name", where), where + ".name");
        AnimationClip? clip = null;
        if (s.TryGetProperty("clip", out JsonElement c))
        {
            string clipName = r.String(c, where + ".clip");
            if (!clips.TryGetValue(clipName, out clip))
                throw r.Fault(where + ".clip", "no clip '" + clipName + "' (clips: " + (clips.Count == 0 ? "none" : string.Join(", ", clips.Keys)) + ")");
        }
        float speed = s.TryGetProperty("speed", out JsonElement sp) ? r.Number(sp, where + ".speed") : 1f;
        return new AnimatorState(name, clip, speed);
    }

    /// <summary>
    /// Names of states and parameters are taken as written, including the one that stands for any
    /// state; the controller's constructor resolves them. A from of "walk" and one of ["walk"] give
    /// the same one-entry list, and an empty array is refused later by the constructor.
    /// </summary>
    private static AnimatorTransition ReadTransition(Context r, JsonElement t, string where)
    {
        r.Keys(t, where, "from", "to", "conditions", "exitTime");
        JsonElement f = r.Required(t, "from", where);
        var from = new List<string>();
        if (f.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (JsonElement e in f.EnumerateArray())
            {
                from.Add(r.String(e, where + ".from[" + i + "]"));
                i++;
            }
        }
        else
        {
            from.Add(r.String(f, where + ".from"));
        }
        string to = r.String(r.Required(t, "to", where), where + ".to");
        var conditions = new List<AnimatorCondition>();
        if (t.TryGetProperty("conditions", out JsonElement cs))
        {
            int i = 0;
            foreach (JsonElement c in r.Array(cs, where + ".conditions"))
            {
                string cw = where + ".conditions[" + i + "]";
                r.Keys(c, cw, "if", "ifNot");
                bool hasIf = c.TryGetProperty("if", out JsonElement yes);
                bool hasNot = c.TryGetProperty("ifNot", out JsonElement no);
                if (hasIf == hasNot) throw r.Fault(cw, "needs exactly one of \"if\" and \"ifNot\"");
                conditions.Add(hasIf
                    ? AnimatorCondition.If(r.String(yes, cw + ".if"))
                    : AnimatorCondition.IfNot(r.String(no, cw + ".ifNot")));
                i++;
            }
        }
        // Null means no exit time was given. The controller then demands at least one condition,
        // so a transition with neither is a fault.
        float? exit = t.TryGetProperty("exitTime", out JsonElement x) ? r.Number(x, where + ".exitTime") : null;
        return new AnimatorTransition(from, to, conditions, exit);
    }

    /// <summary>
    /// Writes a key as a path step. A name such as walk becomes .walk, while 2x, an empty name or
    /// one with a space or quote goes in brackets, as in ['2x'], so the path stays readable.
    /// </summary>
    private static string Member(string name)
    {
        bool plain = name.Length > 0 && !char.IsDigit(name[0]);
        foreach (char ch in name) plain &= char.IsLetterOrDigit(ch) || ch == '_';
        return plain ? "." + name : "['" + name.Replace("'", "\\'") + "']";
    }

    /// <summary>
    /// The parser's message goes on after its first sentence with its own zero-based position,
    /// which would contradict the line and column already given.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(". ", StringComparison.Ordinal);
        return cut < 0 ? message.TrimEnd('.') : message[..cut];
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array of " + e.GetArrayLength(),
        JsonValueKind.String => "the text \"" + e.GetString() + "\"",
        JsonValueKind.Number => "the number " + Varnhold.Platform.Core.MessageText.Cut(e.GetRawText()),
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        _ => e.ValueKind.ToString(),
    };

    /// <summary>The file being read, and the checks that turn a wrong shape into a fault naming where it is.</summary>
    private sealed class Context
    {
        public Context(string source) => Source = source;

        public string Source { get; }

        public AnimatorDataException Fault(string where, string problem) => new(Source, where, problem);

        /// <summary>
        /// Run this on an object before asking it for properties. The parser accepts repeated keys
        /// and a lookup returns the last one, so without the check an earlier value would be lost
        /// silently. Names are compared by exact case, so "Loop" is unknown where "loop" is
        /// expected.
        /// </summary>
        public void Keys(JsonElement obj, string where, params string[] allowed)
        {
            if (obj.ValueKind != JsonValueKind.Object) throw Fault(where, "expected an object, found " + Describe(obj));
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (JsonProperty p in obj.EnumerateObject())
            {
                if (!seen.Add(p.Name)) throw Fault(where + Member(p.Name), "appears twice");
                // System.Array is written in full because this class has a method named Array that
                // hides the type.
                if (allowed.Length > 0 && System.Array.IndexOf(allowed, p.Name) < 0)
                    throw Fault(where + Member(p.Name), "unknown key (expected " + string.Join(", ", allowed) + ")");
            }
        }

        /// <summary>
        /// Tests presence alone: a key written as null passes and is then refused by the type check
        /// that follows, with "found null".
        /// </summary>
        public JsonElement Required(JsonElement obj, string key, string where) =>
            obj.TryGetProperty(key, out JsonElement e) ? e : throw Fault(where, "missing key \"" + key + "\"");

        public JsonElement.ArrayEnumerator Array(JsonElement e, string where) =>
            e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw Fault(where, "expected an array, found " + Describe(e));

        public string String(JsonElement e, string where) =>
            e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Fault(where, "expected a string, found " + Describe(e));

        public bool Bool(JsonElement e, string where) => e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fault(where, "expected true or false, found " + Describe(e)),
        };

        /// <summary>
        /// Narrows through double, so the range check comes after the cast: 1e39 fits a double but
        /// becomes infinity as a float and is refused. A value too small for a float, such as
        /// 1e-60, becomes 0 without a fault.
        /// </summary>
        public float Number(JsonElement e, string where)
        {
            if (e.ValueKind != JsonValueKind.Number) throw Fault(where, "expected a number, found " + Describe(e));
            double d = e.GetDouble();
            float f = (float)d;
            if (!float.IsFinite(f)) throw Fault(where, "the number " + Varnhold.Platform.Core.MessageText.Cut(e.GetRawText()) + " is out of range");
            return f;
        }
    }
}
