using Varnhold.Platform.Ui;

namespace Varnhold.Platform.Desktop;

/// <summary>Compares interface draw lists by what they put on screen.</summary>
internal static class UiDrawCommands
{
    /// <summary>True when the two lists draw the same picture: every command's kind, place, colour, shape, fill and text alike.</summary>
    public static bool SameLook(ReadOnlySpan<UiDrawCommand> a, ReadOnlySpan<UiDrawCommand> b)
    {
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++)
            if (!SameLook(in a[i], in b[i])) return false;
        return true;
    }

    public static bool SameLook(in UiDrawCommand a, in UiDrawCommand b) =>
        a.Kind == b.Kind && a.Rect.Equals(b.Rect) && a.Color.Equals(b.Color) && a.Shape == b.Shape && a.CornerRadius == b.CornerRadius &&
        a.FillAmount == b.FillAmount && a.FillMethod == b.FillMethod && a.FillOrigin == b.FillOrigin && a.FillClockwise == b.FillClockwise &&
        a.FontSize == b.FontSize && a.Alignment == b.Alignment && a.Bold == b.Bold &&
        string.Equals(a.Icon, b.Icon, StringComparison.Ordinal) && string.Equals(a.Text, b.Text, StringComparison.Ordinal);
}
