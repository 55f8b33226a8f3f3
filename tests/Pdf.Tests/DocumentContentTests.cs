namespace BuildingActs.Pdf.Tests;

public class DocumentContentTests
{
    [Fact]
    public void Outline_is_the_nested_tree_with_page_targets()
    {
        using var document = TestDocuments.OpenAct();

        // Flatten to (depth, title, page) in document order and compare with what was written.
        var flat = new List<(int, string, int)>();
        void Walk(IReadOnlyList<PdfOutlineEntry> entries, int depth)
        {
            foreach (var e in entries)
            {
                flat.Add((depth, e.Title, e.PageIndex));
                Walk(e.Children, depth + 1);
            }
        }
        Walk(document.Outline, 0);

        Assert.Equal(TestPdfs.ActOutline, flat);
    }

    [Fact]
    public void An_entry_pointing_at_a_place_on_its_page_gives_that_place_from_the_page_top()
    {
        using var document = TestDocuments.OpenAct();
        var all = new List<PdfOutlineEntry>();
        void Walk(IReadOnlyList<PdfOutlineEntry> entries)
        {
            foreach (var e in entries) { all.Add(e); Walk(e.Children); }
        }
        Walk(document.Outline);

        foreach (var entry in all)
        {
            if (TestPdfs.ActOutlineTops.TryGetValue(entry.Title, out double top)) Assert.Equal(top, entry.Top, 0.5);
            else Assert.True(double.IsNaN(entry.Top) || entry.Top == 0, $"{entry.Title}: {entry.Top}");
        }
    }

    [Fact]
    public void Document_without_bookmarks_has_an_empty_outline()
    {
        using var document = TestDocuments.OpenLong();
        Assert.Empty(document.Outline);
    }

    [Fact]
    public async Task Page_text_holds_the_polish_lines_in_order()
    {
        using var document = TestDocuments.OpenAct();
        for (int page = 0; page < document.PageCount; page++)
        {
            string text = await document.GetPageTextAsync(page);
            // Lines come back in order, joined by the line breaks PDFium generates.
            Assert.Equal(string.Join("\r\n", TestPdfs.ActPages[page]), text);
        }
        string first = document.GetPageText(0);
        Assert.Contains("Zażółć gęślą jaźń. ZAŻÓŁĆ GĘŚLĄ JAŹŃ.", first);
        Assert.Contains("Ą Ć Ę Ł Ń Ó Ś Ź Ż ą ć ę ł ń ó ś ź ż", first);
    }

    [Fact]
    public async Task Char_boxes_match_the_text_and_lie_on_the_page()
    {
        using var document = TestDocuments.OpenAct();
        for (int page = 0; page < document.PageCount; page++)
        {
            string text = await document.GetPageTextAsync(page);
            PdfRect[] boxes = await document.GetCharBoxesAsync(page);
            var size = document.PageSizes[page];

            Assert.Equal(text.Length, boxes.Length);
            Assert.All(boxes, b =>
            {
                Assert.InRange(b.Left, 0, size.Width);
                Assert.InRange(b.Right, b.Left, size.Width);
                Assert.InRange(b.Bottom, 0, size.Height);
                Assert.InRange(b.Top, b.Bottom, size.Height);
            });
        }
    }

    [Fact]
    public async Task Char_boxes_of_a_hit_run_left_to_right_on_its_line()
    {
        using var document = TestDocuments.OpenAct();
        string text = await document.GetPageTextAsync(0);
        PdfRect[] boxes = await document.GetCharBoxesAsync(0);

        // Line 1 ("USTAWA ...") is drawn 72 pt from the top, line 7 ("Zażółć ...") six lines lower.
        int start = text.IndexOf("Zażółć", StringComparison.Ordinal);
        var word = boxes.AsSpan(start, "Zażółć".Length).ToArray();
        for (int i = 1; i < word.Length; i++)
        {
            Assert.True(word[i].Left >= word[i - 1].Left, "characters advance to the right");
            Assert.Equal(word[0].Bottom, word[i].Bottom, 0.01);
        }
        Assert.Equal(72, boxes[0].Left, 0.5);
        double baselineGap = boxes[0].Bottom - word[0].Bottom;
        Assert.Equal(6 * TestPdfs.FontSize * 1.6, baselineGap, 0.5);
        Assert.True(word[0].Top > word[0].Bottom + TestPdfs.FontSize * 0.8, "box spans the font's height");
    }

    [Fact]
    public async Task Pdfium_find_reports_page_index_and_count()
    {
        using var document = TestDocuments.OpenAct();
        var hits = await document.FindAsync("Pozwolenie na budowę");
        var hit = Assert.Single(hits);
        Assert.Equal(1, hit.Page);
        string text = await document.GetPageTextAsync(1);
        // The hit runs across the line break that PDFium put between "na" and "budowę".
        Assert.Equal("Pozwolenie na\r\nbudowę", text.Substring(hit.Start, hit.Count));

        Assert.Empty(await document.FindAsync(""));
        Assert.Equal(hits, await document.FindAsync("pozwolenie na budowę", PdfFindFlags.None, page: 1));
    }

    [Fact]
    public async Task Pdfium_find_refuses_a_query_it_would_never_finish()
    {
        using var document = TestDocuments.OpenAct();
        await Assert.ThrowsAsync<NotSupportedException>(() => document.FindAsync(" w ustawie", PdfFindFlags.WholeWord));
        // The owner thread is still serving, and the managed matcher answers the same query, its
        // hit starting (as PDFium's do for a leading space) at the space before the last part.
        var hit = Assert.Single(await document.FindAsync("w ustawie", PdfFindFlags.WholeWord));
        Assert.Equal([new TextMatch(hit.Start + 1, hit.Count - 1)],
            TextMatcher.FindAll(await document.GetPageTextAsync(hit.Page), " w ustawie", PdfFindFlags.WholeWord));
    }
}
