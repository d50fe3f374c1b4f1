namespace Varnhold.Platform.Core;

/// <summary>What one frame's step left of a scheduled item.</summary>
internal enum RunStep
{
    /// <summary>Still going: it takes part in the next frame.</summary>
    GoesOn,

    /// <summary>Ended (done, stopped, killed or failed).</summary>
    Ended,

    /// <summary>Ended without its step because the object it works on was destroyed first.</summary>
    EndedWithTargetGone,
}

/// <summary>
/// The skeleton of the engine's per-frame schedulers (routines, tweens): items run once a frame
/// in the order they were started, and an item started during a frame (in a step or callback
/// too) joins only from the next frame, since that frame's time is already counted. Ended items
/// are dropped as the frame's run passes them.
/// </summary>
internal sealed class FrameRunList<T> where T : class
{
    private readonly List<T> _running = new();
    private readonly List<T> _added = new();
    private readonly Func<T, int> _startFrame;
    private readonly Func<T, bool> _isLive;

    /// <param name="startFrame">The frame an item was started in.</param>
    /// <param name="isLive">Whether an item has not ended yet.</param>
    public FrameRunList(Func<T, int> startFrame, Func<T, bool> isLive)
    {
        _startFrame = startFrame;
        _isLive = isLive;
    }

    /// <summary>Items ended because their object was destroyed first.</summary>
    public int EndedWithTargetGone { get; private set; }

    /// <summary>Items not yet ended, running or waiting to join.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (T t in _running) if (_isLive(t)) n++;
            foreach (T t in _added) if (_isLive(t)) n++;
            return n;
        }
    }

    /// <summary>Takes a started item; it joins the run of the frame after the one it was started in.</summary>
    public void Add(T item) => _added.Add(item);

    /// <summary>
    /// Visits every item not yet dropped, running or waiting, to stop or kill some; the state goes
    /// to the visitor as an argument, so that a static visitor allocates nothing.
    /// </summary>
    public void ForEach<TState>(TState state, Action<T, TState> visit)
    {
        foreach (T t in _running) visit(t, state);
        foreach (T t in _added) visit(t, state);
    }

    /// <summary>
    /// Lets in the items started before <paramref name="frame"/>, then steps every running one
    /// once; items started by a step wait for the next frame.
    /// </summary>
    public void Run(int frame, Func<T, RunStep> step)
    {
        int keep = 0;
        for (int i = 0; i < _added.Count; i++)
        {
            T t = _added[i];
            if (_startFrame(t) < frame) _running.Add(t);
            else _added[keep++] = t;
        }
        _added.RemoveRange(keep, _added.Count - keep);

        // Steps only ever add to the waiting list, so the running list can be compacted in place.
        keep = 0;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            T t = _running[i];
            RunStep result = step(t);
            if (result == RunStep.GoesOn) _running[keep++] = t;
            else if (result == RunStep.EndedWithTargetGone) EndedWithTargetGone++;
        }
        _running.RemoveRange(keep, count - keep);
    }

    public void Clear()
    {
        _running.Clear();
        _added.Clear();
    }
}
