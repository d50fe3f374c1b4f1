using System.Numerics;

namespace Varnhold.Platform.Services;

/// <summary>
/// A pointer that tests and scripts drive: press, move and release at screen points. Each call
/// changes what the next frames read; a press and a release need separate frames to be seen.
/// </summary>
public sealed class ScriptedPointer : IPointerSource
{
    private Vector2 _position;
    private bool _down;
    private bool _secondary;

    public void Press(float x, float y)
    {
        _position = new Vector2(x, y);
        _down = true;
    }

    public void MoveTo(float x, float y) => _position = new Vector2(x, y);

    public void Release(float x, float y)
    {
        _position = new Vector2(x, y);
        _down = false;
    }

    public void Release() => _down = false;

    /// <summary>A right click in the next frame (it is over after that frame).</summary>
    public void SecondaryPress() => _secondary = true;

    public bool IsDown => _down;
    public Vector2 Position => _position;

    public PointerSample Sample(int frame)
    {
        var s = new PointerSample(_position, _down, _secondary);
        _secondary = false;
        return s;
    }
}
