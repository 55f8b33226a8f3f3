using System.Text;

namespace BuildingActs.Engine;

/// <summary>Breaks a text into lines of placed glyphs for a font, size and width. Reused between frames.</summary>
internal sealed class TextLayout
{
    internal struct Glyph
    {
        public int Codepoint;
        public float X;
        public bool Bold;
    }

    internal readonly record struct Line(int Start, int Count, float Width);

    private readonly List<Glyph> _source = new();
    private readonly List<Glyph> _glyphs = new();
    private readonly List<Line> _lines = new();
    private bool _valid;
    private string? _text;
    private FontFace? _font, _bold;
    private float _size, _spacing, _width, _heightLimit;
    private int _maxLines;
    private bool _rich;

    public List<Glyph> Glyphs => _glyphs;
    public List<Line> Lines => _lines;
    public float MaxWidth { get; private set; }
    public float LineHeight { get; private set; }
    public float Height => _lines.Count * LineHeight;

    public void Invalidate() => _valid = false;

    public void Update(string text, bool rich, FontFace font, FontFace bold, float size, float spacing,
                       float width, int maxLines, float heightLimit)
    {
        if (_valid && ReferenceEquals(text, _text) && rich == _rich && font == _font && bold == _bold && size == _size
            && spacing == _spacing && width == _width && maxLines == _maxLines && heightLimit == _heightLimit) return;
        _valid = true;
        _text = text; _rich = rich; _font = font; _bold = bold; _size = size; _spacing = spacing;
        _width = width; _maxLines = maxLines; _heightLimit = heightLimit;
        LineHeight = font.LineHeight * size * spacing;
        Parse(text, rich);
        Break(font, bold, size, width);
        Limit(font, bold, size, width, maxLines, heightLimit);
        MaxWidth = 0;
        foreach (var line in _lines) MaxWidth = MathF.Max(MaxWidth, line.Width);
    }

    private void Parse(string text, bool rich)
    {
        _source.Clear();
        bool bold = false;
        for (int i = 0; i < text.Length; i++)
        {
            if (rich && text[i] == '<')
            {
                if (string.CompareOrdinal(text, i, "<b>", 0, 3) == 0) { bold = true; i += 2; continue; }
                if (string.CompareOrdinal(text, i, "</b>", 0, 4) == 0) { bold = false; i += 3; continue; }
            }
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp == '\r') continue;
            if (cp == '\t') cp = ' ';
            _source.Add(new Glyph { Codepoint = cp, Bold = bold });
        }
    }

    /// <summary>
    /// Breaks at spaces (dropped at the break) and after a hyphen inside a word (kept at the line's end);
    /// only a word longer than the line is broken elsewhere.
    /// </summary>
    private void Break(FontFace font, FontFace bold, float size, float width)
    {
        _glyphs.Clear();
        _lines.Clear();
        int lineStart = 0;
        float x = 0;
        // Where the next line may start: at a space (dropped) or just after a hyphen (kept on this line).
        int breakAt = -1;
        bool atSpace = false;
        for (int i = 0; i < _source.Count; i++)
        {
            var g = _source[i];
            if (g.Codepoint == '\n')
            {
                EndLine(lineStart, _glyphs.Count);
                lineStart = _glyphs.Count; x = 0; breakAt = -1;
                continue;
            }
            float advance = (g.Bold ? bold : font).Advance(g.Codepoint) * size;
            if (x + advance > width + 0.01f && _glyphs.Count > lineStart && g.Codepoint != ' ')
            {
                if (breakAt > lineStart)
                {
                    // Move the word after the break to a new line.
                    int wordStart = atSpace ? breakAt + 1 : breakAt;
                    EndLine(lineStart, breakAt);
                    float shift = wordStart < _glyphs.Count ? _glyphs[wordStart].X : 0;
                    for (int k = wordStart; k < _glyphs.Count; k++) { var w = _glyphs[k]; w.X -= shift; _glyphs[k] = w; }
                    if (atSpace) _glyphs.RemoveAt(breakAt);
                    lineStart = breakAt;
                    x = _glyphs.Count > lineStart ? _glyphs[^1].X + Advance(_glyphs[^1], font, bold, size) : 0;
                }
                else
                {
                    EndLine(lineStart, _glyphs.Count);
                    lineStart = _glyphs.Count; x = 0;
                }
                breakAt = -1;
            }
            if (g.Codepoint == ' ')
            {
                if (_glyphs.Count == lineStart && _lines.Count > 0 && lineStart > 0 && _source[i - 1].Codepoint != '\n') continue;
                breakAt = _glyphs.Count;
                atSpace = true;
            }
            g.X = x;
            _glyphs.Add(g);
            x += advance;
            // A hyphen between letters ("konstrukcyjno-budowlana") may end a line; a dash standing alone is a word.
            if (g.Codepoint == '-' && _glyphs.Count - 1 > lineStart && _glyphs[^2].Codepoint != ' ')
            {
                breakAt = _glyphs.Count;
                atSpace = false;
            }
        }
        EndLine(lineStart, _glyphs.Count);

        void EndLine(int start, int end)
        {
            // Trailing spaces do not count towards the width used for alignment.
            int last = end - 1;
            while (last >= start && _glyphs[last].Codepoint == ' ') last--;
            float w = last >= start ? _glyphs[last].X + Advance(_glyphs[last], font, bold, size) : 0;
            _lines.Add(new Line(start, end - start, w));
        }
    }

    private static float Advance(Glyph g, FontFace font, FontFace bold, float size) => (g.Bold ? bold : font).Advance(g.Codepoint) * size;

    /// <summary>Cuts the lines to the limits and ends the last kept line in an ellipsis.</summary>
    private void Limit(FontFace font, FontFace bold, float size, float width, int maxLines, float heightLimit)
    {
        int keep = _lines.Count;
        if (maxLines > 0) keep = Math.Min(keep, maxLines);
        if (!float.IsInfinity(heightLimit) && LineHeight > 0) keep = Math.Min(keep, Math.Max(1, (int)(heightLimit / LineHeight + 0.01f)));
        if (keep >= _lines.Count) return;
        _lines.RemoveRange(keep, _lines.Count - keep);
        var last = _lines[^1];
        float ellipsis = font.Advance('…') * size;
        int count = last.Count;
        while (count > 0 && (_glyphs[last.Start + count - 1].X + Advance(_glyphs[last.Start + count - 1], font, bold, size) + ellipsis > width
                             || _glyphs[last.Start + count - 1].Codepoint == ' '))
            count--;
        float x = count > 0 ? _glyphs[last.Start + count - 1].X + Advance(_glyphs[last.Start + count - 1], font, bold, size) : 0;
        int insertAt = last.Start + count;
        _glyphs.RemoveRange(insertAt, _glyphs.Count - insertAt);
        _glyphs.Add(new Glyph { Codepoint = '…', X = x, Bold = count > 0 && _glyphs[insertAt - 1].Bold });
        _lines[^1] = new Line(last.Start, count + 1, x + ellipsis);
    }

    public static string StripTags(string text) =>
        text.Contains('<') ? new StringBuilder(text).Replace("<b>", "").Replace("</b>", "").ToString() : text;
}
