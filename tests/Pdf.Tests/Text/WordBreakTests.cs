using BuildingActs.Pdf.Native;

namespace BuildingActs.Pdf.Tests.Text;

/// <summary>Words drawn apart with no space between them, and accents set as characters of their
/// own: the page text breaks and composes them, so search, fragments, copying and highlights see
/// the words a reader sees.</summary>
public class WordBreakTests
{
    [Fact]
    public async Task Words_drawn_apart_without_spaces_are_read_apart_and_the_rest_stays_whole()
    {
        using var document = TestDocuments.Open(WordGapPages.Apart);
        string text = await document.GetPageTextAsync(0);
        var boxes = await document.GetCharBoxesAsync(0);

        // PDFium's own text runs each pair together.
        foreach (string joined in new[] { "Prawobudowlane", "LIPIEC2009", "nowyobiekt" })
            Assert.Single(await document.FindAsync(joined));
        Assert.Equal("Prawo budowlane\r\nLIPIEC 2009\r\nnowy obiekt\r\nbudynek m2", text);
        Assert.Equal(text.Length, boxes.Length);

        var hit = Assert.Single(TextMatcher.FindAll(text, "budowlane", PdfFindFlags.WholeWord));
        var rect = Assert.Single(Highlight(boxes, hit));
        Assert.InRange(rect.Left, WordGapPages.BudowlaneLeft - 0.5f, WordGapPages.BudowlaneLeft + 0.5f);
        Assert.InRange(rect.Width, HandPdf.Width("budowlane", WordGapPages.Size) - 1, HandPdf.Width("budowlane", WordGapPages.Size) + 1);
        // The generated space is a unit of its own with an empty box, never part of a word's highlight.
        int space = text.IndexOf(' ');
        Assert.Equal(0, boxes[space].Width);
        Assert.Equal(boxes[space - 1].Right, boxes[space].Left);

        Assert.Single(TextMatcher.FindAll(text, "2009", PdfFindFlags.WholeWord));
        Assert.Single(TextMatcher.FindAll(text, "Prawo budowlane", PdfFindFlags.MatchCase));
        Assert.Empty(TextMatcher.FindAll(text, "Prawobudowlane", PdfFindFlags.None));
        var fragment = TextFragment.Around(text, hit.Start, hit.Count);
        Assert.StartsWith("Prawo budowlane LIPIEC 2009 nowy obiekt", fragment.Text);
        Assert.Equal("LIPIEC 2009", TextMarks.Readable(text.AsSpan(text.IndexOf('L'), 11)));
    }

    [Theory]
    [InlineData("budowlane", PdfFindFlags.None)]
    [InlineData("awo", PdfFindFlags.None)]
    [InlineData("2009", PdfFindFlags.MatchCase)]
    [InlineData("lipiec", PdfFindFlags.None)]
    [InlineData("obiekt", PdfFindFlags.MatchCase)]
    [InlineData("budynek", PdfFindFlags.None)]
    [InlineData("m2", PdfFindFlags.None)]
    public async Task Plain_search_gives_pdfium_hits_brought_into_the_page_text(string query, PdfFindFlags flags)
    {
        using var document = TestDocuments.Open(WordGapPages.Apart);
        string text = await document.GetPageTextAsync(0);

        var pdfium = await document.FindAsync(query, flags);
        Assert.NotEmpty(pdfium);
        Assert.Equal(pdfium.Select(h => new TextMatch(h.Start, h.Count)), TextMatcher.FindAll(text, query, flags));
    }

    [Fact]
    public async Task Accents_set_apart_over_their_letters_are_composed_for_search_and_copy()
    {
        using var document = TestDocuments.Open(WordGapPages.Accents);
        string text = await document.GetPageTextAsync(0);
        var boxes = await document.GetCharBoxesAsync(0);

        Assert.Empty(await document.FindAsync("García"));   // PDFium reads "Garc´ıa"
        Assert.Equal("José García", TextMarks.Readable(text));
        Assert.Equal(text.Length, boxes.Length);
        foreach (var flags in new[] { PdfFindFlags.None, PdfFindFlags.MatchCase, PdfFindFlags.WholeWord })
        {
            var hit = Assert.Single(TextMatcher.FindAll(text, "García", flags));
            Assert.Equal("García", TextMarks.Readable(text.AsSpan(hit.Start, hit.Count)));
            var rect = Assert.Single(Highlight(boxes, hit));
            Assert.InRange(rect.Width, HandPdf.Width("Garcia", WordGapPages.Size) - 1, HandPdf.Width("Garcia", WordGapPages.Size) + 1);
        }
        Assert.Single(TextMatcher.FindAll(text, "josé", PdfFindFlags.WholeWord));
        Assert.Equal("José García", TextFragment.Around(text, 0, 4).Text);
    }

