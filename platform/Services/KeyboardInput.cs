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

    /// <summary>True when either Alt key is held.</summary>
    public bool Alt => IsDown(Key.LeftAlt) || IsDown(Key.RightAlt);

    /// <summary>True when either Control key is held.</summary>
    public bool Control => IsDown(Key.LeftControl) || IsDown(Key.RightControl);

    /// <summary>True when either Super (Cmd, Windows) key is held.</summary>
    public bool Super => IsDown(Key.LeftSuper) || IsDown(Key.RightSuper);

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
