namespace Varnhold.Platform.Services;

/// <summary>Where the frame's keys come from: the real keyboard in a window, a script in tests.</summary>
public interface IKeySource
{
    /// <summary>
    /// Adds the keys held now to <paramref name="down"/> and the keys that went down since the
    /// last sample to <paramref name="pressed"/> (a press and release between two frames counts).
    /// </summary>
    void Sample(ISet<Key> down, ISet<Key> pressed);
}