    [Fact]
    public async Task The_shipped_acts_page_text_is_pdfium_text_untouched_by_the_pass()
    {
        string[] files = Directory.Exists(RepoPaths.ShippedDocuments) ? Directory.GetFiles(RepoPaths.ShippedDocuments, "*.pdf") : [];
        var problems = new List<string>();
        int pages = 0;
        foreach (string file in files)
        {
            byte[] bytes = await File.ReadAllBytesAsync(file);
            await RawPages.ForEach(bytes, (index, page, textPage) =>
            {
                pages++;
                var breaks = PageText.Breaks(page, textPage);
                string text = PageText.Extract(page, textPage);
                if (breaks.Count > 0 || text.Length != Pdfium.FPDFText_CountChars(textPage))
                {
                    problems.Add($"{Path.GetFileName(file)} page {index + 1}: {breaks.Count} breaks");
                    return;
                }
                for (int i = 0; i < text.Length; i++)
                {
                    uint unicode = Pdfium.FPDFText_GetUnicode(textPage, i);
                    bool same = text[i] == unicode || text[i] == TextMarks.Hidden || (text[i] == TextMarks.LineEndHyphen && unicode == 2);
                    if (!same)
                    {
                        problems.Add($"{Path.GetFileName(file)} page {index + 1}: '{text[i]}' for U+{unicode:X4} at {i}");
                        return;
                    }
                }
            });
        }
        Assert.True(files.Length == 0 || pages > files.Length, $"{pages} pages in {files.Length} acts");
        Assert.Empty(problems);
    }

    [Theory]
    [InlineData(new int[0], "abc", "abc")]
    [InlineData(new[] { 0 }, "abc", " abc")]
    [InlineData(new[] { 1, 3 }, "abc", "a bc ")]
    [InlineData(new[] { 2, 3 }, "abcd", "ab c d")]
    public void Breaks_map_positions_both_ways_and_give_each_break_an_empty_box(int[] before, string pdfium, string expected)
    {
        var breaks = new WordBreaks(before, [.. before.Select(_ => ' ')]);
        string text = breaks.Insert(pdfium);
        var boxes = breaks.Insert([.. pdfium.Select((_, i) => new PdfRect(10 * i, 0, 10 * i + 8, 12))]);

        Assert.Equal(expected, text);
        Assert.Equal(text.Length, boxes.Length);
        for (int i = 0; i < pdfium.Length; i++)
        {
            Assert.Equal(pdfium[i], text[breaks.ToText(i)]);
            Assert.Equal(i, breaks.ToPdfium(breaks.ToText(i)));
            Assert.Equal(10 * i, boxes[breaks.ToText(i)].Left);
        }
        for (int p = 0; p < text.Length; p++)
        {
            if (breaks.ToPdfium(p) >= 0) continue;
            Assert.Equal(' ', text[p]);
            Assert.Equal(0, boxes[p].Width);
            Assert.Equal(p == 0 ? 0 : boxes[p - 1].Right, boxes[p].Left);
        }
        // A PDFium hit over "bc" covers the same letters, and a break inside it, in the text.
        if (pdfium.Length >= 3)
        {
            var hit = breaks.ToText(new PdfSearchHit(0, 1, 2));
            Assert.Equal("bc", text.Substring(hit.Start, hit.Count).Replace(" ", ""));
        }
    }

    private static List<PdfRect> Highlight(PdfRect[] boxes, TextMatch hit)
    {
        var rects = new List<PdfRect>();
        HitHighlights.Rects(boxes, [new PdfSearchHit(0, hit.Start, hit.Count)], rects);
        return rects;
    }
}
