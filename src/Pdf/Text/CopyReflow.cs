using System.Text;
using System.Text.RegularExpressions;

namespace BuildingActs.Pdf;

/// <summary>Characters [Start, End) of one page's text, with the page's lines.</summary>
public readonly record struct PageSlice(PageLines Lines, int Start, int End);

/// <summary>
/// Selected text as the act reads, for the clipboard: the lines of a paragraph joined by spaces,
/// a word broken by a line-end hyphen joined again, and a paragraph's end or a numbered unit
/// ("1)", "2.", "a)", "§ 3.", "Art. 5.") starting a new line. No mark of the page text (the
/// line-end hyphen, a hidden glyph) and no soft hyphen reaches it; page numbers set alone on a
/// line between pages are left out. Pure; any thread.
/// </summary>
public static partial class CopyReflow
{
    /// <summary>A line ending this far (a share of its column's width) short of the column's right
    /// edge ends its paragraph: justified lines reach the edge.</summary>
    private const float ShortLineShare = 0.1f;

    /// <summary>A gap between lines above this share of a line's height parts paragraphs.</summary>
    private const float ParagraphGap = 0.75f;

    public static string Reflow(IReadOnlyList<PageSlice> slices)
    {
        var builder = new Builder(slices.Count > 1);
        foreach (var slice in slices) builder.Add(slice);
        return builder.ToString();
    }

    /// <summary>Reflows page after page, so a long selection needs only one page's lines at a time.</summary>
    public sealed class Builder(bool manyPages)
    {
        private readonly StringBuilder _output = new();
        private Piece? _previous;

        public int Length => _output.Length;

        public void Add(PageSlice slice)
        {
            var page = slice.Lines;
            var lines = page.Lines;
            for (int l = Math.Max(0, page.LineOf(slice.Start)); l < lines.Count; l++)
            {
                var line = lines[l];
                if (line.Start >= slice.End) break;
                int from = Math.Max(slice.Start, line.Start), to = Math.Min(slice.End, line.End);
                if (to <= from) continue;
                string text = Readable(page.Text.AsSpan(from, to - from));
                if (text.Length == 0) continue;
                // A page number set alone above or below the text, passed over by a longer selection.
                bool pastIt = manyPages || slice.Start < line.Start || slice.End > line.End;
                if (pastIt && lines.Count > 1 && (l == 0 || l == lines.Count - 1) && PageNumber().IsMatch(text)) continue;
                var piece = new Piece(page, line, text, EndsBroken(page.Text, line, to));
                if (_previous is { } before) _output.Append(Joiner(before, piece));
                _output.Append(text);
                _previous = piece;
            }
        }

        public override string ToString() => _output.ToString().Trim();
    }

    private readonly record struct Piece(PageLines Page, PageLines.Line Line, string Text, bool Broken);

    /// <summary>What goes between two lines copied one after the other.</summary>
    private static string Joiner(Piece a, Piece b)
    {
        if (a.Broken) return "";
        if (StartsUnit(b.Text) && !AwaitsNumber().IsMatch(a.Text)) return "\n";
        if (a.Line.HasBox)
        {
            var box = a.Line.Box;
            float width = a.Line.ColumnRight - box.Left;
            if (a.Line.ColumnRight - box.Right > ShortLineShare * Math.Max(width, box.Width)) return "\n";
            if (ReferenceEquals(a.Page, b.Page) && b.Line.HasBox && box.Bottom - b.Line.Box.Top > ParagraphGap * box.Height) return "\n";
        }
        return " ";
    }

    /// <summary>Whether the copied part of a line reaches its end at a line-end hyphen.</summary>
    private static bool EndsBroken(string text, PageLines.Line line, int copiedTo)
    {
        if (copiedTo < line.End) return false;
        int i = line.End - 1;
        while (i >= line.Start && text[i] == ' ') i--;
        return i >= line.Start && (text[i] == TextMarks.LineEndHyphen || text[i] == '\u00AD');
    }

    private static bool StartsUnit(string text) => Unit().IsMatch(text);

    /// <summary>The characters a reader sees, spaces run together; the ends trimmed.</summary>
    private static string Readable(ReadOnlySpan<char> text)
    {
        var builder = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (TextMarks.IsMark(c) || c == '\u00AD' || c is '\r' or '\n') continue;
            if (char.IsControl(c)) continue;
            char put = char.IsWhiteSpace(c) ? ' ' : c;
            if (put == ' ' && (builder.Length == 0 || builder[^1] == ' ')) continue;
            builder.Append(put);
        }
        while (builder.Length > 0 && builder[^1] == ' ') builder.Length--;
        return builder.ToString();
    }

    // "1)", "12a)", "2.", "a)", "§ 3.", "Art. 5.", "Rozdział 2", a tiret.
    [GeneratedRegex(@"^(?:\d+[a-z]{0,2}[).](?:\s|$)|[a-z]{1,2}\)\s|§\s*\d|Art\.\s*\d|Rozdział\s|DZIAŁ\s|Dział\s|[–—]\s)")]
    private static partial Regex Unit();

    // "art.", "ust.", "pkt", "§" and the like at a line end expect the number on the next line.
    [GeneratedRegex(@"(?:\b(?:art|ust|pkt|lit|poz|nr|Nr|Dz\.\s?U)\.?|§)$")]
    private static partial Regex AwaitsNumber();

    // "– 12 –", "12", "- 12 -": a page number alone on its line.
    [GeneratedRegex(@"^[–—-]?\s*\d{1,4}\s*[–—-]?$")]
    private static partial Regex PageNumber();
}
