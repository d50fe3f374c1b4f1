using System.Globalization;

namespace Varnhold.Platform.Desktop;

/// <summary>A window size in pixels, as <c>--window WIDTHxHEIGHT</c> gives it.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    /// <summary>The portrait window the game is laid out for.</summary>
    public static readonly WindowSize Default = new(540, 960);

    public const int MIN_SIDE = 64;
    public const int MAX_SIDE = 16384;

    /// <summary>Reads "540x960" (also with "X" or "×"); the message of the exception says what is wrong.</summary>
    public static WindowSize Parse(string text)
    {
        if (TryParse(text, out WindowSize size, out string? error)) return size;
        throw new FormatException(error);
    }

    public static bool TryParse(string? text, out WindowSize size, out string? error)
    {
        size = default;
        string shown = text ?? "";
        string[] parts = shown.Trim().Split('x', 'X', '×');
        if (parts.Length != 2 ||
            !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            error = $"expected WIDTHxHEIGHT in pixels such as 540x960, got \"{shown}\"";
            return false;
        }
        if (w < MIN_SIDE || h < MIN_SIDE || w > MAX_SIDE || h > MAX_SIDE)
        {
            error = $"each side must be between {MIN_SIDE} and {MAX_SIDE} pixels, got {w}x{h}";
            return false;
        }
        size = new WindowSize(w, h);
        error = null;
        return true;
    }

    public override string ToString() => Width.ToString(CultureInfo.InvariantCulture) + "x" + Height.ToString(CultureInfo.InvariantCulture);
}
