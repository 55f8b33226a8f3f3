using BuildingActs.LibraryGenerator.Text;
using PdfSharp.Pdf;

namespace BuildingActs.LibraryGenerator.Pdf;

/// <summary>The bytes of a written act and its page count.</summary>
public sealed record WrittenAct(byte[] Bytes, int Pages);

/// <summary>
/// Lays an act out in the manner of a printed legal act: a centred bold title block, chapters,
/// articles with numbered paragraphs and points, an annex, page numbers in the footer,
/// and an outline of chapters with their articles.
/// </summary>
public static class ActPdfWriter
{
    private const double Size = Typesetter.BodySize;
    private const double Indent = 18;
    private const double PointIndent = 18;
    private const double PointHang = 36;

    /// <param name="title">The full title, stored in the document information.</param>
    /// <param name="key">Seeds the document ID, so the same act keeps the same ID.</param>
    public static WrittenAct Write(ActText act, string title, string key)
    {
        EmbeddedFonts.Install();
        using var document = new PdfDocument();
        document.Info.Title = title;
        document.Info.Subject = "Tekst aktu prawnego z zakresu prawa budowlanego";
        // Streams are compressed by DeterministicPdf.Save; both switches are needed to keep PDFsharp off them.
        document.Options.NoCompression = true;
        document.Options.CompressContentStreams = false;
        DeterministicPdf.Stamp(document, key);

        using (var setter = new Typesetter(document))
        {
            setter.NewPage();
            WriteTitle(setter, act.Title);
            foreach (var chapter in act.Chapters)
            {
                WriteChapter(setter, document, chapter);
            }
            WriteAnnex(setter, document, act.Annex);
        }
        var pages = document.PageCount;
        return new WrittenAct(DeterministicPdf.Save(document, key), pages);
    }

    private static void WriteTitle(Typesetter setter, TitleBlock block)
    {
        setter.Skip(30);
        Centred(setter, block.TypeLine, 14, bold: true);
        if (block.IssuerLine is not null)
        {
            setter.Skip(2);
            Centred(setter, block.IssuerLine, 12, bold: true);
        }
        setter.Skip(10);
        Centred(setter, block.DateLine, Size, bold: false);
        setter.Skip(10);
        setter.Paragraph(LineBreaker.Split(block.Subject, bold: true), 12, Align.Centre, 30, 30, 30);
        setter.Skip(22);
    }

    private static void WriteChapter(Typesetter setter, PdfDocument document, Chapter chapter)
    {
        setter.Skip(10);
        // A heading never ends a page: keep it with the first lines of its article.
        setter.KeepTogether(Typesetter.Leading(Size) * 5);
        var (page, top) = Centred(setter, chapter.Heading, Size, bold: true);
        Centred(setter, chapter.Title, Size, bold: true);
        setter.Skip(6);
        var entry = document.Outlines.Add(chapter.OutlineTitle, page, false);
        PointAt(entry, top);

        foreach (var article in chapter.Articles)
        {
            setter.Skip(4);
            var (articlePage, articleTop) = WriteArticle(setter, article);
            PointAt(entry.Outlines.Add(article.Label, articlePage), articleTop);
        }
    }

    private static (PdfPage Page, double Top) WriteArticle(Typesetter setter, Article article)
    {
        (PdfPage Page, double Top)? start = null;
        var numbered = article.Provisions.Count > 1;
        for (var i = 0; i < article.Provisions.Count; i++)
        {
            var provision = article.Provisions[i];
            var words = new List<Word>();
            if (i == 0)
            {
                words.AddRange(LineBreaker.Split(article.Label, bold: true));
            }
            if (numbered)
            {
                words.Add(new Word($"{i + 1}.", false));
            }
            words.AddRange(LineBreaker.Split(provision.Text));
            var at = setter.Paragraph(words, Size, Align.Justify, Indent);
            start ??= at;
            for (var p = 0; p < provision.Points.Count; p++)
            {
                var point = new List<Word> { new($"{p + 1})", false) };
                point.AddRange(LineBreaker.Split(provision.Points[p]));
                setter.Paragraph(point, Size, Align.Justify, PointIndent, PointHang);
            }
        }
        return start!.Value;
    }

    private static void WriteAnnex(Typesetter setter, PdfDocument document, Annex annex)
    {
        setter.NewPage();
        // The date goes on a line of its own rather than being broken across two.
        var at = annex.Caption.IndexOf(" z dnia ", StringComparison.Ordinal);
        var captionLines = at < 0 ? [annex.Caption] : new[] { annex.Caption[..at], annex.Caption[(at + 1)..] };
        foreach (var caption in captionLines)
        {
            setter.Paragraph(LineBreaker.Split(caption), 10, Align.Right, 160);
        }
        setter.Skip(18);
        var (page, top) = setter.Paragraph(LineBreaker.Split(annex.Heading, bold: true), 12, Align.Centre, 20, 20, 20);
        PointAt(document.Outlines.Add("Załącznik", page, false), top);
        setter.Skip(12);
        for (var i = 0; i < annex.Items.Count; i++)
        {
            setter.KeepTogether(Typesetter.Leading(Size) * 3);
            setter.Paragraph(LineBreaker.Split($"{i + 1}. {annex.Items[i].Label}", bold: true), Size, Align.Left);
            setter.Paragraph(LineBreaker.Split(annex.Items[i].Text), Size, Align.Justify, Indent);
            setter.Skip(6);
        }
    }

    private static (PdfPage Page, double Top) Centred(Typesetter setter, string text, double size, bool bold) =>
        setter.Paragraph(LineBreaker.Split(text, bold), size, Align.Centre);

    /// <summary>Outline entries open the page scrolled to the line, not just to the page top.</summary>
    private static void PointAt(PdfOutline entry, double top)
    {
        entry.PageDestinationType = PdfPageDestinationType.Xyz;
        entry.Top = Math.Round(PageGeometry.Height - top + 6, 1);
    }
}
