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

    [Theory]
    [InlineData("apart", false)]
    [InlineData("apart", true)]
    [InlineData("accents", false)]
    [InlineData("accents", true)]
    public async Task The_walk_breaks_and_composes_words_as_a_direct_read_does_on_a_page_held_or_kept_for_renders(string fixture, bool renderedFirst)
    {
        byte[] bytes = fixture == "apart" ? WordGapPages.Apart : WordGapPages.Accents;
        using var reference = TestDocuments.Open(bytes);
        string expected = await reference.GetPageTextAsync(0);
        using var document = TestDocuments.Open(bytes);
        // A render leaves the page in the cache, where a later render may close it: the walk settles its breaks at once.
        if (renderedFirst) (await document.RenderAsync(0, 1)).Dispose();

        document.Text.Start();
        await document.Text.Completion;

        Assert.True(document.Text.TryGetPageText(0, out string? text));
        Assert.Equal(expected, text);
        Assert.Equal(PageLines.Build(expected, await reference.GetCharBoxesAsync(0)).Lines, (await document.Text.LinesOf(0)!).Lines);
    }

    [Fact]
    public async Task Closing_the_document_while_the_walk_holds_a_page_cancels_the_walk()
    {
        var document = TestDocuments.OpenLong();
        using var reached = new ManualResetEventSlim();
        using var go = new ManualResetEventSlim();
        document.TextLoadFault = page =>
        {
            if (page == 2) { reached.Set(); go.Wait(); }
            return false;
        };
        document.Text.Start();
        reached.Wait();
        var closing = document.DisposeAsync();
        go.Set();

        await closing;
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => document.Text.Completion);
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

    /// <summary>Page 7 fails to load its first <paramref name="failures"/> times; counts the loads tried.</summary>
    private static int[] FailPage7(PdfDocument document, int failures)
    {
        var tries = new int[1];
        document.TextLoadFault = page => page == 7 && Interlocked.Increment(ref tries[0]) <= failures;
        return tries;
    }

    [Theory]
    [InlineData("wait")]
    [InlineData("direct")]
    [InlineData("prioritize")]
    public async Task A_page_that_failed_during_extraction_loads_on_the_next_demand(string demand)
    {
        using var document = TestDocuments.OpenLong();
        using var reference = TestDocuments.OpenLong();
        var tries = FailPage7(document, failures: 1);

        document.Text.Start();
        Assert.True(SpinWait.SpinUntil(() => document.Text.ReadyCount == document.PageCount - 1, TimeSpan.FromSeconds(60)));

        // Not cached as empty, not given up, and not tried again until asked for.
        Assert.False(document.Text.TryGetPageText(7, out _));
        Assert.False(document.Text.IsComplete);
        Assert.Empty(document.Text.UnreadablePages);
        Assert.Equal(1, Volatile.Read(ref tries[0]));

        string text = demand switch
        {
            "wait" => await document.Text.WhenPageReady(7),
            "direct" => await document.GetPageTextAsync(7),
            _ => await Prioritized(document),
        };
        await document.Text.Completion.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(reference.GetPageText(7), text);
        Assert.Equal(2, tries[0]);
        Assert.True(document.Text.IsComplete);

        static async Task<string> Prioritized(PdfDocument document)
        {
            document.Text.Prioritize(7);
            await document.Text.Completion.WaitAsync(TimeSpan.FromSeconds(60));
            Assert.True(document.Text.TryGetPageText(7, out string? text));
            return text;
        }
    }

    [Fact]
    public async Task A_page_asked_for_directly_is_tried_again_at_once()
    {
        using var document = TestDocuments.OpenLong();
        using var reference = TestDocuments.OpenLong();
        var tries = FailPage7(document, failures: 1);

        Assert.Equal(reference.GetPageText(7), await document.GetPageTextAsync(7));
        Assert.Equal(2, tries[0]);
    }

    [Fact]
    public async Task A_page_that_never_loads_is_reported_and_the_rest_completes()
    {
        using var document = TestDocuments.OpenLong();
        var tries = FailPage7(document, failures: int.MaxValue);
        var given = new ConcurrentQueue<int>();
        document.Text.PageUnreadable += (_, page) => given.Enqueue(page);

        var waiting = document.Text.WhenPageReady(7);
        var error = await Assert.ThrowsAsync<PdfPageLoadException>(() => waiting);
        await document.Text.Completion.WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal(7, error.Page);
        Assert.Equal(2, tries[0]);
        Assert.Equal([7], document.Text.UnreadablePages);
        Assert.Equal([7], given);
        Assert.True(document.Text.IsComplete);
        Assert.Equal(document.PageCount - 1, document.Text.ReadyCount);
        Assert.False(document.Text.TryGetPageText(7, out _));
        await Assert.ThrowsAsync<PdfPageLoadException>(() => document.GetPageTextAsync(7));
        await Assert.ThrowsAsync<PdfPageLoadException>(() => document.Text.WhenPageReady(7));
        Assert.Equal(2, tries[0]);
        // Search covers every page it can read.
        var hits = new List<PdfSearchHit>();
        Assert.True(document.Text.FindAll("Strona 8,", PdfFindFlags.None, hits));
        Assert.Empty(hits);
    }
}
