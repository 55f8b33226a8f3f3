using BuildingActs.Engine;

namespace BuildingActs.Pdf.Tests.Viewer;

public class ViewerSearchTests
{
    private static readonly Color Highlight = ViewerScene.Look.Highlight;

    private static (PdfProgressiveSearch Search, List<IReadOnlyList<IReadOnlyList<PdfSearchHit>>> Finished) Searcher(ViewerScene s)
    {
        var search = s.Viewer.CreateProgressiveSearch(s.Document, s.Viewer.SearchTimeBudgetMs);
        var finished = new List<IReadOnlyList<IReadOnlyList<PdfSearchHit>>>();
        search.Finished.AddListener(finished.Add);
        return (search, finished);
    }

    [Theory]
    [InlineData("Budow", 0)]
    [InlineData("Budow", 1)]
    [InlineData("budowę", 2)]
    [InlineData("Budowa", 3)]
    [InlineData("na budowę", 2)]
    [InlineData("ŁÓDŹ", 0)]
    public async Task Finished_lists_per_page_hold_what_the_matcher_finds_on_each_page(string query, int flags)
    {
        var s = new ViewerScene();
        s.Load(TestPdfs.Act);
        var (search, finished) = Searcher(s);

        search.StartSearch(query, flags);
        s.RunUntil(() => finished.Count > 0, "search finished");
        s.Host.Frame(3);

        Assert.False(search.IsSearching);
        var results = Assert.Single(finished);
        Assert.Equal(s.Document.PageCount, results.Count);
        for (int page = 0; page < results.Count; page++)
            Assert.All(results[page], hit => Assert.Equal(page, hit.Page));
        // PDFium's find is the reference for plain and match-case search; whole word is the matcher's own.
        var expected = ((PdfFindFlags)flags & PdfFindFlags.WholeWord) == 0
            ? await s.Document.FindAsync(query, (PdfFindFlags)flags)
            : await MatcherHits(s.Document, query, (PdfFindFlags)flags);
        Assert.NotEmpty(expected);
        Assert.Equal(expected, results.SelectMany(r => r));
    }

    private static async Task<List<PdfSearchHit>> MatcherHits(PdfDocument document, string query, PdfFindFlags flags)
    {
        var hits = new List<PdfSearchHit>();
        for (int page = 0; page < document.PageCount; page++)
            hits.AddRange(TextMatcher.FindAll(await document.GetPageTextAsync(page), query, flags).Select(m => new PdfSearchHit(page, m.Start, m.Count)));
        return hits;
    }

    // The window's loop at rest draws nothing until something asks for a frame: a search that
    // waited for pages without asking would never finish there.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_search_finishes_on_a_loop_that_runs_a_resting_scene_only_when_a_frame_is_asked_for(bool textIn)
    {
        var s = new ViewerScene();
        s.LoadAndSettle(TestPdfs.Long);
        if (textIn)
        {
            s.Document.Text.Start();
            await s.Document.Text.Completion;
        }
        var (search, finished) = Searcher(s);

        search.StartSearch("wiersz 7:", 0);
        RunAsTheWindowDoes(s, () => finished.Count > 0, "the search rested with nothing to wake it");

        Assert.Equal(await s.Document.FindAsync("wiersz 7:"), Assert.Single(finished).SelectMany(r => r));
    }

    [Fact]
    public void Pages_out_of_view_wait_for_a_search_and_are_rendered_once_it_has_its_pages()
    {
        var s = new ViewerScene();
        s.LoadAndSettle(TestPdfs.Long);
        var (search, finished) = Searcher(s);
        // A jump as the search starts: the pages around the new place are wanted while it waits.
        s.Viewer.GoToPage(30);
        search.StartSearch("wiersz 7:", 0);

        RunAsTheWindowDoes(s, () => finished.Count > 0, "the search rested with nothing to wake it");
        int ahead = s.Viewer.VisibleRange.Last + 1;
        RunAsTheWindowDoes(s, () => s.Viewer.Textures.Get(ahead)?.Full is not null, "the page ahead was never rendered");
    }

    // Frames run while the scene is awake; at rest, only when another thread asks for one.
    private static void RunAsTheWindowDoes(ViewerScene s, Func<bool> done, string stuck)
    {
        var deadline = DateTime.UtcNow + HeadlessHost.DefaultWait;
        while (true)
        {
            s.Host.Frame();
            if (done()) return;
            if (!s.Scene.IsAtRest) continue;
            var left = deadline - DateTime.UtcNow;
            Assert.True(left > TimeSpan.Zero && s.Scene.WaitForFrameRequest(left), stuck);
        }
    }

