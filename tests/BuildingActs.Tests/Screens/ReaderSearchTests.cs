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
        RowsMade(app);
        app.Host.Frame(2);
    }

    /// <summary>Rows are made a time budget's worth a frame, so how many frames they take depends on the machine.</summary>
    private static void RowsMade(AppHost app) => app.Host.WaitUntil(() => !Panel.IsMakingRows, "the rows are made");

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
    public void A_text_on_two_known_pages_lists_those_pages_in_order_and_highlights_its_hits_on_them()
    {
        using var app = OpenLaw();
        var viewer = Reader.documentViewer!;
        // In the shipped act this word stands once on page 11 and once on page 31, nowhere else.
        SearchFor(app, "rzeczoznawcy");

        Assert.Equal(["Strona 11", "Strona 31"], Rows().Select(r => r.m_Title!.Text));
        Assert.Equal([10, 30], Panel.Hits.Select(h => h.Page));
        // The viewer goes to the first hit and paints it there; F3 takes it to the other page.
        app.Host.WaitUntil(() => viewer.HighlightsOf(10) is { Count: > 0 }, "the hit on page 11 is painted");
        Assert.Equal(Panel.Hits[0], viewer.CurrentHit);
        Panel.searchInput!.DeactivateInputField();
        app.Host.PressKey(Key.F3);
        app.Host.WaitUntil(() => viewer.HighlightsOf(30) is { Count: > 0 }, "the hit on page 31 is painted");
        Assert.Equal(Panel.Hits[1], viewer.CurrentHit);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void Rows_off_the_screen_show_a_placeholder_of_their_size_so_scrolling_moves_no_row()
    {
        using var app = OpenLaw();
        // On all but one of the act's pages: a list several screens long.
        SearchFor(app, "budowlan");
        app.Host.Frame(3);
        var rows = Rows();
        var content = Panel.resultsContainer!;
        var scroll = content.SceneObject.Parent!.GetComponent<ScrollView>()!;
        var placed = rows.Select(Place).ToList();
        float height = content.SizeDelta.Y;
        var hidden = rows.Where(r => r.IsPlaceholderShown).ToList();
        Assert.NotEmpty(hidden);
        Assert.Contains(rows, r => !r.IsPlaceholderShown);
        Assert.All(hidden, AssertPlaceholderFits);

        // Down to the end of the list: the rows at its foot show their content, those at its head the placeholder.
        var centre = content.SceneObject.Parent!.Transform.WorldRect.Center;
        app.Host.RunUntil(() =>
        {
            app.Host.Input.Wheel(centre, -3, false);
            return scroll.VerticalNormalizedPosition <= 0.001f && !scroll.IsGliding;
        }, 600, "the list reaches its end");
        app.Host.Frame(2);
        Assert.False(rows[^1].IsPlaceholderShown);
        Assert.True(rows[0].IsPlaceholderShown);
        AssertPlaceholderFits(rows[0]);

        // Every row kept its place and size through the swaps, and the list its length and scroll.
        Assert.Equal(placed, rows.Select(Place));
        Assert.Equal(height, content.SizeDelta.Y);
        var scrolled = content.AnchoredPosition;
        app.Host.Frame(3);
        Assert.Equal(scrolled, content.AnchoredPosition);
        Assert.Empty(app.Host.Exceptions);

        static (float Y, float Height) Place(PDFSearchListItem row) => (row.Transform.AnchoredPosition.Y, row.Transform.SizeDelta.Y);
    }

    private static void AssertPlaceholderFits(PDFSearchListItem row)
    {
        var placeholder = row.SceneObject.Find(Placeholder.TemplateName)!;
        Assert.True(placeholder.ActiveSelf);
        Assert.Equal(row.SceneObject.GetChild(0).Transform.WorldRect, placeholder.Transform.WorldRect);
        Assert.Equal(row.Transform.WorldRect.Height, placeholder.Transform.WorldRect.Height);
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
        RowsMade(app);
        Assert.Equal(titles, Rows().Select(r => r.m_Title!.Text));
        Assert.False(search.IsSearching);

        Panel.wholeWordsToggle!.IsOn = true;
        Panel.letterCasesToggle!.IsOn = true;
        Assert.Equal(3, Panel.m_Flags);
        Panel.wholeWordsToggle.IsOn = false;
        Assert.Equal(1, Panel.m_Flags);
    }

    private static List<string> RowTitles() => Rows().Select(r => r.m_Title!.Text).ToList();

    /// <summary>What the panel shows once its search has ended: the page rows, or "Brak wyników." as the one row.</summary>
    private static List<string> Shown() => Panel.noResultsText!.ActiveSelf ? [PDFSearchViewer.NoResults] : RowTitles();

    /// <summary>Runs frames until the search started has ended and the list shows something other than <paramref name="old"/>.</summary>
    private static List<string> WaitForChange(AppHost app, List<string> old)
    {
        app.Host.WaitUntil(() => Panel.ProgressiveSearch is { IsSearching: false } && !Shown().SequenceEqual(old), "the list of the new search");
        app.Host.Frame(2);
        return Shown();
    }

    [Theory]
    // text, the toggle tapped
    [InlineData("budowa", "WholeWordsToggle")]
    [InlineData("Prawo", "LetterCasesToggle")]
    public void A_match_toggle_tapped_while_a_search_is_shown_searches_it_again_with_the_new_options(string text, string toggle)
    {
        using var app = OpenLaw();
        SearchFor(app, text);
        var before = Shown();
        Assert.NotEqual([PDFSearchViewer.NoResults], before);

        app.Host.Tap(app.CenterOf(toggle));
        var after = WaitForChange(app, before);
        // As a search made anew with these options shows it.
        SearchFor(app, "x");
        SearchFor(app, text);
        Assert.Equal(after, Shown());

        // And back again, the text kept although "Brak wyników." may have emptied the field.
        app.Host.Tap(app.CenterOf(toggle));
        Assert.Equal(before, WaitForChange(app, after));
        Assert.Equal(text, Panel.searchInput!.Text);
    }

    [Fact]
    public void Enter_on_the_searched_text_steps_to_the_next_hit_but_searches_again_once_the_options_changed()
    {
        using var app = OpenLaw();
        var viewer = Reader.documentViewer!;
        SearchFor(app, "Prawo");
        var hits = Panel.Hits.ToList();
        Assert.True(hits.Count > 1);

        Panel.searchInput!.ActivateInputField();
        app.Host.PressKey(Key.Enter);
        Assert.Equal(hits[1], viewer.CurrentHit);

        // The toggle set without its event (as a panel set up in code would be): Enter still sees it.
        var before = Shown();
        Panel.letterCasesToggle!.SetIsOnWithoutNotify(true);
        app.Host.PressKey(Key.Enter);
        WaitForChange(app, before);
        Assert.Equal(1, Panel.m_Flags);
    }

    [Fact]
    public void A_search_typed_letter_by_letter_and_stepped_through_keeps_one_place_to_go_back_to_the_one_before_it()
    {
        using var app = OpenLaw();
        var viewer = Reader.documentViewer!;
        // Read on a few pages by the wheel, which is no jump.
        var centre = viewer.PageScreenRect(0).Center;
        app.Host.Input.Wheel(centre, -20, false);
        app.Host.Frame();
        app.Host.RunUntil(() => !viewer.IsWheelGliding, 600, "the reading moves on");
        // The search field opened beside the page, which refits it.
        app.Host.PressKey(Key.F, control: true);
        app.Host.RunFor(0.5);
        var reading = viewer.TopOfView;
        Assert.False(Reader.CanGoBack);

        // Each letter refines the search, Enter after it, as a reader types and looks.
        const string word = "rzeczoznawcy";
        for (int length = 1; length <= word.Length; length++)
        {
            app.Host.Type(word[length - 1].ToString(), Key.Enter);
            string typed = word[..length];
            app.Host.WaitUntil(() => Panel.ProgressiveSearch is { IsSearching: false } && string.Equals(HitText(), typed, StringComparison.OrdinalIgnoreCase),
                $"the first hit of \"{typed}\" shown");
            app.Host.Frame();
        }
        Assert.Equal(word, Panel.searchInput!.Text);
        // Enter on the same text and F3 step through its hits, on pages 11 and 31.
        var pages = new List<int>();
        app.Host.PressKey(Key.Enter);
        app.Host.Frame(2);
        pages.Add(viewer.CurrentHit!.Value.Page);
        Panel.searchInput.DeactivateInputField();
        foreach (var _ in new[] { 1, 2 })
        {
            app.Host.PressKey(Key.F3);
            app.Host.Frame(2);
            pages.Add(viewer.CurrentHit!.Value.Page);
        }
        Assert.Equal([30, 10, 30], pages);
        var left = viewer.TopOfView;

        app.Host.PressFullBack();
        app.Host.Frame(2);
        Assert.Equal(reading.Page, viewer.TopOfView.Page);
        Assert.Equal(reading.Top, viewer.TopOfView.Top, 0.5);
        Assert.False(Reader.CanGoBack);
        // Forward returns to the hit the search was left at.
        app.Host.PressForward();
        app.Host.Frame(2);
        Assert.Equal(left.Page, viewer.TopOfView.Page);
        Assert.Equal(left.Top, viewer.TopOfView.Top, 0.5);

        // Another word is another search: it keeps the place it left, the first search's hit.
        Panel.searchInput.ActivateInputField();
        app.Host.PressKey(Key.A, control: true);
        app.Host.Type("Prawo", Key.Enter);
        app.Host.WaitUntil(() => Panel.ProgressiveSearch is { IsSearching: false } && string.Equals(HitText(), "prawo", StringComparison.OrdinalIgnoreCase), "the first hit of \"Prawo\" shown");
        app.Host.Frame(2);
        Panel.searchInput.DeactivateInputField();
        var walked = new List<(int, double)>();
        while (Reader.CanGoBack)
        {
            app.Host.PressFullBack();
            app.Host.Frame(2);
            walked.Add((viewer.TopOfView.Page, Math.Round(viewer.TopOfView.Top)));
        }
        Assert.Equal([(left.Page, Math.Round(left.Top)), (reading.Page, Math.Round(reading.Top))], walked);
        Assert.True(Reader.SceneObject.ActiveInHierarchy);
        Assert.Empty(app.Host.Exceptions);
    }

    /// <summary>The text of the viewer's current hit, as the page has it.</summary>
    private static string HitText()
    {
        var viewer = Reader.documentViewer!;
        return viewer.CurrentHit is { } hit && viewer.Document!.Text.TryGetPageText(hit.Page, out var text) ? text.Substring(hit.Start, hit.Count) : "";
    }

    [Fact]
    public void A_match_toggle_tapped_with_no_search_shown_searches_nothing()
    {
        using var app = OpenLaw();
        app.Host.PressKey(Key.F, control: true);
        app.Host.Type("prawo");
        app.Host.Tap(app.CenterOf("WholeWordsToggle"));
        app.Host.Frame(3);
        Assert.False(Panel.ProgressiveSearch!.IsSearching);
        Assert.Empty(Panel.Hits);
        Assert.Empty(Rows());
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

    [Fact]
    public void A_blank_search_outlines_the_field_with_a_message_and_searches_nothing_until_typing_clears_it()
    {
        using var app = OpenLaw();
        var field = Panel.searchInput!;
        var message = app.Object("SearchMessage");
        var outline = app.Object("SearchOutline").GetComponent<Image>()!;
        app.Host.PressKey(Key.F, control: true);
        app.Host.Type("   ", Key.Enter);
        app.Host.Frame(3);

        Assert.True(message.ActiveSelf);
        Assert.Equal(PDFSearchViewer.BlankSearch, message.GetComponent<TextLabel>()!.Text);
        Assert.Equal(new Color(0.76f, 0, 0, 1), outline.Color);
        Assert.False(Panel.ProgressiveSearch!.IsSearching);
        Assert.False(Panel.noResultsText!.ActiveSelf);
        Assert.Equal("   ", field.Text);
        Assert.True(field.IsEditing);

        app.Host.Type("b");
        Assert.False(message.ActiveSelf);
        Assert.Equal(Color.White, outline.Color);

        // A tap on the field starts editing a moment later, not at once.
        field.DeactivateInputField();
        var box = field.Transform.WorldRect;
        app.Host.Tap(box.X + 60, box.Center.Y);
        Assert.False(field.IsEditing);
        app.Host.FrameOf(InputFieldOutline.EditDelay + 0.01);
        Assert.True(field.IsEditing);
        Assert.Empty(app.Host.Exceptions);
    }
}
