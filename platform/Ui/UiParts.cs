/*
 * Resolves an object's UI components into one snapshot that the layout code passes around by
 * reference and reads instead of searching the component list again. The snapshot does not follow
 * later changes, so a component added or destroyed afterwards shows up only in a new call to Of.
 */
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Ui;

/// <summary>The UI components of one object, gathered in a single pass over its component list.</summary>
internal readonly struct UiParts
{
    /// <summary>
    /// Null means no live component of that kind, and UiLayout gives it a meaning: no Rect fills
    /// the parent, no Panel is placed by its anchors.
    /// </summary>
    public readonly UiRect? Rect;
    public readonly WorldPanel? Panel;
    public readonly Image? Image;
    public readonly TextLabel? Text;
    public readonly CanvasGroup? Group;
    public readonly Button? Button;
    public readonly Canvas? Canvas;

    private UiParts(UiRect? rect, WorldPanel? panel, Image? image, TextLabel? text, CanvasGroup? group, Button? button, Canvas? canvas)
    {
        Rect = rect;
        Panel = panel;
        Image = image;
        Text = text;
        Group = group;
        Button = button;
        Canvas = canvas;
    }

    /// <summary>The first live component of each UI kind on <paramref name="obj"/>; indexes the list so that nothing is allocated.</summary>
    public static UiParts Of(GameObject obj)
    {
        UiRect? rect = null;
        WorldPanel? panel = null;
        Image? image = null;
        TextLabel? text = null;
        CanvasGroup? group = null;
        Button? button = null;
        Canvas? canvas = null;
        IReadOnlyList<Component> list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            // Skipping before the switch keeps a dead component from taking a slot: a dead Image
            // followed by a live one yields the live one.
            if (!c.IsAlive) continue;
            switch (c)
            {
                // Assigning only while the local is null lets list order decide between
                // duplicates; components of other types match no case and are ignored.
                case UiRect r: rect ??= r; break;
                case WorldPanel p: panel ??= p; break;
                case Image im: image ??= im; break;
                case TextLabel t: text ??= t; break;
                case CanvasGroup g: group ??= g; break;
                case Button b: button ??= b; break;
                case Canvas cv: canvas ??= cv; break;
            }
        }
        return new UiParts(rect, panel, image, text, group, button, canvas);
    }
}
