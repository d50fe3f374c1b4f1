namespace Varnhold.Platform.Services;

/// <summary>The keyboard as the frame sees it: read once at the start of the frame, like the pointer.</summary>
public sealed class KeyboardInput
{
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _before = new();

    /// <summary>True while the key is held.</summary>
    public bool IsDown(Key key) => _down.Contains(key);

    /// <summary>True in the frame the key went down.</summary>
    public bool WasPressed(Key key) => _pressed.Contains(key);

    /// <summary>
    /// True when either Alt key is held or went down this frame: a chord struck quicker than a
    /// frame (Alt+F4 in one stroke) has its Alt let go again before the frame looks.
    /// </summary>
    public bool Alt => IsDown(Key.LeftAlt) || IsDown(Key.RightAlt) || WasPressed(Key.LeftAlt) || WasPressed(Key.RightAlt);

    /// <summary>True when either Control key is held or went down this frame, as <see cref="Alt"/>.</summary>
    public bool Control => IsDown(Key.LeftControl) || IsDown(Key.RightControl) || WasPressed(Key.LeftControl) || WasPressed(Key.RightControl);

    /// <summary>True when either Super (Cmd, Windows) key is held or went down this frame, as <see cref="Alt"/>.</summary>
    public bool Super => IsDown(Key.LeftSuper) || IsDown(Key.RightSuper) || WasPressed(Key.LeftSuper) || WasPressed(Key.RightSuper);

    /// <summary>True when either Shift key is held or went down this frame.</summary>
    public bool Shift => IsDown(Key.LeftShift) || IsDown(Key.RightShift) || WasPressed(Key.LeftShift) || WasPressed(Key.RightShift);

    /// <summary>The keys held now, as the source gave them.</summary>
    public IReadOnlySet<Key> Down => _down;

    /// <summary>The keys that went down this frame.</summary>
    public IReadOnlySet<Key> Pressed => _pressed;

    /// <summary>The characters typed since the last frame (empty from a source that gives none).</summary>
    public string Typed { get; private set; } = "";

    /// <summary>Takes this frame's keys from the source.</summary>
    public void Read(IKeySource source)
    {
        Typed = source is ITextSource text ? text.TakeTyped() : "";
        _before.Clear();
        _before.UnionWith(_down);
        _down.Clear();
        _pressed.Clear();
        source.Sample(_down, _pressed);
        // A key held now that was not held before went down, whether or not the source said so.
        foreach (Key k in _down)
            if (!_before.Contains(k)) _pressed.Add(k);
    }
}
