using System.Numerics;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Motion;
using Varnhold.Platform.Physics;
using Varnhold.Platform.Scenes;
using Varnhold.Platform.Services;
using Varnhold.Platform.Ui;

namespace Varnhold.Platform.Core;

/// <summary>
/// The running engine: scenes, behaviours, the frame loop, time, log, random numbers, physics,
/// tweens, routines, input and services. One engine runs at a time on its thread; it is
/// <see cref="Current"/> from its creation until another is made current.
/// </summary>
public sealed partial class Engine : IDisposable
{
    [ThreadStatic] private static Engine? _current;

    private readonly List<Behaviour> _behaviours = new();
    // The behaviours whose class has a frame or a physics-step hook of its own, in the same order
    // as the list of all: most behaviours have only one of the two, and a figure's parts have
    // neither, so the loops need not visit thousands of empty hooks every frame.
    private readonly List<Behaviour> _fixedUpdaters = new();
    private readonly List<Behaviour> _updaters = new();
    private readonly List<Behaviour> _toStart = new();
    private readonly List<EngineObject> _pendingDestroy = new();
    private readonly List<(EngineObject obj, double at)> _timedDestroy = new();
    private double _accumulator;
    private bool _quitSent;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        _current = this;
        Time = new GameTime();
        Log = new EngineLog(() => Time.TimeAsDouble);
        Log.Memory.Limit = Options.MemoryLogLimit;
        Random = new GameRandom(Options.Seed);
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Tweens = new TweenRunner(this);
        Particles = new ParticleRunner(this);
        Physics = new PhysicsWorld(this);
        Pointer = new PointerInput();
        Screen = new Screen { Width = Options.ScreenWidth, Height = Options.ScreenHeight };
        DataFolder = new DataFolder(Options.DataFolder ?? DataFolder.ResolveDefault());
        Analytics = new AnalyticsSink(this, DataFolder, Options.AnalyticsEnabled);
        Haptics = new HapticsRecorder();
        Cameras = new CameraBrain(this);
        Ui = new UiSystem(this);
        if (Options.ThreadsAtAnySize)
        {
            MinParallelBehaviours = 0;
            Physics.WorkersFromBodies = 0;
        }
    }

    /// <summary>The engine running on this thread.</summary>
    public static Engine Current => _current ?? throw new InvalidOperationException("No engine is running.");

    /// <summary>True when an engine runs on this thread.</summary>
    public static bool HasCurrent => _current is not null;

    /// <summary>Makes this engine the current one on the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    public EngineOptions Options { get; }
    public GameTime Time { get; }
    public EngineLog Log { get; }
    public GameRandom Random { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public TweenRunner Tweens { get; }
    public ParticleRunner Particles { get; }
    public PhysicsWorld Physics { get; }
    public PointerInput Pointer { get; }
    public Screen Screen { get; }
    public DataFolder DataFolder { get; }
    public AnalyticsSink Analytics { get; }
    public HapticsRecorder Haptics { get; }
    public CameraBrain Cameras { get; }
    public UiSystem Ui { get; }

    /// <summary>Every live mesh renderer, for the renderer to draw.</summary>
    public List<MeshRenderer> Renderers { get; } = new();

    /// <summary>Every live stand-in, for the renderer to choose each frame whether it draws them.</summary>
    public List<StandIn> StandIns { get; } = new();

    /// <summary>The pointer the frame reads; scripts and tests drive a <see cref="ScriptedPointer"/>.</summary>
    public IPointerSource PointerSource { get; set; } = new ScriptedPointer();

    /// <summary>Frames run while game time stands still (a pause) still read input and draw, but step nothing.</summary>
    public bool Paused { get; set; }

    /// <summary>
    /// Runs in each paused frame once the interface has read the pointer. No behaviour updates
    /// while game time stands still, so a menu that waits on work done off the main thread looks
    /// at it here.
    /// </summary>
    public event Action? PausedFrame;

    /// <summary>The main camera: the first active camera tagged "MainCamera", else the first active camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (Camera c in FindObjectsOfType<Camera>())
            {
                if (c.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    internal void Register(Component c)
    {
        if (c is Behaviour b)
        {
            b._updatesInParallel = b.UpdatesInParallel;
            _behaviours.Add(b);
            _toStart.Add(b);
            BehaviourHooks hooks = BehaviourHooks.Of(b.GetType());
            if (hooks.FixedUpdate) _fixedUpdaters.Add(b);
            if (!hooks.Update) return;
            if (b._updatesInParallel) AddParallelUpdater(b);
            else _updaters.Add(b);
        }
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds in the order the game relies on.</summary>
    public void Frame(float deltaTime)
    {
        _current = this;
        Pointer.Read(PointerSource, Time.FrameCount);
        Ui.Tick();
        ReadKeys();
        if (Paused)
        {
            try { PausedFrame?.Invoke(); }
            catch (Exception e) { Log.Error(e.GetType().Name + ": " + e.Message + " in a paused frame\n" + e.StackTrace); }
            FlushDestroyed();
            Scenes.ApplyPendingLoad();
            return;
        }
        Time.BeginFrame(deltaTime);

        _accumulator += deltaTime;
        double fixedStep = Time.FixedDeltaTime;
        // A tiny tolerance keeps 1/60-second frames from drifting a step late over long runs.
        while (_accumulator >= fixedStep - 1e-9)
        {
            _accumulator -= fixedStep;
            Time._fixedTime += fixedStep;
            Time._inFixedStep = true;
            try
            {
                int n = _fixedUpdaters.Count;
                for (int i = 0; i < n; i++)
                {
                    Behaviour b = _fixedUpdaters[i];
                    if (!b._started || !b._isLive) continue;
                    // Called directly, not through a delegate, so that the per-step path allocates nothing.
                    try { b.FixedUpdate(); }
                    catch (Exception e) { LogHookFailure(b, e); }
                }
                Physics.Step(Time.FixedDeltaTime);
                Physics.DispatchTriggers();
            }
            finally
            {
                Time._inFixedStep = false;
            }
        }

        RunStarts();

        int count = _updaters.Count;
        for (int i = 0; i < count; i++)
        {
            Behaviour b = _updaters[i];
            if (!b._started || !b._isLive) continue;
            try { b.Update(); }
            catch (Exception e) { LogHookFailure(b, e); }
        }
        RunParallelUpdates();

        Routines.Tick();
        Tweens.Tick(deltaTime);
        Particles.Tick(deltaTime);
        Cameras.Tick(deltaTime);
        RunTimedDestroys();
        FlushDestroyed();
        Scenes.ApplyPendingLoad();
    }

    /// <summary>Runs <paramref name="frames"/> frames of the fixed headless step.</summary>
    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Frame(Options.FrameStep);
    }

    /// <summary>Runs frames of the fixed headless step until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        double end = Time.TimeAsDouble + seconds - 1e-6;
        while (Time.TimeAsDouble < end) Frame(Options.FrameStep);
    }

    private void RunStarts()
    {
        // Start-up of behaviours made during start-up runs in the same pass.
        for (int i = 0; i < _toStart.Count; i++)
        {
            Behaviour b = _toStart[i];
            if (b._started || !b.IsAlive) continue;
            if (!b._isLive) continue;
            b._started = true;
            SafeCall(b, static b => b.Start());
        }
        _toStart.RemoveAll(static b => b._started || !b.IsAlive);
    }

    /// <summary>
    /// Calls a hook, logging instead of failing when it throws, as the engine the game was written
    /// for does. The hook comes as a static lambda that takes the behaviour, made once, rather than
    /// as a delegate bound to it, which would be made anew at every call (objects are shown, hidden
    /// and made all through play).
    /// </summary>
    internal void SafeCall(Behaviour b, Action<Behaviour> hook)
    {
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            LogHookFailure(b, e);
        }
    }

    private void LogHookFailure(Behaviour b, Exception e) =>
        Log.Error(e.GetType().Name + ": " + e.Message + " in " + b + "\n" + e.StackTrace);

    /// <summary>Tells every behaviour that the application quits (once).</summary>
    public void Quit()
    {
        if (_quitSent) return;
        _quitSent = true;
        foreach (Behaviour b in _behaviours.ToArray())
            if (b.IsAlive && b._awoken) SafeCall(b, static b => b.OnApplicationQuit());
    }

    // ---- destruction ----

    public void Destroy(EngineObject? obj)
    {
        if (obj is null || obj._destroyed || obj._destroyRequested) return;
        obj._destroyRequested = true;
        _pendingDestroy.Add(obj);
    }

    public void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj._destroyed) return;
        if (delay <= 0f) Destroy(obj);
        else _timedDestroy.Add((obj, Time.TimeAsDouble + delay));
    }

    private void RunTimedDestroys()
    {
        if (_timedDestroy.Count == 0) return;
        double now = Time.TimeAsDouble;
        for (int i = _timedDestroy.Count - 1; i >= 0; i--)
        {
            if (_timedDestroy[i].at <= now + 1e-9)
            {
                Destroy(_timedDestroy[i].obj);
                _timedDestroy.RemoveAt(i);
            }
        }
    }

    internal void FlushDestroyed()
    {
        if (_pendingDestroy.Count == 0) return;
        // Destruction callbacks may destroy more; keep going until nothing is left.
        while (_pendingDestroy.Count > 0)
        {
            EngineObject[] batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (EngineObject o in batch)
            {
                if (o is GameObject go) DestroyTreeNow(go);
                else if (o is Component c) DestroyComponentNow(c);
            }
        }
        _behaviours.RemoveAll(static b => b._destroyed);
        _fixedUpdaters.RemoveAll(static b => b._destroyed);
        _updaters.RemoveAll(static b => b._destroyed);
        RemoveDestroyedParallelUpdaters();
    }

    internal void DestroyImmediateTree(GameObject root)
    {
        if (root._destroyed) return;
        root._destroyRequested = true;
        _pendingDestroy.Add(root);
    }

    private void DestroyTreeNow(GameObject go)
    {
        if (go._destroyed) return;
        foreach (Transform child in go.Transform.Children.ToArray()) DestroyTreeNow(child.GameObject);
        foreach (Component c in go.Components.ToArray()) DestroyComponentNow(c);
        go.MarkDestroyed();
        Transform? parent = go.Transform.Parent;
        if (parent is not null) parent.RemoveChild(go.Transform);
        else go.Scene.RemoveRoot(go);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c._destroyed) return;
        c.Detached();
        c._destroyed = true;
        if (c.IsAttached) c.GameObject.RemoveComponent(c);
    }

    // ---- queries ----

    /// <summary>The first active component of type T in the loaded scenes, in scene order.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        List<T> all = FindObjectsOfType<T>();
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Every component of type T on active objects of the loaded scenes, in scene order (disabled behaviours included).</summary>
    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (Scene s in Scenes.LoadedScenes)
            foreach (GameObject root in s.RootObjects)
                root.CollectInChildren(list, includeInactive: false);
        return list;
    }

    /// <summary>Every active object with the tag, in scene order.</summary>
    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (Scene s in Scenes.LoadedScenes)
            foreach (GameObject root in s.RootObjects) CollectTagged(root, tag, list);
        return list;
    }

    private static void CollectTagged(GameObject obj, string tag, List<GameObject> list)
    {
        if (!obj.ActiveInHierarchy) return;
        if (obj.Tag == tag) list.Add(obj);
        foreach (Transform c in obj.Transform.Children) CollectTagged(c.GameObject, tag, list);
    }

    /// <summary>The first active object with the name, in scene order.</summary>
    public GameObject? FindByName(string name)
    {
        foreach (Scene s in Scenes.LoadedScenes)
            foreach (GameObject root in s.RootObjects)
            {
                GameObject? g = FindNamed(root, name);
                if (g is not null) return g;
            }
        return null;
    }

    private static GameObject? FindNamed(GameObject obj, string name)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        foreach (Transform c in obj.Transform.Children)
        {
            GameObject? g = FindNamed(c.GameObject, name);
            if (g is not null) return g;
        }
        return null;
    }

    /// <summary>Number of live behaviours, for tests and reports.</summary>
    public int BehaviourCount => _behaviours.Count;

    public void Dispose()
    {
        Physics.Dispose();
        Analytics.Dispose();
        if (_current == this) _current = null;
    }
}
