using BuildingActs.Catalogue;
using BuildingActs.Engine;
using BuildingActs.FullText;
using BuildingActs.Pdf;

namespace BuildingActs.Tests.Screens;

/// <summary>"Szukaj w treści" on the real scene, over the search fixture's four real acts, indexed in the background.</summary>
[Collection(ScreensCollection.Name)]
public sealed class FullTextSearchTests
{
    private const string LawPath = "dokumenty/112.pdf";
    // In the law this word stands once on page 11 and once on page 31.
    private const string LawWord = "rzeczoznawcy";
    private const string Nowhere = "zzqxwvyk";

    private static FullTextSearchView Screen => AppViewHelper.Instance!.FullTextSearchView!;
    private static PDFActView Reader => AppViewHelper.Instance!.PDFActView!;
    private static FullTextLibrary Library => Screen.indexer!.Library;

    /// <summary>The application started with its index built over the fixture's acts.</summary>
    private static AppHost Indexed(bool keepReaderPositions = false)
    {
        var app = new AppHost(keepReaderPositions: keepReaderPositions, buildFullTextIndex: true).Started();
        app.Host.WaitUntil(() => Library.Progress is { Building: false, Total: > 0 }, "the index is built", TimeSpan.FromSeconds(60));
        return app;
    }

    private static void OpenFromMenu(AppHost app)
    {
        app.Host.Tap(app.CenterOf("MenuButton"));
        app.Host.RunFor(0.6);
        app.Host.Tap(app.CenterOf("FullTextItem"));
        app.Host.RunFor(0.9);
    }

    /// <summary>Replaces the field's text with <paramref name="words"/>, typed, and waits until the results are in.</summary>
    private static void Type(AppHost app, string words)
    {
        app.Host.Tap(app.CenterOf("FullTextSearchBox"));
        app.Host.PressKey(Key.A, control: true);
        app.Host.Type(words);
        WaitForResults(app);
    }

    private static void WaitForResults(AppHost app)
    {
        app.Host.WaitUntil(() => !Screen.IsSearching, "the search answers");
        app.Host.Frame(2);
    }

    private static List<SceneObject> RowObjects() =>
        Screen.SceneObject.Find("List")!.Find("Content")!.Children.Where(c => c.ActiveSelf).ToList();

    /// <summary>The rows in screen order: an act's head as "number | title · pages", a page row as "  Strona N".</summary>
    private static List<string> Rows() =>
        RowObjects().Select(o => o.GetComponent<FullTextActButton>() is { } head
            ? $"{head.number!.Text} | {head.title!.Text} · {head.pages!.Text}"
            : "  " + o.GetComponent<FullTextPageButton>()!.pageText!.Text).ToList();

    /// <summary>What the rows should be for these slices of hits: a head with its group's pages counted
    /// whenever the act changes or a slice begins, then the page.</summary>
    private static List<string> Expected(params IReadOnlyList<FullTextHit>[] slices)
    {
        var rows = new List<string>();
        foreach (var hits in slices)
            for (int i = 0; i < hits.Count; i++)
            {
                var hit = hits[i];
                if (i == 0 || hit.Path != hits[i - 1].Path)
                    rows.Add($"{DocumentNumbering.NumberLabel(hit.Path)} | {DocumentNumbering.DisplayTitle(hit.Name)} · {PolishWords.Pages(FullTextResults.GroupSize(hits, i))}");
                rows.Add("  Strona " + (hit.Page + 1));
            }
        return rows;
    }

    private static void ScrollIntoView(AppHost app, SceneObject row)
    {
        var list = Screen.SceneObject.Find("List")!.Transform;
        app.Host.RunUntil(() =>
        {
            var r = row.Transform.WorldRect;
            if (r.YMin >= list.WorldRect.YMin && r.YMax <= list.WorldRect.YMax) return true;
            app.Host.Wheel(list.WorldRect.Center, r.YMin < list.WorldRect.YMin ? -1 : 1);
            return false;
        }, 600, "the row comes into view");
        app.Host.RunFor(0.5);
    }

    /// <summary>The index's own answer, to hold the rows against.</summary>
    private static IReadOnlyList<FullTextHit> IndexHits(string words, int count) => Slices(words, count).First.Hits;

    /// <summary>The index's first slice of <paramref name="words"/> and the one after it.</summary>
    private static (FullTextResults First, FullTextResults? Second) Slices(string words, int count)
    {
        var first = Library.SearchAsync(words, 0, count).GetAwaiter().GetResult();
        return (first, first.Next is { } next ? Library.SearchAsync(next, count).GetAwaiter().GetResult() : null);
    }

    private static void RememberFirstPage(string path)
    {
        ReaderPositions.Flush().Wait(TimeSpan.FromSeconds(60));
        ReaderPositions.Save(path, new ReaderPosition(0, 1));
    }

