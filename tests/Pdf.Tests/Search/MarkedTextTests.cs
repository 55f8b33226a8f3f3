namespace BuildingActs.Pdf.Tests.Search;

/// <summary>Page text that PDFium reads with gaps, breaks or clipped parts: hits and highlights land
/// on the glyphs a reader sees.</summary>
public class MarkedTextTests
{
    [Fact]
    public async Task Text_keeps_one_character_per_pdfium_index_so_highlights_land_on_the_matched_glyphs()
    {
        using var document = TestDocuments.Open(MarkedPages.Page);
        string text = await document.GetPageTextAsync(0);
        var boxes = await document.GetCharBoxesAsync(0);

        Assert.Equal(boxes.Length, text.Length);
        Assert.StartsWith(new string(TextMarks.Hidden, 5) + "budowa ", text);
        var hits = TextMatcher.FindAll(text, "budowa", PdfFindFlags.None);
        var first = Highlight(boxes, hits[0]);
        var rect = Assert.Single(first);
        Assert.InRange(rect.Left, MarkedPages.BudowaLeft - 1, MarkedPages.BudowaLeft + 1);
        Assert.InRange(rect.Width, 40, 44);   // "budowa" in 12-point Helvetica is 42 points wide
        // Every hit PDFium's find gives on the visible page is the matcher's, glyph for glyph.
        var visible = (await document.FindAsync("budowa")).Where(h => !text.AsSpan(h.Start, h.Count).ContainsAny(TextMarks.Hidden, TextMarks.LineEndHyphen));
        Assert.Equal(visible.Select(h => new TextMatch(h.Start, h.Count)), hits.Where(h => !text.AsSpan(h.Start, h.Count).Contains(TextMarks.LineEndHyphen)));
    }

    [Fact]
    public async Task A_word_broken_at_a_line_end_is_found_whole_and_highlighted_on_both_lines()
    {
        using var document = TestDocuments.Open(MarkedPages.Page);
        string text = await document.GetPageTextAsync(0);
        var boxes = await document.GetCharBoxesAsync(0);

        Assert.Empty(await document.FindAsync("aktualizowana"));   // PDFium's find misses it
        foreach (var flags in new[] { PdfFindFlags.None, PdfFindFlags.MatchCase, PdfFindFlags.WholeWord })
        {
            var hit = Assert.Single(TextMatcher.FindAll(text, "aktualizowana", flags));
            var rects = Highlight(boxes, hit);
            Assert.Equal(2, rects.Count);
            Assert.True(rects[0].Bottom < MarkedPages.HyphenLine + 1 && rects[0].Top > MarkedPages.HyphenLine);
            Assert.True(rects[1].Bottom < MarkedPages.NextLine + 1 && rects[1].Top > MarkedPages.NextLine);
            Assert.InRange(rects[1].Left, 71, 73);

            var fragment = TextFragment.Around(text, hit.Start, hit.Count);
            Assert.Equal("aktualizowana", fragment.Text.Substring(fragment.MatchStart, fragment.MatchLength));
            Assert.EndsWith("Plan jest aktualizowana co roku, budowanie; dwa-trzy.", fragment.Text);
            Assert.False(fragment.Text.AsSpan().ContainsAny(TextMarks.LineEndHyphen, TextMarks.Hidden));
            Assert.Equal("aktualizowana", TextMarks.Readable(text.AsSpan(hit.Start, hit.Count)));
        }
        // A part of a broken word is still found, and a hyphen inside a line stays a hyphen.
        Assert.Single(TextMatcher.FindAll(text, "tualizowana", PdfFindFlags.None));
        Assert.Single(TextMatcher.FindAll(text, "dwa-trzy", PdfFindFlags.WholeWord));
        Assert.Empty(TextMatcher.FindAll(text, "ak-", PdfFindFlags.None));
    }

    [Theory]
    [InlineData("ukryte")]
    [InlineData("ukryte budowa")]
    [InlineData("przed budowa")]      // PDFium reads across the glyphs without Unicode values
    [InlineData("obiektubudowa")]
    public async Task Text_a_reader_cannot_see_is_never_found(string query)
    {
        using var document = TestDocuments.Open(MarkedPages.Page);
        string text = await document.GetPageTextAsync(0);

        Assert.NotEmpty(await document.FindAsync(query));
        Assert.Empty(TextMatcher.FindAll(text, query, PdfFindFlags.None));
        Assert.Empty(TextMatcher.FindAll(text, TextMarks.Hidden.ToString(), PdfFindFlags.None));
        Assert.DoesNotContain("ukryte", TextFragment.Around(text, 0, 1, 1000).Text);
    }

    private static List<PdfRect> Highlight(PdfRect[] boxes, TextMatch hit)
    {
        var rects = new List<PdfRect>();
        HitHighlights.Rects(boxes, [new PdfSearchHit(0, hit.Start, hit.Count)], rects);
        return rects;
    }
}