    [Fact]
    public async Task A_search_restarted_midway_reports_only_the_new_text()
    {
        var s = new ViewerScene();
        s.Load(TestPdfs.Long);
        var (search, finished) = Searcher(s);

        using (new OwnerBlock())
        {
            // Extraction is held up, so the first search cannot have finished.
            search.StartSearch("Budowa", 0);
            s.Host.Frame(3);
            Assert.True(search.IsSearching);
            search.StartSearch("wiersz 7:", 0);
        }
        s.RunUntil(() => finished.Count > 0, "search finished");
        s.Host.Frame(3);

        var results = Assert.Single(finished);
        Assert.Equal(await s.Document.FindAsync("wiersz 7:"), results.SelectMany(r => r));
        Assert.Equal(60, results.Count(r => r.Count == 1));
    }

    [Fact]
    public void A_search_whose_document_is_replaced_stops_and_reports_nothing()
    {
        var s = new ViewerScene();
        s.Load(TestPdfs.Long);
        var old = s.Document;
        var (search, finished) = Searcher(s);
        using (new OwnerBlock())
        {
            search.StartSearch("Budowa", 0);
            s.Host.Frame(2);
            s.Viewer.LoadDocument(TestPdfs.Act);
        }

        s.RunUntil(() => !search.IsSearching && s.Viewer.Document is not null, "search stopped, new document shown");
        s.Host.Frame(5);
        Assert.True(old.IsDisposed);
        Assert.Empty(finished);
        Assert.Empty(s.Host.Exceptions);
    }

    [Fact]
    public void Results_are_painted_on_their_pages_and_null_clears_them()
    {
        var s = new ViewerScene();
        s.LoadAndSettle(TestPdfs.Act);
        var (search, finished) = Searcher(s);
        search.StartSearch("budow", 0);
        s.RunUntil(() => finished.Count > 0, "search finished");
        var results = finished[0];
        int onFirstPage = results[0].Count;
        Assert.True(onFirstPage > 0);

        s.Viewer.SetSearchResults(results);
        s.RunUntil(() => s.RectsDrawnIn(Highlight) >= onFirstPage, "hits painted");

        // Each hit of the first page is on one line: one rectangle each, inside the page.
        Assert.Equal(onFirstPage, s.Viewer.HighlightsOf(0)!.Count);
        var page = s.Viewer.PageScreenRect(0);
        foreach (var c in s.Scene.DrawList.Commands)
            if (c.Kind == DrawKind.Rect && c.Color == Highlight && c.Rect.YMin >= page.YMin - 1 && c.Rect.YMax <= page.YMax + 1)
                Assert.True(c.Rect.XMin >= page.XMin - 1 && c.Rect.XMax <= page.XMax + 1);
        string around = s.Viewer.TextAround(results[0][0]);
        Assert.Contains("budow", around, StringComparison.OrdinalIgnoreCase);

        s.Viewer.SetSearchResults(null);
        s.Host.Frame();
        Assert.Equal(0, s.RectsDrawnIn(Highlight));
    }

    [Fact]
    public void New_results_redo_only_the_pages_whose_hits_changed()
    {
        var s = new ViewerScene();
        s.LoadAndSettle(TestPdfs.Act);
        var (search, finished) = Searcher(s);
        search.StartSearch("budow", 0);
        s.RunUntil(() => finished.Count > 0, "search finished");
        var results = finished[0];
        s.Viewer.SetSearchResults(results);
        s.RunUntil(() => s.Viewer.HighlightsOf(0) is not null && s.Viewer.HighlightsOf(1) is not null, "hits worked out");
        var (first, second) = (s.Viewer.HighlightsOf(0), s.Viewer.HighlightsOf(1));

        // The same hits in new lists, and the first page down to its first hit.
        var next = results.Select(page => (IReadOnlyList<PdfSearchHit>)page.ToList()).ToList();
        next[0] = [results[0][0]];
        s.Viewer.SetSearchResults(next);
        Assert.Null(s.Viewer.HighlightsOf(0));
        Assert.Same(second, s.Viewer.HighlightsOf(1));
        s.Host.Frame();

        Assert.Single(s.Viewer.HighlightsOf(0)!);
        Assert.Equal(first![0], s.Viewer.HighlightsOf(0)![0]);
        Assert.Same(second, s.Viewer.HighlightsOf(1));
    }
}
