using System.Numerics;
using Varnhold.Platform.Services;

namespace Varnhold.Platform.Replays;

/// <summary>
/// Plays a replay's pointer back: the frame being played gives the sample. A frame read at
/// another engine frame index than it was recorded at means the run has parted from the
/// recording; the first such frame is kept so the player can say where.
/// </summary>
public sealed class ReplayPointer : IPointerSource
{
    private readonly IReadOnlyList<ReplayFrame> _frames;

    public ReplayPointer(IReadOnlyList<ReplayFrame> frames) => _frames = frames;

    /// <summary>The index, in the replay, of the frame being played.</summary>
    public int Index { get; set; }

    /// <summary>The replay index of the first frame read at another engine frame than recorded, or -1.</summary>
    public int FirstMismatch { get; private set; } = -1;

    /// <summary>The engine frame index at <see cref="FirstMismatch"/>.</summary>
    public int MismatchEngineFrame { get; private set; }

    public PointerSample Sample(int frame)
    {
        if (Index < 0 || Index >= _frames.Count) return new PointerSample(Vector2.Zero, false);
        ReplayFrame f = _frames[Index];
        if (f.Frame != frame && FirstMismatch < 0)
        {
            FirstMismatch = Index;
            MismatchEngineFrame = frame;
        }
        return new PointerSample(new Vector2(f.X, f.Y), f.IsDown);
    }
}
