using System.Numerics;
using Raylib_cs;
using Varnhold.Platform.Ui;
using Color = Varnhold.Platform.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// Draws the interface's icons, the pictures the game gave <see cref="Icons"/>, in the largest
/// square of their rectangle, in their own colours multiplied by the image's colour (white shows
/// them as they are).
/// </summary>
internal static class IconPainter
{
    private const int RING_SEGMENTS = 32;
    private const int CORNER_SEGMENTS = 6;

    /// <summary>Draws a known icon; false for a name no picture was given for.</summary>
    public static bool Draw(string? name, ScreenRect rect, Color tint)
    {
        IconPicture? picture = Icons.Find(name);
        if (picture is null) return false;
        float side = MathF.Min(rect.Width, rect.Height);
        if (side <= 0f) return true;
        var box = new Box(rect.Center - new Vector2(side, side) * 0.5f, side, tint);
        foreach (IconShape s in picture.Shapes) Draw(box, s);
        return true;
    }

    private static void Draw(Box b, IconShape s)
    {
        RlColor color = b.C(s.Color);
        switch (s.Kind)
        {
            case IconShapeKind.Circle:
                Raylib.DrawCircleV(b.P(s.A), b.S(s.Radius), color);
                break;
            case IconShapeKind.Ring:
                Raylib.DrawRing(b.P(s.A), b.S(s.Radius), b.S(s.Outer), 0f, 360f, RING_SEGMENTS, color);
                break;
            case IconShapeKind.Rectangle:
                Raylib.DrawRectangleRec(b.R(s.A, s.B), color);
                break;
            case IconShapeKind.RoundedRectangle:
                Raylib.DrawRectangleRounded(b.R(s.A, s.B), s.Roundness, CORNER_SEGMENTS, color);
                break;
            case IconShapeKind.Triangle:
                Raylib.DrawTriangle(b.P(s.A), b.P(s.B), b.P(s.C), color);
                break;
            case IconShapeKind.Fan:
                IReadOnlyList<Vector2> outline = s.Outline ?? Array.Empty<Vector2>();
                Vector2 centre = b.P(s.A);
                for (int i = 0; i + 1 < outline.Count; i++) Raylib.DrawTriangle(centre, b.P(outline[i]), b.P(outline[i + 1]), color);
                break;
        }
    }

    /// <summary>The icon's square: points and sizes in its own 0–1 units, colours tinted.</summary>
    private readonly struct Box
    {
        private readonly Vector2 _origin;
        private readonly float _side;
        private readonly Color _tint;

        public Box(Vector2 origin, float side, Color tint)
        {
            _origin = origin;
            _side = side;
            _tint = tint;
        }

        public Vector2 P(Vector2 p) => _origin + p * _side;
        public float S(float v) => v * _side;
        public Rectangle R(Vector2 at, Vector2 size) => new(_origin.X + at.X * _side, _origin.Y + at.Y * _side, size.X * _side, size.Y * _side);
        public RlColor C(Color c) => new Color(c.R * _tint.R, c.G * _tint.G, c.B * _tint.B, c.A * _tint.A).ToRaylib();
    }
}
