using Raylib_cs;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// The interface's TTF fonts, regular and bold, rasterised at a few sizes and drawn at any size
/// from the nearest one at least as big (mipmapped, so smaller text stays smooth). Tweened text
/// changes size every frame; loading a font per size would stall on each one. Without the font
/// files it falls back to raylib's own font and says so once.
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    public const string REGULAR_FILE = "DejaVuSans.ttf";
    public const string BOLD_FILE = "DejaVuSans-Bold.ttf";

    /// <summary>Sizes the atlases are rasterised at, in pixels.</summary>
    public static readonly int[] BASE_SIZES = { 16, 32, 64, 128, 256 };

    private readonly string _folder;
    private readonly EngineLog _log;
    private readonly Font?[] _fonts = new Font?[BASE_SIZES.Length * 2];
    private readonly bool[] _missing = new bool[2];
    private int[]? _codepoints;

    public FontCache(string folder, EngineLog log)
    {
        _folder = folder;
        _log = log;
    }

    /// <summary>The font to draw text of <paramref name="pixelSize"/> with.</summary>
    public Font Get(float pixelSize, bool bold)
    {
        int style = bold ? 1 : 0;
        if (_missing[style]) return Raylib.GetFontDefault();
        int slot = BASE_SIZES.Length - 1;
        for (int i = 0; i < BASE_SIZES.Length; i++)
        {
            if (BASE_SIZES[i] >= pixelSize)
            {
                slot = i;
                break;
            }
        }
        int index = style * BASE_SIZES.Length + slot;
        if (_fonts[index] is Font cached) return cached;

        string path = Path.Combine(_folder, bold ? BOLD_FILE : REGULAR_FILE);
        if (!File.Exists(path))
        {
            _missing[style] = true;
            _log.Warning("Font " + path + " is missing; text is drawn in raylib's built-in font");
            return Raylib.GetFontDefault();
        }
        int[] codepoints = _codepoints ??= Codepoints();
        Font? loaded = Rasterise(path, BASE_SIZES[slot], codepoints);
        if (loaded is not Font font)
        {
            _missing[style] = true;
            _log.Warning("Font " + path + " could not be read; text is drawn in raylib's built-in font");
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        _fonts[index] = font;
        return font;
    }

    /// <summary>
    /// The font at one size, as raylib's LoadFontEx makes it (the glyphs rasterised into one atlas
    /// with 4 pixels between them), except that the atlas's mipmaps are made on the CPU before it
    /// goes to the GPU. Mesa's software renderer takes a tenth of a second for its first
    /// glGenerateMipmap, which was most of the text's share of the start-up.
    /// </summary>
    private static Font? Rasterise(string path, int size, int[] codepoints)
    {
        const int PADDING = 4;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(bytes, data.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, PADDING, 0);
        Raylib.ImageMipmaps(&atlas);
        Texture2D texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = codepoints.Length,
            GlyphPadding = PADDING,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        if (texture.Id != 0) return font;
        Raylib.UnloadFont(font);
        return null;
    }

    /// <summary>Printable ASCII, Latin-1, and the typographic marks and arrows the game's texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715 });
        return list.ToArray();
    }

    public void Dispose()
    {
        for (int i = 0; i < _fonts.Length; i++)
        {
            if (_fonts[i] is Font f) Raylib.UnloadFont(f);
            _fonts[i] = null;
        }
    }
}
