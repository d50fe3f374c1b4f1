namespace Varnhold.Platform.Services;

/// <summary>Where the frame's pointer comes from: the mouse or touch in a window, a script in tests.</summary>
public interface IPointerSource
{
    PointerSample Sample(int frame);
}
