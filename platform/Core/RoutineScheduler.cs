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
    private readonly FrameRunList<Routine> _routines = new(static r => r.StartFrame, static r => r.IsRunning);
    private readonly Func<Routine, RunStep> _advance;

    internal RoutineScheduler(Engine engine)
    {
        _engine = engine;
        _advance = Advance;
    }

    /// <summary>
    /// Routines found still running for an owner that had been destroyed (its scene replaced, or
    /// the object itself), stopped before their next step so that they touch nothing that is gone.
    /// Destroying an owner stops its routines, so this stays 0 unless that path is missed.
    /// </summary>
    public int StoppedWithOwnerGone => _routines.EndedWithTargetGone;

    /// <summary>Routines not yet ended.</summary>
    public int Count => _routines.Count;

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
        if (r.IsRunning) _routines.Add(r);
        return r;
    }

    internal void StopAll(Behaviour owner) => _routines.ForEach(owner, static (r, owner) =>
    {
        if (r.Owner == owner) r.IsRunning = false;
    });

    internal void Stop(Routine routine) => routine.IsRunning = false;

    /// <summary>Advances every routine whose wait has elapsed (routines started this frame wait for the next).</summary>
    internal void Tick() => _routines.Run(_engine.Time.FrameCount, _advance);

    private RunStep Advance(Routine r)
    {
        if (!r.IsRunning) return RunStep.Ended;
        if (r.Waiting && _engine.Time.Time < r.WaitUntil) return RunStep.GoesOn;
        if (!r.Owner.IsAlive)
        {
            r.IsRunning = false;
            _engine.Log.Warning("A routine of the destroyed object '" + r.Owner.Name + "' was still running; it was stopped before its next step");
            return RunStep.EndedWithTargetGone;
        }
        Step(r);
        return r.IsRunning ? RunStep.GoesOn : RunStep.Ended;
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

    internal void Clear() => _routines.Clear();
}
