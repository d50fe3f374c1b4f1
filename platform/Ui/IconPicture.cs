using System.Numerics;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Ui;

/// <summary>The kinds of flat shape an <see cref="IconPicture"/> is made of.</summary>
public enum IconShapeKind { Circle, Ring, Rectangle, RoundedRectangle, Triangle, Fan }

/// <summary>
/// One shape of an icon, in the icon's square: points and sizes in 0–1 units, y down. A circle
/// uses <see cref="A"/> and <see cref="Radius"/>; a ring also <see cref="Outer"/>; a rectangle
/// its corner <see cref="A"/> and size <see cref="B"/> (rounded by <see cref="Roundness"/>); a
/// triangle <see cref="A"/>, <see cref="B"/>, <see cref="C"/>; a fan the triangles from
/// <see cref="A"/> to each pair of neighbours along <see cref="Outline"/>.
/// </summary>
public sealed record IconShape(IconShapeKind Kind, Color Color, Vector2 A, Vector2 B = default, Vector2 C = default,
    float Radius = 0f, float Outer = 0f, float Roundness = 0f, IReadOnlyList<Vector2>? Outline = null);

/// <summary>
/// A picture made of flat shapes, drawn in the largest square of an image's rectangle in the
/// order they were added, each in its own colour multiplied by the image's. Icons are pictures
/// rather than files, so there is nothing to lose or load and any size stays sharp.
/// </summary>
public sealed class IconPicture
{
    private readonly List<IconShape> _shapes = new();

    /// <summary>The shapes, back to front.</summary>
    public IReadOnlyList<IconShape> Shapes => _shapes;

    public IconPicture Circle(float x, float y, float radius, Color color) =>
        Add(new IconShape(IconShapeKind.Circle, color, new Vector2(x, y), Radius: radius));

    public IconPicture Ring(float x, float y, float inner, float outer, Color color) =>
        Add(new IconShape(IconShapeKind.Ring, color, new Vector2(x, y), Radius: inner, Outer: outer));

    public IconPicture Rectangle(float x, float y, float width, float height, Color color) =>
        Add(new IconShape(IconShapeKind.Rectangle, color, new Vector2(x, y), new Vector2(width, height)));

    /// <param name="roundness">0 square corners to 1 fully round ends, of the shorter side.</param>
    public IconPicture RoundedRectangle(float x, float y, float width, float height, float roundness, Color color) =>
        Add(new IconShape(IconShapeKind.RoundedRectangle, color, new Vector2(x, y), new Vector2(width, height), Roundness: roundness));

    /// <summary>A triangle; its corners go counter-clockwise on screen (y down), as the renderer fills them.</summary>
    public IconPicture Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) =>
        Add(new IconShape(IconShapeKind.Triangle, color, a, b, c));

    /// <summary>A shape filled from <paramref name="centre"/> to its outline (a closed outline repeats its first point).</summary>
    public IconPicture Fan(Vector2 centre, IReadOnlyList<Vector2> outline, Color color) =>
        Add(new IconShape(IconShapeKind.Fan, color, centre, Outline: outline.ToArray()));

    private IconPicture Add(IconShape shape)
    {
        _shapes.Add(shape);
        return this;
    }
}

/// <summary>
/// The icons an <see cref="Image"/> may name, given by the game before it builds its interface.
/// </summary>
public static class Icons
{
    private static readonly Dictionary<string, IconPicture> Pictures = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>The names known so far, in the order they were given.</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            lock (Gate) return Pictures.Keys.ToArray();
        }
    }

    /// <summary>Gives <paramref name="name"/> its picture; giving the same picture again does nothing, another one is refused.</summary>
    public static void Add(string name, IconPicture picture)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(picture);
        lock (Gate)
        {
            if (Pictures.TryGetValue(name, out IconPicture? known))
            {
                if (!ReferenceEquals(known, picture)) throw new ArgumentException("the icon \"" + name + "\" already has a picture", nameof(name));
                return;
            }
            Pictures.Add(name, picture);
        }
    }

    /// <summary>The picture of an icon, or null when no icon has that name.</summary>
    public static IconPicture? Find(string? name)
    {
        if (name is null) return null;
        lock (Gate) return Pictures.GetValueOrDefault(name);
    }
}
