namespace Varnhold.Platform.Desktop;

/// <summary>
/// Turns the keys' presses and releases, however many arrive between two frames, into the held
/// and pressed keys of each frame, so that every stroke is seen once and in its order:
/// <list type="bullet">
/// <item>a key let go in a frame still counts as held in that frame, so a chord struck quicker
/// than a frame (Alt+F4, with Alt up again before the frame looks) has its modifier held with
/// its key, even when the modifier went down a frame earlier;</item>
/// <item>a key struck again in a frame where it was already pressed waits, with everything heard
/// after it, for the next frame: Tab Tab in one burst moves the focus twice.</item>
/// </list>
/// Keys are the window system's numbers (raylib's, which are GLFW's).
/// </summary>
public sealed class KeySequence
{
    /// <summary>How many events may wait: a burst of quick strokes' worth.</summary>
    public const int MAX_WAITING = 64;

    private readonly Queue<(int key, bool down)> _waiting = new();
    private readonly HashSet<int> _held = new();

    /// <summary>Events still to be given out in later frames.</summary>
    public int Waiting => _waiting.Count;

    /// <summary>A press (true) or release (false) heard from the window system.</summary>
    public void Heard(int key, bool down)
    {
        if (_waiting.Count < MAX_WAITING) _waiting.Enqueue((key, down));
    }

    /// <summary>
    /// This frame's keys: those held at any moment of it into <paramref name="down"/>, those that
    /// went down in it into <paramref name="pressed"/>.
    /// </summary>
    public void Next(ISet<int> down, ISet<int> pressed)
    {
        down.UnionWith(_held);
        while (_waiting.Count > 0)
        {
            (int key, bool isDown) = _waiting.Peek();
            if (isDown)
            {
                if (pressed.Contains(key)) break;
                pressed.Add(key);
                down.Add(key);
                _held.Add(key);
            }
            else _held.Remove(key);
            _waiting.Dequeue();
        }
    }

    /// <summary>
    /// With nothing waiting, lets go of the held keys the window no longer shows held, so that a
    /// release the window system never delivered cannot hold a key for ever.
    /// </summary>
    public void Settle(Func<int, bool> isDown)
    {
        if (_waiting.Count == 0) _held.RemoveWhere(k => !isDown(k));
    }
}
