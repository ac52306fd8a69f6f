using System.Numerics;
using Pennaroc.Desktop.Rendering;
using Raylib_cs;

namespace Pennaroc.Desktop.Ui;

/// <summary>One font atlas at one pixel size, with a quick codepoint → glyph table.</summary>
internal sealed unsafe class FontFace : IGlyphMetrics
{
    private const int TableSize = 0x2800;
    private readonly short[] _index = new short[TableSize];
    private readonly float[] _advance;
    private readonly int _fallback;

    public FontFace(Font font)
    {
        Font = font;
        BaseSize = font.BaseSize;
        _advance = new float[font.GlyphCount];
        Array.Fill(_index, (short)-1);
        _fallback = 0;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            _advance[i] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            if (g.Value >= 0 && g.Value < TableSize) _index[g.Value] = (short)i;
            if (g.Value == '?') _fallback = i;
        }
    }

    public Font Font { get; }
    public int BaseSize { get; }

    public int GlyphIndex(int codepoint)
    {
        if (codepoint >= 0 && codepoint < TableSize)
        {
            int i = _index[codepoint];
            if (i >= 0) return i;
        }
        return _fallback;
    }

    public float Advance(int codepoint)
    {
        // Non-breaking and thin spaces measure like a space.
        if (codepoint == 0xA0 || codepoint == 0x2009) codepoint = ' ';
        return _advance.Length == 0 ? BaseSize * 0.5f : _advance[GlyphIndex(codepoint)];
    }

    /// <summary>The width of a one-line text drawn at <paramref name="pixelSize"/>.</summary>
    public float Width(string text, float pixelSize)
    {
        float w = 0f;
        foreach (char c in text) w += Advance(c);
        return w * pixelSize / Math.Max(1, BaseSize);
    }

    /// <summary>Draws text[start..start+length] with its top left at (x, y), scaled to <paramref name="pixelSize"/>.</summary>
    public void Draw(string text, int start, int length, float x, float y, float pixelSize, Color tint)
    {
        if (Font.GlyphCount == 0) return;
        float scale = pixelSize / BaseSize;
        float pad = Font.GlyphPadding;
        int end = start + length;
        for (int i = start; i < end; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp == '\r') continue;
            int g = GlyphIndex(cp);
            if (cp != ' ' && cp != 0xA0)
            {
                var rec = Font.Recs[g];
                var info = Font.Glyphs[g];
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                var dst = new Rectangle(x + (info.OffsetX - pad) * scale, y + (info.OffsetY - pad) * scale,
                    (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale);
                Raylib.DrawTexturePro(Font.Texture, src, dst, Vector2.Zero, 0f, tint);
            }
            x += Advance(cp) * scale;
        }
    }
}

/// <summary>
/// DejaVu Sans and DejaVu Sans Bold, each as atlases at a few pixel sizes made on first use; text is drawn
/// from the smallest atlas at least as big as asked (downscaled stays sharp, upscaled blurs).
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    private static readonly int[] Bands = [14, 20, 28, 40, 56, 80, 112];
    private readonly FontFace?[] _regular = new FontFace?[Bands.Length];
    private readonly FontFace?[] _bold = new FontFace?[Bands.Length];
    private readonly string _regularPath;
    private readonly string _boldPath;
    private readonly Pennaroc.Engine.Log _log;
    private readonly int[] _codepoints;
    private bool _warned;

    public FontSet(string fontFolder, Pennaroc.Engine.Log log)
    {
        _regularPath = Path.Combine(fontFolder, "DejaVuSans.ttf");
        _boldPath = Path.Combine(fontFolder, "DejaVuSans-Bold.ttf");
        _log = log;
        _codepoints = Codepoints();
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // Punctuation and symbols the game's texts use.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B6, 0x25C0, 0x00D7, 0x2009]);
        return list.ToArray();
    }

    public FontFace Get(bool bold, float pixelSize)
    {
        int band = Bands.Length - 1;
        for (int i = 0; i < Bands.Length; i++)
            if (Bands[i] >= pixelSize) { band = i; break; }
        var faces = bold ? _bold : _regular;
        var face = faces[band];
        if (face != null) return face;
        var path = bold ? _boldPath : _regularPath;
        Font font = File.Exists(path) ? Load(path, Bands[band]) : default;
        if (font.GlyphCount == 0 || !Raylib.IsFontValid(font))
        {
            if (!_warned) _log.Error($"font {path} did not load; using raylib's built-in font");
            _warned = true;
            font = Raylib.GetFontDefault();
        }
        else Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        face = new FontFace(font);
        faces[band] = face;
        return face;
    }

    /// <summary>
    /// raylib's own loading, less two copies it keeps: every glyph's picture beside the atlas (only its image
    /// drawing needs them), and the atlas's white colour channel, which the GPU is told to read as constant.
    /// </summary>
    private Font Load(string path, int size)
    {
        const int padding = 4; // raylib's default for TrueType fonts
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return default; }
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = _codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, cps, _codepoints.Length, FontType.Default);
        if (glyphs == null) return default;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, _codepoints.Length, size, padding, 0);
        for (int i = 0; i < _codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = _codepoints.Length,
            GlyphPadding = padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = CoverageTexture(atlas),
        };
        Raylib.UnloadImage(atlas);
        return font;
    }

    /// <summary>The atlas (white, coverage in alpha) as a one-byte coverage texture, or as it is where that cannot be drawn.</summary>
    private static Texture2D CoverageTexture(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha) return Raylib.LoadTextureFromImage(atlas);
        int pixels = atlas.Width * atlas.Height;
        var coverage = new byte[pixels];
        var source = (byte*)atlas.Data;
        for (int i = 0; i < pixels; i++) coverage[i] = source[2 * i + 1];
        Texture2D texture;
        fixed (byte* c = coverage)
        {
            var gray = new Image
            {
                Data = c,
                Width = atlas.Width,
                Height = atlas.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedGrayscale,
            };
            texture = Raylib.LoadTextureFromImage(gray);
        }
        if (TextureSwizzle.TryAlphaFromRed(texture.Id)) return texture;
        Raylib.UnloadTexture(texture);
        return Raylib.LoadTextureFromImage(atlas);
    }

    public void Dispose()
    {
        var fallback = Raylib.GetFontDefault().Texture.Id;
        foreach (var set in new[] { _regular, _bold })
            for (int i = 0; i < set.Length; i++)
            {
                var f = set[i];
                if (f != null && f.Font.Texture.Id != fallback) Raylib.UnloadFont(f.Font);
                set[i] = null;
            }
    }
}
