using System.Collections.Concurrent;

namespace BuildingActs.Pdf.Tests.Text;

public class PdfTextStoreTests
{
    [Fact]
    public async Task Extracts_every_page_outwards_from_the_start_page_with_the_direct_texts()
    {
        using var document = TestDocuments.OpenLong();
        using var reference = TestDocuments.OpenLong();
        var order = new ConcurrentQueue<int>();
        document.Text.PageReady += (_, page) => order.Enqueue(page);

        document.Text.Start(55);
        await document.Text.Completion;

        Assert.True(document.Text.IsComplete);
        Assert.Equal(document.PageCount, document.Text.ReadyCount);
        // 55, 56, 54, 57, ..., 59, 51; past the last page only the way back remains: 50, 49, ..., 0.
        int[] expected = [55, 56, 54, 57, 53, 58, 52, 59, 51, .. Enumerable.Range(0, 51).Reverse()];
        Assert.Equal(expected, order);
        for (int page = 0; page < document.PageCount; page++)
        {
            Assert.True(document.Text.TryGetPageText(page, out string? text));
            Assert.Equal(reference.GetPageText(page), text);
        }
    }

    [Fact]
    public async Task Prioritized_page_goes_next()
    {
        using var document = TestDocuments.OpenLong();
        var order = new ConcurrentQueue<int>();
        document.Text.PageReady += (_, page) => order.Enqueue(page);

        using (new OwnerBlock())
        {
            document.Text.Start(0);      // page 0 is queued already
            document.Text.Prioritize(40);
            document.Text.Prioritize(30); // the latest request first
        }
        await document.Text.Completion;

        Assert.Equal([0, 30, 40, 1, 2], order.Take(5));
        Assert.Equal(document.PageCount, order.Distinct().Count());
    }

    [Fact]
    public async Task Waiting_for_a_page_starts_the_store_and_direct_reads_are_shared()
    {
        using var document = TestDocuments.OpenLong();
        Assert.False(document.Text.TryGetPageText(12, out _));

        string text = await document.Text.WhenPageReady(12);

        Assert.True(document.Text.IsStarted);
        Assert.StartsWith("Strona 13, wiersz 1:", text);
        Assert.Same(text, await document.GetPageTextAsync(12));   // served from the store
        await document.Text.Completion;
    }

    [Fact]
    public async Task Search_over_the_store_equals_pdfium_find_on_the_whole_document()
    {
        using var document = TestDocuments.OpenAct();
        var partial = new List<PdfSearchHit>();
        Assert.False(document.Text.FindAll("budow", PdfFindFlags.None, partial));

        document.Text.Start();
        await document.Text.Completion;

        foreach (var (query, flags) in new[] { ("budow", PdfFindFlags.None), ("Łódź", PdfFindFlags.MatchCase) })
        {
            var hits = new List<PdfSearchHit>();
            Assert.True(document.Text.FindAll(query, flags, hits));
            Assert.Equal(await document.FindAsync(query, flags), hits);
        }
        // Whole word is the matcher's own: the store gives what it gives page by page.
        var wholeWord = new List<PdfSearchHit>();
        Assert.True(document.Text.FindAll("na budowę", PdfFindFlags.WholeWord, wholeWord));
        var perPage = new List<PdfSearchHit>();
        for (int page = 0; page < document.PageCount; page++)
            perPage.AddRange(TextMatcher.FindAll(await document.GetPageTextAsync(page), "na budowę", PdfFindFlags.WholeWord)
                .Select(m => new PdfSearchHit(page, m.Start, m.Count)));
        Assert.NotEmpty(perPage);
        Assert.Equal(perPage, wholeWord);
    }
}
