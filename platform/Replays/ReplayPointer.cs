using System.Numerics;
using Varnhold.Platform.Services;

namespace Varnhold.Platform.Replays;

/// <summary>
/// Plays a replay's input back: the frame being played gives the pointer, the keys, the gamepad
/// and the window's focus. A frame read at another engine frame index than it was recorded at
/// means the run has parted from the recording; the first such frame is kept so the player can
/// say where.
/// </summary>
public sealed class ReplayPointer : IPointerSource, IKeySource, IGamepadSource
{
    private static readonly Key[] KEYS = Enum.GetValues<Key>();

    private readonly IReadOnlyList<ReplayFrame> _frames;

    public ReplayPointer(IReadOnlyList<ReplayFrame> frames) => _frames = frames;

    /// <summary>The index, in the replay, of the frame being played.</summary>
    public int Index { get; set; }

    /// <summary>The replay index of the first frame read at another engine frame than recorded, or -1.</summary>
    public int FirstMismatch { get; private set; } = -1;

    /// <summary>The engine frame index at <see cref="FirstMismatch"/>.</summary>
    public int MismatchEngineFrame { get; private set; }

    /// <summary>Whether the window had the keyboard focus in the frame being played.</summary>
    public bool IsFocused => !InRange || _frames[Index].Focused;

    private bool InRange => Index >= 0 && Index < _frames.Count;

    public PointerSample Sample(int frame)
    {
        if (!InRange) return new PointerSample(Vector2.Zero, false);
        ReplayFrame f = _frames[Index];
        if (f.Frame != frame && FirstMismatch < 0)
        {
            FirstMismatch = Index;
            MismatchEngineFrame = frame;
        }
        return new PointerSample(new Vector2(f.X, f.Y), f.IsDown, f.SecondaryPressed);
    }

    void IKeySource.Sample(ISet<Key> down, ISet<Key> pressed)
    {
        if (!InRange) return;
        ReplayFrame f = _frames[Index];
        if ((f.KeysDown | f.KeysPressed) == 0) return;
        foreach (Key k in KEYS)
        {
            ulong bit = 1UL << (int)k;
            if ((f.KeysDown & bit) != 0) down.Add(k);
            if ((f.KeysPressed & bit) != 0) pressed.Add(k);
        }
    }

    GamepadSample IGamepadSource.Sample()
    {
        if (!InRange) return default;
        ReplayFrame f = _frames[Index];
        return new GamepadSample(f.PadDown, f.PadPressed, f.StickX, f.StickY);
    }
}
