using PdfSharp.Drawing;
using PdfSharp.Pdf;

namespace BuildingActs.LibraryGenerator.Pdf;

public enum Align { Justify, Left, Centre, Right }

/// <summary>
/// Sets paragraphs onto A4 pages top to bottom, opening a new page (with its footer number)
/// whenever the next line would cross the bottom margin.
/// </summary>
public sealed class Typesetter : IDisposable
{
    public const double BodySize = 11;
    private const double LeadingFactor = 1.28;

    /// <summary>How many spaces' worth of extra width a justified gap may take.</summary>
    private const double MaxStretch = 2.5;

    private readonly PdfDocument _document;
    private readonly XGraphics _measure;
    private readonly Dictionary<(string Text, bool Bold), double> _widths = new();
    private readonly Dictionary<(double Size, bool Bold), XFont> _fonts = new();
    private XGraphics? _graphics;

    public Typesetter(PdfDocument document)
    {
        _document = document;
        _measure = XGraphics.CreateMeasureContext(
            new XSize(PageGeometry.Width, PageGeometry.Height), XGraphicsUnit.Point, XPageDirection.Downwards);
    }

    public PdfPage Page { get; private set; } = null!;

    /// <summary>Top of the next line, in points from the top edge.</summary>
    public double Y { get; private set; }

    public int PageCount => _document.PageCount;

    public void NewPage()
    {
        _graphics?.Dispose();
        Page = _document.AddPage();
        Page.Width = XUnit.FromPoint(PageGeometry.Width);
        Page.Height = XUnit.FromPoint(PageGeometry.Height);
        _graphics = XGraphics.FromPdfPage(Page);
        Y = PageGeometry.Top;
        var number = $"– {_document.PageCount} –";
        var font = Font(10, false);
        var width = _graphics.MeasureString(number, font).Width;
        _graphics.DrawString(number, font, XBrushes.Black, (PageGeometry.Width - width) / 2, PageGeometry.FooterBaseline);
    }

    public void Skip(double points) => Y += points;

    /// <summary>Starts a new page unless the given height still fits above the bottom margin.</summary>
    public void KeepTogether(double height)
    {
        if (Y + height > PageGeometry.Bottom)
        {
            NewPage();
        }
    }

    public static double Leading(double size) => size * LeadingFactor;

    /// <summary>
    /// Sets one paragraph. <paramref name="firstLeft"/> and <paramref name="restLeft"/> are offsets
    /// from the left margin, which gives both first-line indents and hanging points.
    /// Returns the page and top of its first line, for outline entries.
    /// </summary>
    public (PdfPage Page, double Top) Paragraph(
        IReadOnlyList<Word> words, double size, Align align, double firstLeft = 0, double restLeft = 0, double right = 0)
    {
        var scale = size / BodySize;
        double Measure(Word w) => Width(w) * scale;
        var space = Width(new Word(" ", false)) * scale;
        var lines = LineBreaker.Break(
            words, PageGeometry.TextWidth - firstLeft - right, PageGeometry.TextWidth - restLeft - right, Measure, space);
        var leading = Leading(size);
        (PdfPage, double)? first = null;
        for (var i = 0; i < lines.Count; i++)
        {
            KeepTogether(leading);
            first ??= (Page, Y);
            var left = PageGeometry.Left + (i == 0 ? firstLeft : restLeft);
            var width = PageGeometry.Right - right - left;
            DrawLine(words, lines[i], size, align, left, width, Measure, space);
            Y += leading;
        }
        return first ?? (Page, Y);
    }

    private void DrawLine(
        IReadOnlyList<Word> words, Line line, double size, Align align, double left, double width,
        Func<Word, double> measure, double space)
    {
        var natural = 0.0;
        for (var i = line.Start; i < line.Start + line.Count; i++)
        {
            natural += measure(words[i]) + (i > line.Start ? space : 0);
        }
        var x = align switch
        {
            Align.Centre => left + (width - natural) / 2,
            Align.Right => left + width - natural,
            _ => left,
        };
        var baseline = Y + size;
        // A line holding a long compound word would need gaping spaces; it is left ragged instead.
        var stretch = (width - natural) / Math.Max(1, line.Count - 1);
        var justify = align == Align.Justify && !line.Last && line.Count > 1 && stretch < space * MaxStretch;
        if (!justify)
        {
            DrawRuns(words, line, size, x, baseline, measure, space);
            return;
        }
        var gap = space + stretch;
        for (var i = line.Start; i < line.Start + line.Count; i++)
        {
            _graphics!.DrawString(words[i].Text, Font(size, words[i].Bold), XBrushes.Black, x, baseline);
            x += measure(words[i]) + gap;
        }
    }

    /// <summary>Unjustified lines go out as one string per font run, which keeps the content streams small.</summary>
    private void DrawRuns(
        IReadOnlyList<Word> words, Line line, double size, double x, double baseline,
        Func<Word, double> measure, double space)
    {
        var end = line.Start + line.Count;
        var i = line.Start;
        while (i < end)
        {
            var bold = words[i].Bold;
            var run = new List<string>();
            var runWidth = 0.0;
            while (i < end && words[i].Bold == bold)
            {
                runWidth += measure(words[i]) + (run.Count > 0 ? space : 0);
                run.Add(words[i].Text);
                i++;
            }
            _graphics!.DrawString(string.Join(' ', run), Font(size, bold), XBrushes.Black, x, baseline);
            x += runWidth + space;
        }
    }

    private double Width(Word word)
    {
        if (!_widths.TryGetValue((word.Text, word.Bold), out var width))
        {
            width = _measure.MeasureString(word.Text, Font(BodySize, word.Bold)).Width;
            _widths[(word.Text, word.Bold)] = width;
        }
        return width;
    }

    private XFont Font(double size, bool bold)
    {
        if (!_fonts.TryGetValue((size, bold), out var font))
        {
            font = new XFont(
                EmbeddedFonts.Family, size, bold ? XFontStyleEx.Bold : XFontStyleEx.Regular,
                new XPdfFontOptions(PdfFontEncoding.Unicode));
            _fonts[(size, bold)] = font;
        }
        return font;
    }

    public void Dispose()
    {
        _graphics?.Dispose();
        _measure.Dispose();
    }
}
