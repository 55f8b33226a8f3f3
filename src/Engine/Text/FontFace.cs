using System.Buffers.Binary;

namespace BuildingActs.Engine;

/// <summary>
/// A TrueType font file and its metrics, read in managed code so that text is measured and laid out
/// the same with and without a window. The window backend rasterises the same file. Metrics are in
/// ems: multiply by the font size for units.
/// </summary>
public sealed class FontFace : IAsset
{
    private readonly Dictionary<int, ushort> _glyphOfCodepoint;
    private readonly ushort[] _advances;
    private readonly float _unitsPerEm;
    private readonly float[] _asciiAdvance = new float[128];

    private FontFace(string name, string filePath, byte[] data)
    {
        Name = name;
        FilePath = filePath;
        Data = data;
        var tables = ReadTables(data);
        var head = tables["head"];
        _unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(head + 18));
        var hhea = tables["hhea"];
        Ascent = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4)) / _unitsPerEm;
        Descent = -BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6)) / _unitsPerEm;
        LineGap = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 8)) / _unitsPerEm;
        int metricCount = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hhea + 34));
        var hmtx = tables["hmtx"];
        _advances = new ushort[metricCount];
        for (int i = 0; i < metricCount; i++)
            _advances[i] = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hmtx + i * 4));
        _glyphOfCodepoint = ReadCharacterMap(data, tables["cmap"]);
        for (int c = 0; c < 128; c++) _asciiAdvance[c] = LookUpAdvance(c);
    }

    public string Name { get; }
    public string FilePath { get; }
    public byte[] Data { get; }

    /// <summary>Height above the baseline, in ems.</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline, in ems (positive).</summary>
    public float Descent { get; }

    public float LineGap { get; }

    /// <summary>Distance between baselines, in ems.</summary>
    public float LineHeight => Ascent + Descent + LineGap;

    /// <summary>Set and owned by the window backend.</summary>
    public object? NativeHandle { get; set; }

    public static FontFace Load(string filePath) =>
        new(Path.GetFileNameWithoutExtension(filePath), filePath, File.ReadAllBytes(filePath));

    public bool HasGlyph(int codepoint) => _glyphOfCodepoint.ContainsKey(codepoint);

    /// <summary>Horizontal advance of a character, in ems; a missing character advances like "?".</summary>
    public float Advance(int codepoint) =>
        (uint)codepoint < 128 ? _asciiAdvance[codepoint] : LookUpAdvance(codepoint);

    /// <summary>Width of a text on one line, in ems.</summary>
    public float Measure(ReadOnlySpan<char> text)
    {
        float width = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
            width += Advance(cp);
        }
        return width;
    }

    private float LookUpAdvance(int codepoint)
    {
        if (!_glyphOfCodepoint.TryGetValue(codepoint, out var glyph) && !_glyphOfCodepoint.TryGetValue('?', out glyph)) glyph = 0;
        int index = Math.Min(glyph, _advances.Length - 1);
        return _advances[index] / _unitsPerEm;
    }

    private static Dictionary<string, int> ReadTables(byte[] data)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        var tables = new Dictionary<string, int>();
        for (int i = 0; i < count; i++)
        {
            int record = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(data, record, 4);
            tables[tag] = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 8));
        }
        foreach (var required in new[] { "head", "hhea", "hmtx", "cmap" })
            if (!tables.ContainsKey(required)) throw new InvalidDataException($"Font has no '{required}' table.");
        return tables;
    }

    /// <summary>Unicode character map: format 12 (full range) when present, else format 4 (basic plane).</summary>
    private static Dictionary<int, ushort> ReadCharacterMap(byte[] data, int cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(cmap + 2));
        int best = -1, bestFormat = 0;
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + i * 8;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(record));
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(record + 2));
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 4));
            int format = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(offset));
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode || (format != 4 && format != 12)) continue;
            if (format > bestFormat) { best = offset; bestFormat = format; }
        }
        if (best < 0) throw new InvalidDataException("Font has no Unicode character map.");
        var map = new Dictionary<int, ushort>();
        if (bestFormat == 12)
        {
            uint groups = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(best + 12));
            for (int g = 0; g < groups; g++)
            {
                int at = best + 16 + g * 12;
                uint start = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
                uint end = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + 4));
                uint glyph = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + 8));
                for (uint c = start; c <= end && c <= 0x10FFFF; c++) map[(int)c] = (ushort)(glyph + (c - start));
            }
            return map;
        }
        int segments = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(best + 6)) / 2;
        int ends = best + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(ends + s * 2));
            int start = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(starts + s * 2));
            short delta = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(deltas + s * 2));
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(ranges + s * 2));
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int at = ranges + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) map[c] = (ushort)glyph;
            }
        }
        return map;
    }
}
