namespace BuildingActs.Pdf.Tests.Selection;

/// <summary>Selections on a page set as an act is, and the text they copy.</summary>
public class CopyReflowTests
{
    public static TheoryData<string, int, string, int, string, string> Cases => new()
    {
        { "a word", 0, "budynku", 0, "budynku", "budynku" },
        { "across a line", 0, "budynku", 0, "dzialki", "budynku od granicy dzialki" },
        { "across a hyphen", 0, "Plan", 0, "roku.", "Plan jest aktualizowana co roku." },
        { "a part of a broken word", 0, "ak", 0, "tual", "aktual" },
        { "numbered points", 0, "roku.", 0, "2) drugi", "roku.\n1) pierwszy punkt;\n2) drugi" },
        { "two columns", 0, "drugi punkt.", 0, "Kolumna druga:", "drugi punkt.\nKolumna druga:" },
        { "across a page", 0, "czytany", 1, "stronie.", "czytany jest po pierwszej i ciagnie sie na drugiej stronie." },
        { "a new provision on the next page", 0, "pierwszej i", 1, "Art. 2.", "pierwszej i ciagnie sie na drugiej stronie.\nArt. 2." },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_selection_copies_as_the_act_reads(string what, int startPage, string from, int endPage, string through, string expected)
    {
        using var document = TestDocuments.Open(ColumnPages.Pdf);
        var pages = new List<PageLines>();
        for (int p = 0; p < document.PageCount; p++)
            pages.Add(PageLines.Build(await document.GetPageTextAsync(p), await document.GetCharBoxesAsync(p)));
        int start = pages[startPage].Text.IndexOf(from, StringComparison.Ordinal);
        int end = pages[endPage].Text.IndexOf(through, StringComparison.Ordinal) + through.Length;
        Assert.True(start >= 0 && end >= through.Length, what);

        var slices = new List<PageSlice>();
        for (int p = startPage; p <= endPage; p++)
            slices.Add(new PageSlice(pages[p], p == startPage ? start : 0, p == endPage ? end : pages[p].Text.Length));
        Assert.Equal(expected, CopyReflow.Reflow(slices));
    }

    [Theory]
    [InlineData("columns")]
    [InlineData("marks")]
    [InlineData("words apart")]
    [InlineData("accents")]
    [InlineData("act")]
    public async Task The_lines_the_text_store_keeps_are_those_the_char_boxes_make(string fixture)
    {
        using var document = TestDocuments.Open(fixture switch
        {
            "columns" => ColumnPages.Pdf,
            "marks" => MarkedPages.Page,
            "words apart" => WordGapPages.Apart,
            "accents" => WordGapPages.Accents,
            _ => TestPdfs.Act,
        });
        document.Text.Start(0);
        await document.Text.Completion.WaitAsync(TimeSpan.FromMinutes(1));
        for (int p = 0; p < document.PageCount; p++)
        {
            var kept = await document.Text.LinesOf(p)!.WaitAsync(TimeSpan.FromMinutes(1));
            var built = PageLines.Build(await document.GetPageTextAsync(p), await document.GetCharBoxesAsync(p));
            Assert.Equal(built.Text, kept.Text);
            Assert.Equal(built.Lines, kept.Lines);
            // Only the lines are kept, never a box per character.
            Assert.Empty(kept.Boxes);
            Assert.Equal(CopyReflow.Reflow([new PageSlice(built, 0, built.Text.Length)]), CopyReflow.Reflow([new PageSlice(kept, 0, kept.Text.Length)]));
        }
    }

    [Fact]
    public async Task The_whole_act_leaves_out_the_page_numbers_and_every_mark()
    {
        using var document = TestDocuments.Open(ColumnPages.Pdf);
        var slices = new List<PageSlice>();
        for (int p = 0; p < document.PageCount; p++)
        {
            var lines = PageLines.Build(await document.GetPageTextAsync(p), await document.GetCharBoxesAsync(p));
            slices.Add(new PageSlice(lines, 0, lines.Text.Length));
        }
        Assert.Equal(ColumnPages.WholeText, CopyReflow.Reflow(slices));
    }

    [Fact]
    public async Task A_page_read_without_its_boxes_still_joins_broken_words_and_starts_points_on_new_lines()
    {
        using var document = TestDocuments.Open(MarkedPages.Page);
        var lines = PageLines.Build(await document.GetPageTextAsync(0), null);
        string text = CopyReflow.Reflow([new PageSlice(lines, 0, lines.Text.Length)]);
        Assert.Contains("Plan jest aktualizowana co roku, budowanie; dwa-trzy.", text);
        Assert.False(text.AsSpan().ContainsAny(TextMarks.Hidden, TextMarks.LineEndHyphen));

        var soft = PageLines.Build("Zakres robot budow\u00AD\r\nlanych:\r\n1) wykop;\r\n2) fundament.", null);
        Assert.Equal("Zakres robot budowlanych:\n1) wykop;\n2) fundament.", CopyReflow.Reflow([new PageSlice(soft, 0, soft.Text.Length)]));
    }
}
