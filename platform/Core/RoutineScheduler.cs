using System.Collections;

namespace Varnhold.Platform.Core;

/// <summary>
/// Advances routines once a frame. A routine's first step runs at once when it is started;
/// a yielded <see cref="WaitForSeconds"/> suspends it until that much game time has passed, and
/// anything else yielded suspends it until the next frame.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Engine _engine;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _added = new();

    internal RoutineScheduler(Engine engine) => _engine = engine;

    /// <summary>
    /// Routines found still running for an owner that had been destroyed (its scene replaced, or
    /// the object itself), stopped before their next step so that they touch nothing that is gone.
    /// Destroying an owner stops its routines, so this stays 0 unless that path is missed.
    /// </summary>
    public int StoppedWithOwnerGone { get; private set; }

    /// <summary>Routines not yet ended.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (Routine r in _routines) if (r.IsRunning) n++;
            foreach (Routine r in _added) if (r.IsRunning) n++;
            return n;
        }
    }

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.IsActiveAndEnabled)
        {
            _engine.Log.Warning("Coroutine couldn't be started because the game object '" + owner.Name + "' is inactive!");
            r.IsRunning = false;
            return r;
        }
        r.StartFrame = _engine.Time.FrameCount;
        Step(r);
        if (r.IsRunning) _added.Add(r);
        return r;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (Routine r in _routines) if (r.Owner == owner) r.IsRunning = false;
        foreach (Routine r in _added) if (r.Owner == owner) r.IsRunning = false;
    }

    internal void Stop(Routine routine) => routine.IsRunning = false;

    /// <summary>Advances every routine whose wait has elapsed (routines started this frame wait for the next).</summary>
    internal void Tick()
    {
        // Routines started before this frame began take part in it; those started during it wait for the next.
        int frame = _engine.Time.FrameCount;
        for (int i = 0; i < _added.Count; i++)
        {
            if (_added[i].StartFrame < frame)
            {
                _routines.Add(_added[i]);
                _added.RemoveAt(i);
                i--;
            }
        }
        float now = _engine.Time.Time;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = _routines[i];
            if (!r.IsRunning) continue;
            if (r.Waiting && now < r.WaitUntil) continue;
            if (!r.Owner.IsAlive)
            {
                r.IsRunning = false;
                StoppedWithOwnerGone++;
                _engine.Log.Warning("A routine of the destroyed object '" + r.Owner.Name + "' was still running; it was stopped before its next step");
                continue;
            }
            Step(r);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
        _routines.AddRange(_added);
        _added.Clear();
    }

    private void Step(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            // A failing routine ends alone; the others go on.
            _engine.Log.Error(e.GetBaseException().GetType().Name + ": " + e.GetBaseException().Message + "\n" + e.StackTrace);
            r.IsRunning = false;
            return;
        }
        if (!more)
        {
            r.IsRunning = false;
            return;
        }
        if (r.Body.Current is WaitForSeconds w)
        {
            r.Waiting = true;
            r.WaitUntil = _engine.Time.Time + w.Seconds;
        }
        else
        {
            r.Waiting = false;
        }
    }

    internal void Clear()
    {
        _routines.Clear();
        _added.Clear();
    }
}
