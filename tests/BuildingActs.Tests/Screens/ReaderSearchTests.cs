using BuildingActs.Engine;
using BuildingActs.Pdf;

namespace BuildingActs.Tests.Screens;

/// <summary>The reader's search panel on the real scene with a shipped act.</summary>
[Collection(ScreensCollection.Name)]
public sealed class ReaderSearchTests
{
    private static PDFActView Reader => AppViewHelper.Instance!.PDFActView!;
    private static PDFSearchViewer Panel => Reader.searchViewer!;

    private static AppHost OpenLaw()
    {
        var app = new AppHost().Started();
        app.Host.Tap(app.CenterOf("NumberToggle"));
        app.Search("112.");
        var row = app.Object("Results").Find("Content")!.Children.First(c => c.ActiveSelf);
        app.Host.Tap(row.Transform.WorldRect.Center);
        app.Host.WaitUntil(() => Reader.documentViewer!.Document != null && !Reader.documentViewer.IsLoading, "the act loads");
        app.Host.RunFor(0.9);
        return app;
    }

    /// <summary>Ctrl+F, the text typed, Enter; waits until the search has finished.</summary>
    private static void SearchFor(AppHost app, string text)
    {
        app.Host.PressKey(Key.F, control: true);
        app.Host.PressKey(Key.A, control: true);
        app.Host.Type(text, Key.Enter);
        app.Host.WaitUntil(() => Panel.ProgressiveSearch is { IsSearching: false }, "the search finishes");
        app.Host.Frame(2);
    }

    private static List<PDFSearchListItem> Rows() =>
        Panel.resultsContainer!.SceneObject.Children.Skip(2)
            .Where(c => c.ActiveSelf && !c.IsDestroyed)
            .Select(c => c.GetComponent<PDFSearchListItem>()!)
            .ToList();

    private static List<int> PagesWithHits(string text) =>
        Reader.documentViewer!.Document!.Find(text).Select(h => h.Page).Distinct().Order().ToList();

