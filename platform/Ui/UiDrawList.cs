namespace Varnhold.Platform.Ui;

/// <summary>
/// The interface as a flat list of draw commands in drawing order: canvases by sort order, then
/// each canvas's tree depth first, parents before children, an image before a label on the same
/// object. The storage is kept from frame to frame, so a steady interface allocates nothing.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _items = new UiDrawCommand[64];

    /// <summary>Number of commands in the list.</summary>
    public int Count { get; private set; }

    /// <summary>The command at <paramref name="index"/>, in drawing order.</summary>
    public ref readonly UiDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
                throw new ArgumentOutOfRangeException(nameof(index), "Draw command " + index + " asked for; the list holds " + Count + ".");
            return ref _items[index];
        }
    }

    /// <summary>Every command, in drawing order.</summary>
    public ReadOnlySpan<UiDrawCommand> Commands => _items.AsSpan(0, Count);

    internal void Clear()
    {
        // Drop the old references so destroyed elements are not kept alive by the list.
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    internal ref UiDrawCommand Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        return ref _items[Count++];
    }
}
