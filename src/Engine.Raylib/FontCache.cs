namespace BuildingActs.Engine.Raylib;

using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>
/// Rasterised fonts, one per face and pixel size, each holding the characters the interface needs
/// plus any character seen in a draw list since (a new one reloads that face's sizes lazily).
/// </summary>
internal sealed class FontCache : IDisposable
{
    private readonly Dictionary<FontFace, FaceFonts> _faces = new(ReferenceEqualityComparer.Instance);
    private readonly DiagnosticLog _log;

    private long _atlasBytes;

    public FontCache(DiagnosticLog log) => _log = log;

    /// <summary>Bytes of the glyph atlases held on the GPU (grey and alpha, two bytes a pixel, as raylib makes them); read from any thread.</summary>
    public long AtlasBytes => Interlocked.Read(ref _atlasBytes);

    /// <summary>The font to draw these glyphs of the face at an em size in pixels, loading what is missing.</summary>
    public RasterFont Prepare(FontFace face, float emPixels, ReadOnlySpan<GlyphPlacement> glyphs)
    {
        if (!_faces.TryGetValue(face, out var fonts))
        {
            fonts = new FaceFonts(face);
            _faces.Add(face, fonts);
        }
        fonts.Learn(glyphs);
        return fonts.At(RasterSize(face, emPixels), _log, ref _atlasBytes);
    }

    /// <summary>
    /// raylib sizes a font by the height from descent to ascent, the engine by the em; the atlas is
    /// rasterised at the whole pixel size nearest to the engine's, so glyphs are drawn texel for pixel.
    /// </summary>
    public static int RasterSize(FontFace face, float emPixels) =>
        Math.Max(1, (int)MathF.Round(emPixels * (face.Ascent + face.Descent)));

    public void Dispose()
    {
        foreach (var fonts in _faces.Values) fonts.Dispose();
        _faces.Clear();
    }

    private sealed class FaceFonts(FontFace face) : IDisposable
    {
        private readonly HashSet<int> _codepoints = BaseCodepoints.Where(face.HasGlyph).Append('?').ToHashSet();
        private readonly Dictionary<int, RasterFont> _sizes = new();
        private int _generation;

        public void Learn(ReadOnlySpan<GlyphPlacement> glyphs)
        {
            foreach (var g in glyphs)
            {
                int cp = g.Codepoint;
                if (cp < 384 || _codepoints.Contains(cp) || !face.HasGlyph(cp)) continue;
                _codepoints.Add(cp);
                _generation++;
            }
        }

        public RasterFont At(int size, DiagnosticLog log, ref long atlasBytes)
        {
            if (_sizes.TryGetValue(size, out var font) && font.Generation == _generation) return font;
            if (font != null) Interlocked.Add(ref atlasBytes, -AtlasBytes(font));
            font?.Dispose();
            font = RasterFont.Load(face, size, _codepoints, _generation, log);
            Interlocked.Add(ref atlasBytes, AtlasBytes(font));
            _sizes[size] = font;
            return font;
        }

        private static long AtlasBytes(RasterFont font) => 2L * font.Font.Texture.Width * font.Font.Texture.Height;

        public void Dispose()
        {
            foreach (var font in _sizes.Values) font.Dispose();
            _sizes.Clear();
        }
    }

    /// <summary>ASCII, Latin-1, Latin Extended-A (all Polish letters) and the punctuation of legal texts.</summary>
    private static readonly int[] BaseCodepoints =
    [
        .. Enumerable.Range(32, 126 - 32 + 1),
        .. Enumerable.Range(160, 383 - 160 + 1),
        0x2013, 0x2014,                         // en and em dash
        0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2039, 0x203A, // quotes
        0x2022, 0x2026,                         // bullet, ellipsis
    ];
}

/// <summary>A face rasterised at one pixel size, with what it takes to place its glyphs on a baseline.</summary>
internal sealed class RasterFont : IDisposable
{
    private readonly HashSet<int> _codepoints;
    private readonly bool _owned;

    private RasterFont(Font font, int size, int ascentPixels, HashSet<int> codepoints, int generation, bool owned)
    {
        Font = font;
        Size = size;
        AscentPixels = ascentPixels;
        _codepoints = codepoints;
        Generation = generation;
        _owned = owned;
    }

    public Font Font { get; }
    public int Size { get; }

    /// <summary>From the top of raylib's glyph box to the baseline, rounded the way raylib places glyphs.</summary>
    public int AscentPixels { get; }

    public int Generation { get; }

    /// <summary>The character to draw: the one asked for, or "?" where the face has none (as the layout measured it).</summary>
    public int Drawable(int codepoint) => _codepoints.Contains(codepoint) ? codepoint : '?';

    public bool Has(int codepoint)
    {
        int index = GetGlyphIndex(Font, codepoint);
        unsafe { return index >= 0 && index < Font.GlyphCount && Font.Glyphs[index].Value == codepoint; }
    }

    public static RasterFont Load(FontFace face, int size, HashSet<int> codepoints, int generation, DiagnosticLog log)
    {
        int[] list = codepoints.ToArray();
        string type = Path.GetExtension(face.FilePath).Equals(".otf", StringComparison.OrdinalIgnoreCase) ? ".otf" : ".ttf";
        var font = LoadFontFromMemory(type, face.Data, size, list, list.Length);
        // raylib truncates the ascent scaled to the size when it places glyphs; do the same to share its baseline.
        int ascent = (int)(size * (double)face.Ascent / (face.Ascent + face.Descent));
        if (!IsFontValid(font))
        {
            log.Write($"Could not rasterise the font {face.Name} at {size} px; drawing its text in the built-in font.");
            return new RasterFont(GetFontDefault(), size, ascent, codepoints, generation, owned: false);
        }
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new RasterFont(font, size, ascent, codepoints, generation, owned: true);
    }

    public void Dispose()
    {
        if (_owned) UnloadFont(Font);
    }
}