    [Fact]
    public void A_search_lists_the_pages_with_hits_in_order_highlights_them_and_F3_walks_the_hits()
    {
        using var app = OpenLaw();
        var viewer = Reader.documentViewer!;
        SearchFor(app, "  budowlanego ");

        Assert.True(viewer.IsSearchPanelOpen);
        Assert.Equal("budowlanego", Panel.searchInput!.Text);
        var expected = PagesWithHits("budowlanego");
        Assert.NotEmpty(expected);
        Assert.Equal(expected.Select(p => "Strona " + (p + 1)), Rows().Select(r => r.m_Title!.Text));
        Assert.All(Rows(), r => Assert.Equal(0, r.Indent));
        // The first hit is current; F3 and Shift+F3 step through them in document order.
        var hits = Panel.Hits;
        Assert.Equal(hits[0], viewer.CurrentHit);
        Assert.Equal($"1 z {hits.Count}", Panel.statusText!.Text);
        Panel.searchInput.DeactivateInputField();
        app.Host.PressKey(Key.F3);
        Assert.Equal(hits[1], viewer.CurrentHit);
        app.Host.Input.Enqueue(s => { s.SetKeyDown(Key.F3); s.Shift = true; });
        app.Host.Frame();
        Assert.Equal(hits[0], viewer.CurrentHit);
        app.Host.Frame();
        Assert.Equal($"1 z {hits.Count}", Panel.statusText.Text);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void A_page_row_opens_into_its_hit_rows_once_and_a_tapped_hit_moves_the_viewer_and_the_highlight()
    {
        using var app = OpenLaw();
        var viewer = Reader.documentViewer!;
        SearchFor(app, "budowlanego");
        var page = Rows().First(r => r.Result!.ChildCount >= 2);
        int count = page.Result!.ChildCount;

        page.OnExpandButton();
        app.Host.Frame(3);
        int at = page.SceneObject.SiblingIndex;
        var below = page.SceneObject.Parent!.Children.Skip(at + 1).Take(count).Select(c => c.GetComponent<PDFSearchListItem>()!).ToList();
        Assert.All(below, r => Assert.Equal((1, false, page.Result.Page), (r.Indent, r.Result!.IsPage, r.Result.Page)));
        Assert.All(below, r => Assert.Contains("<b>", r.m_Title!.Text));
        Assert.All(below, r => Assert.EndsWith($"(strona {page.Result.Page + 1})", r.m_Title!.Text));

        page.OnExpandButton();
        Assert.All(below, r => Assert.False(r.SceneObject.ActiveSelf));
        int children = page.SceneObject.Parent!.ChildCount;
        page.OnExpandButton();
        Assert.Equal(children, page.SceneObject.Parent!.ChildCount);
        Assert.All(below, r => Assert.True(r.SceneObject.ActiveSelf));

        // Tapping the second hit row highlights it and makes its hit the current one.
        below[0].OnItemClicked();
        below[1].OnItemClicked();
        Assert.False(below[0].m_Highlighted!.SceneObject.ActiveSelf);
        Assert.True(below[1].m_Highlighted!.SceneObject.ActiveSelf);
        Assert.Equal(below[1].Result!.Hit, viewer.CurrentHit);
        // The hit's line sits a third of the way down the view, so the page under the centre is its page or the next.
        app.Host.WaitUntil(() => { app.Host.Frame(); return !viewer.HasWorkInFlight; }, "the viewer goes to the hit");
        Assert.InRange(viewer.CurrentPage, page.Result.Page, page.Result.Page + 1);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void A_text_not_in_the_act_clears_the_rows_and_the_field_and_says_so_and_clear_keeps_the_fixed_children()
    {
        using var app = OpenLaw();
        SearchFor(app, "budowlanego");
        Assert.NotEmpty(Rows());

        SearchFor(app, "qqzzxx");
        app.Host.Frame();
        Assert.Empty(Rows());
        Assert.Equal("", Panel.searchInput!.Text);
        Assert.True(Panel.noResultsText!.ActiveSelf);

        SearchFor(app, "budowlanego");
        Assert.False(Panel.noResultsText.ActiveSelf);
        Panel.Clear();
        app.Host.Frame();
        Assert.Equal(2, Panel.resultsContainer!.SceneObject.ChildCount);
        Assert.Equal("", Panel.searchInput.Text);
        Assert.Null(Reader.documentViewer!.CurrentHit);
    }

    [Fact]
    public void Show_pages_off_and_on_rebuilds_the_same_rows_without_searching_and_the_flags_follow_the_toggles()
    {
        using var app = OpenLaw();
        SearchFor(app, "budowlanego");
        var titles = Rows().Select(r => r.m_Title!.Text).ToList();
        var search = Panel.ProgressiveSearch!;

        Panel.showPagesToggle!.IsOn = false;
        app.Host.Frame();
        Assert.Empty(Rows());
        Panel.showPagesToggle.IsOn = true;
        app.Host.Frame();
        Assert.Equal(titles, Rows().Select(r => r.m_Title!.Text));
        Assert.False(search.IsSearching);

        Panel.wholeWordsToggle!.IsOn = true;
        Panel.letterCasesToggle!.IsOn = true;
        Assert.Equal(3, Panel.m_Flags);
        Panel.wholeWordsToggle.IsOn = false;
        Assert.Equal(1, Panel.m_Flags);
    }

    [Fact]
    public void Escape_closes_the_panel_first_and_a_new_search_or_closing_stops_the_old_one()
    {
        using var app = OpenLaw();
        var viewer = Reader.documentViewer!;
        app.Host.PressKey(Key.F, control: true);
        Assert.True(viewer.IsSearchPanelOpen);
        Assert.True(Panel.searchInput!.IsEditing);
        app.Host.Type("budowa", Key.Enter);
        var first = Panel.ProgressiveSearch!;
        Panel.searchInput.Text = "obiekt";
        Panel.Search();
        Assert.Equal("obiekt", first.Query);

        // The field takes the first Escape and the panel closes; the search under way goes with it.
        Panel.searchInput.ActivateInputField();
        app.Host.PressBack();
        Assert.False(viewer.IsSearchPanelOpen);
        Assert.True(first.IsDestroyed || !first.IsSearching);
        Assert.True(Reader.SceneObject.ActiveSelf);
        app.Host.PressBack();
        app.Host.RunFor(0.5);
        Assert.False(Reader.SceneObject.ActiveSelf);
        Assert.Empty(app.Host.Exceptions);
    }
}
