using System.Collections;

namespace Varnhold.Platform.Core;

/// <summary>A routine started on a behaviour: an iterator advanced once a frame.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Behaviour Owner { get; }
    internal IEnumerator Body { get; }
    internal float WaitUntil;
    internal bool Waiting;
    internal int StartFrame;

    /// <summary>False once the routine has run to its end, failed or been stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>Yield this from a routine to wait that many seconds of game time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}