    private static string? NoDataShown()
    {
        var label = Screen.SceneObject.Find("NoData")!;
        return label.ActiveSelf ? label.GetComponent<TextLabel>()!.Text : null;
    }

    [Fact]
    public void Typed_words_show_after_a_pause_as_act_heads_each_followed_by_its_pages()
    {
        using var app = Indexed();
        OpenFromMenu(app);
        app.Host.Tap(app.CenterOf("FullTextSearchBox"));
        app.Host.Type(LawWord);
        // Nothing is searched while the user may still be typing.
        app.Host.RunFor(0.15);
        Assert.Empty(RowObjects());
        WaitForResults(app);

        var hits = IndexHits(LawWord, FullTextSearchView.PageSize);
        Assert.Equal(Expected(hits), Rows());
        // The law's head and its two pages, in page order, the word in bold in each fragment.
        int law = Rows().IndexOf("112. | Ustawa – Prawo budowlane · 2 strony");
        Assert.True(law >= 0, string.Join("\n", Rows()));
        Assert.Equal(["  Strona 11", "  Strona 31"], Rows().Skip(law + 1).Take(2));
        var lawPages = RowObjects().Skip(law + 1).Take(2).Select(o => o.GetComponent<FullTextPageButton>()!).ToList();
        Assert.All(lawPages, p => Assert.Contains("<b>rzeczoznawcy</b>", p.fragment!.Text, StringComparison.OrdinalIgnoreCase));
        // Each act heads one group only.
        var heads = RowObjects().Select(o => o.GetComponent<FullTextActButton>()).OfType<FullTextActButton>().Select(h => h.path).ToList();
        Assert.Equal(heads.Distinct(), heads);
        Assert.Null(NoDataShown());
        Assert.Empty(app.Host.Exceptions);
    }

