using System.Numerics;
using System.Text;
using Raylib_cs;
using Varnhold.Platform.Core;
using Varnhold.Platform.Ui;
using Color = Varnhold.Platform.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// Draws the interface's draw list over the world in screen pixels: filled shapes (with bar and
/// radial fills), icons and text. Coordinates are the engine's screen pixels, the window's render
/// size, so a projection of its own is loaded rather than raylib's logical-size one.
/// </summary>
internal sealed unsafe class UiPass : IDisposable
{
    /// <summary>Distance between the tops of two lines of a label, in font heights.</summary>
    public const float LINE_HEIGHT = 1.2f;

    private const int ROUNDED_SEGMENTS = 8;

    private readonly FontCache _fonts;
    private readonly EngineLog _log;
    private readonly HashSet<string> _unknownIcons = new();
    private readonly Vector2[] _fan = new Vector2[UiGeometry.MAX_FAN_POINTS];
    // Pinned, so that raylib can be handed a pointer into it.
    private byte[] _utf8 = GC.AllocateUninitializedArray<byte>(256, pinned: true);
    private uint _lastTexture;
    private int _width, _height;

    public UiPass(string fontFolder, EngineLog log)
    {
        _fonts = new FontCache(fontFolder, log);
        _log = log;
    }

    public void Draw(ReadOnlySpan<UiDrawCommand> commands, int width, int height, ref RenderStats stats)
    {
        if (commands.Length == 0) return;
        _width = width;
        _height = height;
        Rlgl.DrawRenderBatchActive();
        var screen = ScreenSpace.Begin(width, height, depth: 10f);
        _lastTexture = uint.MaxValue;

        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly UiDrawCommand c = ref commands[i];
            if (c.Color.A <= 0f) continue;
            if (c.Kind == UiDrawKind.Text) DrawText(in c, ref stats);
            else DrawShape(in c, ref stats);
            stats.UiCommands++;
        }

