namespace Varnhold.Platform.Desktop;

/// <summary>
/// Turns a button's presses and releases, however many arrive between two frames, into one
/// state a frame that the engine can read edges from: a press and a release heard together are
/// held for one frame and let go in the next, so the press and then the release are each seen,
/// in their order. An ordinary press or release is passed on in its own frame. When no events
/// can be heard (or too many came at once), the state polled from the window stands.
/// </summary>
public sealed class PressSequence
{
    /// <summary>How many states may wait: a few quick clicks' worth.</summary>
    public const int MAX_WAITING = 8;

    private readonly Queue<bool> _waiting = new(MAX_WAITING);
    private bool _last;

    /// <summary>States still to be given out, one a frame.</summary>
    public int Waiting => _waiting.Count;

    /// <summary>A press (true) or release (false) heard from the window system.</summary>
    public void Heard(bool down)
    {
        if (down == _last || _waiting.Count >= MAX_WAITING) return;
        _waiting.Enqueue(down);
        _last = down;
    }

    /// <summary>The state for this frame; <paramref name="polled"/> is the button as the window shows it now.</summary>
    public bool Next(bool polled)
    {
        if (_waiting.Count > 0) return _waiting.Dequeue();
        _last = polled;
        return polled;
    }
}
