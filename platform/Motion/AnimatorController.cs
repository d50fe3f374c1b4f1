using System.Collections.Concurrent;
using System.Globalization;

namespace Varnhold.Platform.Motion;

/// <summary>
/// A small state machine that animates a figure: bool and trigger parameters, states that each play
/// a procedural clip, and transitions between them on the parameters. A controller holds no play
/// state, so one instance is shared by every <see cref="Animator"/> that uses it. Each frame the
/// first transition in declared order that applies to the current state and holds is taken, at
/// most one a frame.
/// </summary>
public sealed class AnimatorController
{
    private static readonly ConcurrentDictionary<string, AnimatorController> Loaded = new();
    private static string? _contentFolder;

    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);

    /// <summary>Builds and checks a controller; a fault throws an <see cref="AnimatorDataException"/> naming <paramref name="source"/> (the name by default).</summary>
    public AnimatorController(string name, IReadOnlyList<AnimatorParameter> parameters, IReadOnlyList<AnimatorState> states,
        IReadOnlyList<AnimatorTransition> transitions, string defaultState, string? source = null)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(states);
        ArgumentNullException.ThrowIfNull(transitions);
        source ??= "controller '" + name + "'";

        Parameters = parameters.ToArray();
        for (int i = 0; i < Parameters.Count; i++)
        {
            AnimatorParameter p = Parameters[i] ?? throw new AnimatorDataException(source, "parameters[" + i + "]", "is missing");
            string where = "parameters[" + i + "]";
            if (string.IsNullOrEmpty(p.Name)) throw new AnimatorDataException(source, where + ".name", "must not be empty");
            if (!Enum.IsDefined(p.Type)) throw new AnimatorDataException(source, where + ".type", "unknown type " + p.Type);
            if (p.Type == AnimatorParameterType.Trigger && p.DefaultValue)
                throw new AnimatorDataException(source, where + ".default", "a trigger starts unset and takes no default");
            if (!_parameterIndex.TryAdd(p.Name, i))
                throw new AnimatorDataException(source, where + ".name", "parameter '" + p.Name + "' is declared twice");
        }

        if (states.Count == 0) throw new AnimatorDataException(source, "states", "a controller needs at least one state");
        States = states.ToArray();
        for (int i = 0; i < States.Count; i++)
        {
            AnimatorState s = States[i] ?? throw new AnimatorDataException(source, "states[" + i + "]", "is missing");
            string where = "states[" + i + "]";
            if (string.IsNullOrEmpty(s.Name)) throw new AnimatorDataException(source, where + ".name", "must not be empty");
            if (s.Name == AnimatorTransition.ANY_STATE)
                throw new AnimatorDataException(source, where + ".name", "'" + AnimatorTransition.ANY_STATE + "' stands for every state and cannot name one");
            if (!float.IsFinite(s.Speed) || s.Speed < 0f)
                throw new AnimatorDataException(source, where + ".speed", "must be zero or more, found " + Num(s.Speed));
            if (!_stateIndex.TryAdd(s.Name, i))
                throw new AnimatorDataException(source, where + ".name", "state '" + s.Name + "' is declared twice");
        }

        if (defaultState is null || !_stateIndex.TryGetValue(defaultState, out int defaultIndex))
            throw new AnimatorDataException(source, "defaultState", "no state '" + defaultState + "' (states: " + StateList() + ")");
        DefaultState = defaultIndex;

        Transitions = transitions.ToArray();
        var compiled = new CompiledTransition[Transitions.Count];
        var perState = new List<int>[States.Count];
        for (int s = 0; s < perState.Length; s++) perState[s] = new List<int>();
        for (int i = 0; i < Transitions.Count; i++)
        {
            AnimatorTransition t = Transitions[i] ?? throw new AnimatorDataException(source, "transitions[" + i + "]", "is missing");
            compiled[i] = Compile(t, "transitions[" + i + "]", source, perState, i);
        }
        _transitions = compiled;
        _transitionsFrom = new int[States.Count][];
        for (int s = 0; s < perState.Length; s++) _transitionsFrom[s] = perState[s].ToArray();

        // Every transform any clip drives, once, so that an animator binds each path a single time.
        var paths = new List<string>();
        _channelPaths = new int[States.Count][];
        for (int s = 0; s < States.Count; s++)
        {
            AnimationClip? clip = States[s].Clip;
            int n = clip?.Channels.Count ?? 0;
            _channelPaths[s] = new int[n];
            for (int c = 0; c < n; c++)
            {
                string path = clip!.Channels[c].Path;
                int index = paths.IndexOf(path);
                if (index < 0)
                {
                    index = paths.Count;
                    paths.Add(path);
                }
                _channelPaths[s][c] = index;
            }
        }
        Paths = paths.ToArray();
    }

    /// <summary>The controller's name (the file name without extension for loaded ones).</summary>
    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters { get; }

    public IReadOnlyList<AnimatorState> States { get; }

    public IReadOnlyList<AnimatorTransition> Transitions { get; }

    /// <summary>Index of the state every animator enters first.</summary>
    public int DefaultState { get; }

    /// <summary>Every child path any clip drives, each once.</summary>
    public IReadOnlyList<string> Paths { get; }

    internal readonly CompiledTransition[] _transitions;
    internal readonly int[][] _transitionsFrom;
    internal readonly int[][] _channelPaths;

    /// <summary>Index of the parameter, or -1.</summary>
    public int ParameterIndex(string name) => _parameterIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>Index of the state, or -1.</summary>
    public int StateIndex(string name) => _stateIndex.TryGetValue(name, out int i) ? i : -1;

    // ---- loading ----

    /// <summary>
    /// The content folder that <see cref="Named"/> reads from. Unless set, the first of:
    /// <c>VARNHOLD_CONTENT_DIR</c>; a <c>content</c> folder beside the executable; the nearest
    /// <c>content</c> folder above it (a checkout, for tests and tools).
    /// </summary>
    public static string ContentFolder
    {
        get => _contentFolder ??= FindContentFolder();
        set => _contentFolder = value;
    }

    /// <summary>The controller <c>animators/NAME.json</c> of the content folder, loaded once and shared.</summary>
    public static AnimatorController Named(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        string path = Path.Combine(ContentFolder, "animators", name + ".json");
        if (!File.Exists(path))
            throw new AnimatorDataException(path, "$", "no controller '" + name + "' in the content folder " + ContentFolder +
                " (the folder comes from VARNHOLD_CONTENT_DIR, else a content folder beside the executable or above it)");
        return Load(path);
    }

    /// <summary>The controller in the file at <paramref name="path"/>, loaded once and shared by every caller.</summary>
    public static AnimatorController Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        if (Loaded.TryGetValue(full, out AnimatorController? known)) return known;
        AnimatorController loaded = ReadFile(path);
        return Loaded.GetOrAdd(full, loaded);
    }

    /// <summary>The largest animator file read; the shipped ones are a few kilobytes.</summary>
    public const long MAX_BYTES = 1_000_000;

    /// <summary>Reads the file at <paramref name="path"/> afresh, without sharing.</summary>
    public static AnimatorController ReadFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string text;
        try
        {
            text = Varnhold.Platform.Core.SafeFile.ReadAllText(path, MAX_BYTES);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AnimatorDataException(path, "$", "cannot read the file (" + e.Message + ")");
        }
        return Parse(text, Path.GetFileNameWithoutExtension(path), path);
    }

    /// <summary>Builds a controller from its JSON text; faults name <paramref name="source"/> (a file path) and the place in the text.</summary>
    public static AnimatorController Parse(string json, string name, string source) =>
        AnimatorControllerReader.Read(json, name, source);

    private static string FindContentFolder()
    {
        string? env = Environment.GetEnvironmentVariable("VARNHOLD_CONTENT_DIR");
        if (!string.IsNullOrEmpty(env)) return env;
        string beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(Path.Combine(beside, "animators"))) return beside;
        for (DirectoryInfo? d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "animators"))) return candidate;
        }
        return beside;
    }

    // ---- checks ----

    private CompiledTransition Compile(AnimatorTransition t, string where, string source, List<int>[] perState, int index)
    {
        if (!_stateIndex.TryGetValue(t.To ?? "", out int to))
            throw new AnimatorDataException(source, where + ".to", "no state '" + t.To + "' (states: " + StateList() + ")");
        if (t.From.Count == 0) throw new AnimatorDataException(source, where + ".from", "names no state");
        bool any = false;
        for (int f = 0; f < t.From.Count; f++)
        {
            string name = t.From[f];
            if (name == AnimatorTransition.ANY_STATE)
            {
                if (t.From.Count > 1)
                    throw new AnimatorDataException(source, where + ".from", "'" + AnimatorTransition.ANY_STATE + "' stands for every state and goes alone");
                any = true;
                break;
            }
            if (!_stateIndex.TryGetValue(name ?? "", out int from))
                throw new AnimatorDataException(source, where + ".from" + (t.From.Count > 1 ? "[" + f + "]" : ""),
                    "no state '" + name + "' (states: " + StateList() + ")");
            if (perState[from].Contains(index))
                throw new AnimatorDataException(source, where + ".from", "names state '" + name + "' twice");
            perState[from].Add(index);
        }
        if (any)
            for (int s = 0; s < perState.Length; s++)
                if (s != to) perState[s].Add(index);

        if (t.ExitTime is float exit && (!float.IsFinite(exit) || exit < 0f))
            throw new AnimatorDataException(source, where + ".exitTime", "must be zero or more clip lengths, found " + Num(exit));
        if (t.Conditions.Count == 0 && t.ExitTime is null)
            throw new AnimatorDataException(source, where, "needs a condition or an exit time, or it would fire every frame");

        var conditions = new CompiledCondition[t.Conditions.Count];
        for (int c = 0; c < conditions.Length; c++)
        {
            AnimatorCondition cond = t.Conditions[c];
            string cw = where + ".conditions[" + c + "]";
            if (cond is null) throw new AnimatorDataException(source, cw, "is missing");
            if (!_parameterIndex.TryGetValue(cond.Parameter ?? "", out int p))
                throw new AnimatorDataException(source, cw, "no parameter '" + cond.Parameter + "' (parameters: " + ParameterList() + ")");
            if (!Enum.IsDefined(cond.Mode)) throw new AnimatorDataException(source, cw, "unknown test " + cond.Mode);
            bool trigger = Parameters[p].Type == AnimatorParameterType.Trigger;
            if (trigger && cond.Mode == AnimatorConditionMode.IfNot)
                throw new AnimatorDataException(source, cw, "'" + cond.Parameter + "' is a trigger; a trigger can only be tested for being set");
            conditions[c] = new CompiledCondition(p, cond.Mode == AnimatorConditionMode.If, trigger);
        }
        return new CompiledTransition(to, conditions, t.ExitTime ?? -1f);
    }

    private string StateList() => string.Join(", ", States.Select(s => s.Name));

    private string ParameterList() => Parameters.Count == 0 ? "none" : string.Join(", ", Parameters.Select(p => p.Name));

    private static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);
}
