namespace Varnhold.Platform.Services;

/// <summary>Keys driven by a test or script: hold, release, or tap (down for the next frame only).</summary>
public sealed class ScriptedKeys : IKeySource, ITextSource
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _taps = new();
    private string _typed = "";

    /// <summary>Types <paramref name="text"/>, seen in the next frame.</summary>
    public void Type(string text) => _typed += text;

    public string TakeTyped()
    {
        string t = _typed;
        _typed = "";
        return t;
    }

    /// <summary>Holds a key from the next frame on.</summary>
    public void Hold(Key key) => _held.Add(key);

    /// <summary>Lets a held key go from the next frame on.</summary>
    public void Release(Key key) => _held.Remove(key);

    /// <summary>Presses the keys for the next frame alone, as a quick stroke does (together, for a chord such as Alt+Enter).</summary>
    public void Tap(params Key[] keys)
    {
        foreach (Key k in keys) _taps.Add(k);
    }

    public void Sample(ISet<Key> down, ISet<Key> pressed)
    {
        foreach (Key k in _held) down.Add(k);
        foreach (Key k in _taps)
        {
            down.Add(k);
            pressed.Add(k);
        }
        _taps.Clear();
    }
}
