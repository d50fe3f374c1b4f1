using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Ui;

namespace Varnhold.Level;

/// <summary>The small building blocks of the game's screens: placed rectangles, stretched children, rounded panels and labels.</summary>
internal static class UiPieces
{
    /// <summary>A child placed at one anchor point of its parent, with a pivot, an offset and a size in canvas pixels.</summary>
    public static GameObject Element(GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(parent.Engine, name, parent.Transform);
        go.AddComponent<UiRect>(r =>
        {
            r.SetAnchors(anchor, anchor);
            r.Pivot = pivot;
            r.Size = size;
        });
        go.Transform.LocalPosition = new Vector3(position, 0f);
        return go;
    }

    /// <summary>A child that fills its parent.</summary>
    public static GameObject Stretch(GameObject parent, string name)
    {
        var go = new GameObject(parent.Engine, name, parent.Transform);
        go.AddComponent<UiRect>().Stretch();
        return go;
    }

    /// <summary>A rounded rectangle in one colour.</summary>
    public static Image Rounded(GameObject go, Color color, float radius) => go.AddComponent<Image>(i =>
    {
        i.Shape = ImageShape.RoundedRectangle;
        i.CornerRadius = radius;
        i.Color = color;
    });

    /// <summary>The dimming behind a page that opens over the game and its screens.</summary>
    public static readonly Color PAGE_DIM = new(0.02f, 0.04f, 0.1f, 0.75f);

    /// <summary>A page's card, its text, its main rows and its other buttons.</summary>
    public static readonly Color PAGE_CARD = new(0.98f, 0.97f, 0.94f);
    public static readonly Color PAGE_INK = new(0.16f, 0.17f, 0.22f);
    public static readonly Color PAGE_ROW = new(0.2f, 0.42f, 0.72f);
    public static readonly Color PAGE_GREY = new(0.45f, 0.47f, 0.52f);

    /// <summary>
    /// A page over everything drawn under <paramref name="sortOrder"/>: its own canvas, fitted
    /// inside the window, and a dim that fills it and takes the presses meant for what is under it:
    /// a click there, beside the page's card, presses <paramref name="beside"/> (the page hooks its
    /// way back to it). The card must take its own clicks.
    /// </summary>
    public static GameObject OverlayPage(string name, int sortOrder, out Button beside)
    {
        var root = new GameObject(name);
        root.AddComponent<Canvas>(c =>
        {
            c.SortOrder = sortOrder;
            c.FitInside = true;
        });
        GameObject dimmed = Stretch(root, "Dim");
        Image dim = dimmed.AddComponent<Image>();
        dim.Color = PAGE_DIM;
        dim.RaycastTarget = true;
        beside = dimmed.AddComponent<Button>();
        beside.Focusable = false;
        return root;
    }

    /// <summary>A grey rounded button hanging from the bottom of <paramref name="card"/>: a page's Back and its neighbours.</summary>
    public static Button BottomButton(GameObject card, string name, string label, Vector2 position, Vector2 size, float fontSize)
    {
        GameObject go = Element(card, name, new(0.5f, 1f), new(0.5f, 0.5f), position, size);
        Rounded(go, PAGE_GREY, 30f);
        Text(Stretch(go, "Label"), label, fontSize, Color.White, bold: true);
        return go.AddComponent<Button>();
    }

    /// <summary>A text label.</summary>
    public static TextLabel Text(GameObject go, string text, float size, Color color, TextAlignment alignment = TextAlignment.Center, bool bold = false) =>
        go.AddComponent<TextLabel>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = alignment;
            t.Bold = bold;
        });
}