        screen.End();
    }

    private void DrawShape(in UiDrawCommand c, ref RenderStats stats)
    {
        if (c.FillAmount <= 0f) return;
        UseTexture(Rlgl.GetTextureIdDefault(), ref stats);
        bool partial = c.FillAmount < 1f;
        if (partial && c.FillMethod == FillMethod.Radial360 && c.Shape != ImageShape.Icon)
        {
            DrawRadial(in c);
            return;
        }
        bool clip = partial && c.FillMethod != FillMethod.Radial360;
        if (clip) BeginClip(c.FilledRect, ref stats);
        ScreenRect r = c.Rect;
        RlColor color = c.Color.ToRaylib();
        switch (c.Shape)
        {
            case ImageShape.Rectangle:
                Raylib.DrawRectangleRec(ToRaylib(r), color);
                break;
            case ImageShape.RoundedRectangle:
                Raylib.DrawRectangleRounded(ToRaylib(r), UiGeometry.Roundness(r, c.CornerRadius), ROUNDED_SEGMENTS, color);
                break;
            case ImageShape.Circle:
                Raylib.DrawEllipse((int)MathF.Round(r.Center.X), (int)MathF.Round(r.Center.Y), r.Width * 0.5f, r.Height * 0.5f, color);
                break;
            case ImageShape.Icon:
                if (!IconPainter.Draw(c.Icon, r, c.Color) && _unknownIcons.Add(c.Icon ?? ""))
                    _log.Warning("No icon named \"" + c.Icon + "\" to draw for " + c.Source + "; it is left out");
                break;
        }
        if (clip) EndClip(ref stats);
    }

    private void DrawRadial(in UiDrawCommand c)
    {
        int n = UiGeometry.RadialFan(c.Rect, c.Shape == ImageShape.Circle, c.RadialStartDegrees, c.RadialSweepDegrees, _fan);
        Vector2 centre = c.Rect.Center;
        RlColor color = c.Color.ToRaylib();
        for (int i = 0; i + 1 < n; i++) Raylib.DrawTriangle(centre, _fan[i], _fan[i + 1], color);
    }

    private void DrawText(in UiDrawCommand c, ref RenderStats stats)
    {
        string? text = c.Text;
        if (string.IsNullOrEmpty(text) || c.FontSize <= 0f) return;
        float size = c.FontSize;
        Font font = _fonts.Get(size, c.Bold);
        ScreenRect r = c.Rect;
        // A line wider than its place is broken between words where the label is tall enough,
        // else drawn smaller, so that it is never cut by the window nor runs over its neighbours
        // (a long level name, a lesson at a large interface size). The place is the label's
        // rectangle as far as it lies inside the window.
        float left = MathF.Max(r.X, 0f), right = _width > 0 ? MathF.Min(r.Right, _width) : r.Right;
        if (right - left < r.Width - 0.5f && right > left) r = new ScreenRect(left, r.Y, right - left, r.Height);
        Font measured = font;
        (text, float fitted) = TextFit.Fit(text, size, r.Width, r.Height, LINE_HEIGHT,
            (line, at) => Raylib.MeasureTextEx(measured, Encode(line), at, 0f).X);
        if (fitted != size)
        {
            size = fitted;
            font = _fonts.Get(size, c.Bold);
        }
        int lines = 1;
        foreach (char ch in text) if (ch == '\n') lines++;
        UseTexture(font.Texture.Id, ref stats);
        RlColor color = c.Color.ToRaylib();

        float lineStep = size * LINE_HEIGHT;
        float blockHeight = size + (lines - 1) * lineStep;
        float y = c.Alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => r.Y,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => r.Bottom - blockHeight,
            _ => r.Y + (r.Height - blockHeight) * 0.5f,
        };

        int start = 0;
        for (int line = 0; line < lines; line++)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            sbyte* utf8 = Encode(text.AsSpan(start, end - start));
            float w = Raylib.MeasureTextEx(font, utf8, size, 0f).X;
            float x = c.Alignment switch
            {
                TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => r.X,
                TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => r.Right - w,
                _ => r.X + (r.Width - w) * 0.5f,
            };
            // Whole pixels keep the glyphs sharp.
            Raylib.DrawTextEx(font, utf8, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0f, color);
            y += lineStep;
            start = end + 1;
        }
    }

    /// <summary>
    /// A line of text in the bottom left corner (clear of the game's counters along the top), white on a dark band, straight onto the window after
    /// the antialiasing pass so that it stays crisp: the frame-time figures.
    /// </summary>
    public void DrawOverlay(string text, int width, int height, float dpiScale, ref RenderStats stats)
    {
        float size = 16f * Math.Clamp(dpiScale, 1f, 4f), pad = size * 0.4f;
        Font font = _fonts.Get(size, bold: false);
        var screen = ScreenSpace.Begin(width, height, depth: 1f);
        sbyte* utf8 = Encode(text);
        Vector2 extent = Raylib.MeasureTextEx(font, utf8, size, 0f);
        float band = MathF.Ceiling(size + 2f * pad), top = height - band;
        Raylib.DrawRectangleRec(new Rectangle(0f, top, MathF.Ceiling(extent.X + 2f * pad), band), new RlColor(0, 0, 0, 170));
        Rlgl.DrawRenderBatchActive();
        Raylib.DrawTextEx(font, utf8, new Vector2(MathF.Round(pad), MathF.Round(top + pad)), size, 0f, RlColor.White);
        screen.End();
        stats.DrawCalls += 2;
    }

    /// <summary>The text as a zero-terminated UTF-8 string in a buffer kept between calls.</summary>
    private sbyte* Encode(ReadOnlySpan<char> text)
    {
        int need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < need) _utf8 = GC.AllocateUninitializedArray<byte>(Math.Max(need, _utf8.Length * 2), pinned: true);
        int n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        fixed (byte* p = _utf8) return (sbyte*)p;
    }

    /// <summary>Counts a draw call each time the batch has to switch texture.</summary>
    private void UseTexture(uint id, ref RenderStats stats)
    {
        if (id == _lastTexture) return;
        _lastTexture = id;
        stats.DrawCalls++;
    }

    private void BeginClip(ScreenRect r, ref RenderStats stats)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = (int)MathF.Ceiling(r.Right) - x, h = (int)MathF.Ceiling(r.Bottom) - y;
        // OpenGL counts scissor rows from the bottom of the window.
        Rlgl.Scissor(x, _height - (y + h), Math.Max(0, w), Math.Max(0, h));
        stats.DrawCalls++;
    }

    private static void EndClip(ref RenderStats stats)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        stats.DrawCalls++;
    }

    private static Rectangle ToRaylib(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    public void Dispose() => _fonts.Dispose();
}