    [Theory]
    // Blank: no search, no message.
    [InlineData("   ", null)]
    [InlineData(Nowhere, FullTextSearchView.NoResultsText)]
    // Search syntax is only words, which here match nothing.
    [InlineData("\"zzqx* NEAR( zzqy) AND path:zzqz", FullTextSearchView.NoResultsText)]
    [InlineData("\"()*:^-+", FullTextSearchView.NoResultsText)]
    public void Words_that_find_nothing_say_so_and_blank_words_say_nothing(string words, string? shown)
    {
        using var app = Indexed();
        OpenFromMenu(app);
        // Something shown first, which the new words must replace.
        Type(app, LawWord);
        Assert.NotEmpty(RowObjects());

        Type(app, words);

        Assert.Empty(RowObjects());
        Assert.Equal(shown, NoDataShown());
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void An_index_that_cannot_be_had_says_why_in_place_of_no_results()
    {
        var folder = Directory.CreateTempSubdirectory("fulltext-unavailable-").FullName;
        try
        {
            using var app = new AppHost().Started();
            var index = Path.Combine(folder, FullTextIndexer.DatabaseFile);
            Directory.CreateDirectory(index);
            AppViewHelper.Instance!.FullTextSearchView!.indexer!.DatabasePath = index;
            OpenFromMenu(app);

            Type(app, LawWord);

            Assert.Empty(RowObjects());
            Assert.Equal($"Wyszukiwanie w treści jest niedostępne: w miejscu pliku indeksu {index} jest folder.", NoDataShown());
            Assert.Empty(app.Host.Exceptions);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void A_very_long_query_answers_without_holding_up_the_frames()
    {
        using var app = Indexed();
        OpenFromMenu(app);
        app.Host.Tap(app.CenterOf("FullTextSearchBox"));
        app.Host.Type(string.Concat(Enumerable.Repeat("budowlany ", 10_000)));
        WaitForResults(app);
        // Cut to its first words, whole, which are found; the screen says so until the words fit again.
        Assert.NotEmpty(RowObjects());
        Assert.Equal("Wzięto pod uwagę pierwsze 30 słów.", Screen.queryNote!.Text);
        Type(app, LawWord);
        Assert.Equal("", Screen.queryNote.Text);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void A_newer_query_replaces_one_still_waiting_or_searching()
    {
        using var app = Indexed();
        OpenFromMenu(app);
        app.Host.Tap(app.CenterOf("FullTextSearchBox"));
        // Enter searches at once; the words typed after it must win whenever its answer comes.
        app.Host.Type(LawWord, Key.Enter);
        app.Host.Tap(app.CenterOf("FullTextSearchBox"));
        app.Host.PressKey(Key.A, control: true);
        app.Host.Type(Nowhere);
        WaitForResults(app);
        app.Host.RunFor(0.5);

        Assert.Equal(Nowhere, Screen.Query);
        Assert.Empty(RowObjects());
        Assert.Equal(FullTextSearchView.NoResultsText, NoDataShown());
    }

    [Fact]
    public void Scrolling_to_the_end_loads_the_next_best_hits_grouped_by_act_under_heads_of_their_own()
    {
        using var app = Indexed();
        OpenFromMenu(app);
        // On almost every page of the law, and in the other acts.
        Type(app, "budowl");
        Assert.Equal(FullTextSearchView.PageSize, Screen.Hits.Count);

        var list = Screen.SceneObject.Find("List")!;
        var scroll = list.GetComponent<ScrollView>()!;
        // The next hits come from the index's thread: scrolled until they are in, by the clock.
        app.Host.WaitUntil(() =>
        {
            app.Host.Wheel(list.Transform.WorldRect.Center, -3);
            return Screen.Hits.Count > FullTextSearchView.PageSize && !Screen.IsSearching;
        }, "the next hits load");
        app.Host.WaitUntil(() => !Screen.IsSearching, "the next hits come");
        app.Host.Frame(2);

        var (first, second) = Slices("budowl", FullTextSearchView.PageSize);
        Assert.NotNull(second);
        Assert.Equal(first.Hits.Concat(second.Hits).Select(h => (h.Path, h.Page)), Screen.Hits.Select(h => (h.Path, h.Page)));
        Assert.Equal(Expected(first.Hits, second.Hits), Rows());
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void A_page_row_opens_the_reader_at_that_page_with_the_words_highlighted()
    {
        // The law was left on its first page: the page asked for wins over that.
        RememberFirstPage(LawPath);
        using var app = Indexed(keepReaderPositions: true);
        var viewer = OpenLawPage31(app, LawWord);

        Assert.Same(Screen, Reader.Caller);
        Assert.Equal(LawPath, Reader.path);
        Assert.True(viewer.IsSearchPanelOpen);
        Assert.Equal(LawWord, Reader.searchViewer!.searchInput!.Text);
        Assert.Equal(30, viewer.CurrentHit?.Page);
        Assert.InRange(30, viewer.VisibleRange.First, viewer.VisibleRange.Last);

        // Back on the results, as they were: the panel closes first, then the reader.
        app.Host.PressBack();
        app.Host.PressBack();
        app.Host.RunFor(0.9);
        Assert.True(Screen.IsShowingInFront);
        Assert.Contains("  Strona 31", Rows());
        Assert.Empty(app.Host.Exceptions);
    }

    /// <summary>Opens the reader from the row of the law's page 31 for <paramref name="query"/> and waits until its hits are painted there.</summary>
    private static PdfViewer OpenLawPage31(AppHost app, string query)
    {
        OpenFromMenu(app);
        Type(app, query);
        var row = RowObjects().Select(o => o.GetComponent<FullTextPageButton>()).OfType<FullTextPageButton>()
            .First(r => r.path == LawPath && r.page == 30);
        ScrollIntoView(app, row.SceneObject);
        app.Host.Tap(row.Transform.WorldRect.Center);
        var viewer = Reader.documentViewer!;
        app.Host.WaitUntil(() => viewer.Document != null && !viewer.IsLoading, "the act loads");
        app.Host.WaitUntil(() => Reader.searchViewer!.ProgressiveSearch is { IsSearching: false } && viewer.CurrentHit != null, "the words are found");
        app.Host.WaitUntil(() => viewer.HighlightsOf(30) is { Count: > 0 }, "the hits on page 31 are painted");
        app.Host.RunFor(0.9);
        Assert.Equal(query, row.words);
        return viewer;
    }

    /// <summary>The texts of the hits of the reader's search on a page, as a reader reads them.</summary>
    private static List<string> HitTexts(PdfViewer viewer, int page)
    {
        Assert.True(viewer.Document!.Text.TryGetPageText(page, out var text));
        return Reader.searchViewer!.Hits.Where(h => h.Page == page)
            .Select(h => TextMarks.Readable(text.AsSpan(h.Start, h.Count))).ToList();
    }

    [Fact]
    public void A_hit_of_three_words_opens_the_reader_with_every_word_highlighted_and_counted_together()
    {
        // Without its diacritics and in capitals, as a user may type it: the index folds, so does the reader.
        const string query = "odleglosc RZECZOZNAWC wału";
        using var app = Indexed();
        var viewer = OpenLawPage31(app, query);
        var search = Reader.searchViewer!;

        // Page 31 reads "korony wału" twice, then "Odległość stopy wału", "Rzeczoznawca" and "rzeczoznawcy".
        var onPage = HitTexts(viewer, 30);
        Assert.Equal(["wału", "wału", "Odległość", "wału", "Rzeczoznawca", "rzeczoznawcy"], onPage);
        Assert.True(viewer.HighlightsOf(30)!.Count >= onPage.Count);
        Assert.Equal(query, search.searchInput!.Text);

        // Every page's matches of the three words, counted by the index's own folding and words.
        string[] wanted = ["odleglosc", "rzeczoznawc", "walu"];
        int expected = 0;
        for (int page = 0; page < viewer.Document!.PageCount; page++)
        {
            if (!viewer.Document.Text.TryGetPageText(page, out var text)) continue;
            string folded = PolishFolding.Fold(TextMarks.Readable(text));
            expected += FullTextWords.Find(folded).Count(w => wanted.Any(t => folded.AsSpan(w.Start, w.Length).StartsWith(t)));
        }
        Assert.Equal(expected, search.Hits.Count);
        Assert.True(search.Hits.Zip(search.Hits.Skip(1)).All(p => (p.First.Page, p.First.Start).CompareTo((p.Second.Page, p.Second.Start)) < 0),
            "the hits of all words come in reading order");

        // The page's first hit is the current one; F3 steps to the next in reading order, whichever word it is.
        int first = search.Hits.ToList().FindIndex(h => h.Page == 30);
        Assert.Equal(search.Hits[first], viewer.CurrentHit);
        Assert.Equal($"{first + 1} z {expected}", search.statusText!.Text);
        app.Host.PressKey(Key.F3);
        app.Host.RunFor(0.3);
        Assert.Equal(search.Hits[first + 1], viewer.CurrentHit);
        Assert.Equal($"{first + 2} z {expected}", search.statusText.Text);

        // The page's hit rows each put their own word in bold.
        app.Host.WaitUntil(() => !search.IsMakingRows, "the rows are made");
        var rows = search.resultsContainer!.SceneObject.Children.Skip(2).Select(c => c.GetComponent<PDFSearchListItem>()!).ToList();
        var pageRow = rows.First(r => r.Result is { IsPage: true, Page: 30 });
        pageRow.OnExpandButton();
        app.Host.Frame(3);
        int at = pageRow.SceneObject.SiblingIndex;
        var below = pageRow.SceneObject.Parent!.Children.Skip(at + 1).Take(onPage.Count)
            .Select(c => c.GetComponent<PDFSearchListItem>()!.m_Title!.Text).ToList();
        Assert.Equal(onPage.Select(word => "<b>" + word), below.Select(t => t[t.IndexOf("<b>", StringComparison.Ordinal)..(t.IndexOf("</b>", StringComparison.Ordinal))]));
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void A_short_word_of_the_query_is_highlighted_only_where_it_stands_whole()
    {
        using var app = Indexed();
        var viewer = OpenLawPage31(app, "w " + LawWord);

        var onPage = HitTexts(viewer, 30);
        Assert.Contains(LawWord, onPage);
        Assert.Contains("W", onPage);
        Assert.All(onPage, t => Assert.True(t is "w" or "W" or LawWord, $"\"{t}\" is highlighted"));
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void A_page_asked_for_wins_over_the_place_the_act_was_left_at()
    {
        RememberFirstPage(LawPath);
        using var app = new AppHost(keepReaderPositions: true).Started();
        Reader.Open(app.Main, app.Main.OnBack, [LawPath, "112. Ustawa – Prawo budowlane", 30]);
        var viewer = Reader.documentViewer!;
        app.Host.WaitUntil(() => viewer.Document != null && !viewer.IsLoading && !Reader.IsRestoringPosition, "the act loads");
        app.Host.RunFor(0.9);

        Assert.Equal(30, viewer.CurrentPage);
        // Without words, nothing is searched.
        Assert.False(viewer.IsSearchPanelOpen);
    }

    [Fact]
    public void The_side_menu_and_the_main_screen_open_the_screen_the_main_screen_with_its_words()
    {
        using var app = Indexed();
        OpenFromMenu(app);
        Assert.Same(AppViewHelper.Instance!.MenuWindow, Screen.Caller);
        Assert.True(Screen.IsShowingInFront);
        app.Host.PressBack();
        app.Host.RunFor(0.9);
        Assert.True(app.Main.IsShowingInFront);

        app.Host.Tap(app.CenterOf("SearchBox"));
        app.Host.Type(LawWord);
        app.Host.Tap(app.CenterOf("FullTextButton"));
        app.Host.RunFor(0.9);
        WaitForResults(app);
        Assert.Same(app.Main, Screen.Caller);
        Assert.Equal(LawWord, Screen.searchInput!.Text);
        Assert.Contains("  Strona 31", Rows());

        app.Host.PressBack();
        app.Host.RunFor(0.9);
        Assert.True(app.Main.IsShowingInFront);
        Assert.Empty(app.Host.Exceptions);
    }
}
