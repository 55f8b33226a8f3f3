using BuildingActs.Engine;
using BuildingActs.FullText;

namespace BuildingActs.Tests.Screens;

/// <summary>Ctrl+C (or the right-click menu) on a hit row of the reader's search list and of the full-text screen: the row's
/// text quoted, with the provision it lies in, on the clipboard. In the search fixture's law
/// ("112. Ustawa – Prawo budowlane") "rzeczoznawcy" stands in art. 63 ust. 1 (page 11) and art. 183 ust. 3 (page 31).</summary>
[Collection(ScreensCollection.Name)]
public sealed class CitedCopyTests
{
    private const string Word = "rzeczoznawcy";

    private static PDFActView Reader => AppViewHelper.Instance!.PDFActView!;
    private static PDFSearchViewer Panel => Reader.searchViewer!;
    private static FullTextSearchView FullText => AppViewHelper.Instance!.FullTextSearchView!;

    private static HeadlessApplicationServices Services(AppHost app) => (HeadlessApplicationServices)app.Scene.Services;

    private static void WaitForClipboard(AppHost app) =>
        app.Host.WaitUntil(() => Services(app).ClipboardText.Length > 0, "the quote reaches the clipboard", TimeSpan.FromMinutes(1));

    [Fact]
    public void Ctrl_C_on_a_tapped_hit_row_of_the_reader_copies_its_fragment_with_the_provision()
    {
        using var app = new AppHost().Started();
        app.Host.Tap(app.CenterOf("NumberToggle"));
        app.Search("112.");
        var act = app.Object("Results").Find("Content")!.Children.First(c => c.ActiveSelf);
        app.Host.Tap(act.Transform.WorldRect.Center);
        app.Host.WaitUntil(() => Reader.documentViewer!.Document != null && !Reader.documentViewer.IsLoading, "the act loads");
        app.Host.RunFor(0.9);
        app.Host.PressKey(Key.F, control: true);
        app.Host.Type(Word, Key.Enter);
        app.Host.WaitUntil(() => Panel.ProgressiveSearch is { IsSearching: false }, "the search finishes");
        app.Host.Frame(2);
        Panel.searchInput!.DeactivateInputField();

        var rows = Panel.resultsContainer!.SceneObject.Children.Skip(2).Select(c => c.GetComponent<PDFSearchListItem>()!).ToList();
        var page = rows.Single(r => r.Result!.Page == 30);
        page.OnExpandButton();
        app.Host.Frame(3);
        var hit = page.ChildrenItems.Single();

        // A page row has no fragment to quote: Ctrl+C on it copies nothing.
        EventSystem.Of(app.Scene)!.SetSelected(page.m_Button!.SceneObject);
        app.Host.PressKey(Key.C, control: true);
        app.Host.RunFor(0.2);
        Assert.Equal("", Services(app).ClipboardText);

        app.Host.Tap(hit.m_Button!.Transform.WorldRect.Center);
        Assert.Equal(hit.Result!.Hit, Reader.documentViewer!.CurrentHit);
        app.Host.PressKey(Key.C, control: true);
        WaitForClipboard(app);
        const string quote = "„obowiązków rzeczoznawcy budowlanego”\n(art. 183 ust. 3 ustawy – Prawo budowlane)";
        Assert.Equal(quote, Services(app).ClipboardText);

        // A right click on the row offers the same copy.
        Services(app).ClipboardText = "";
        app.Host.RightClick(hit.m_Button!.Transform.WorldRect.Center);
        var menu = hit.GetComponentInChildren<CitedCopyKeys>()!.menu!;
        Assert.True(menu.IsOpen);
        Assert.Equal([CitedCopyKeys.CopyWithCitationLabel], menu.Labels);
        app.Host.Tap(menu.SceneObject.Find("Menu")!.Find("Entry0")!.Transform.WorldRect.Center);
        WaitForClipboard(app);
        Assert.Equal(quote, Services(app).ClipboardText);
        Assert.False(menu.IsOpen);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void Ctrl_C_on_a_full_text_hit_row_copies_its_fragment_with_the_provisions_it_spans()
    {
        using var app = new AppHost(buildFullTextIndex: true).Started();
        var library = FullText.indexer!.Library;
        app.Host.WaitUntil(() => library.Progress is { Building: false, Total: > 0 }, "the index is built", TimeSpan.FromSeconds(60));
        app.Host.Tap(app.CenterOf("MenuButton"));
        app.Host.RunFor(0.6);
        app.Host.Tap(app.CenterOf("FullTextItem"));
        app.Host.RunFor(0.9);
        app.Host.Tap(app.CenterOf("FullTextSearchBox"));
        app.Host.Type(Word);
        app.Host.WaitUntil(() => !FullText.IsSearching && FullText.Hits.Count > 0, "the search answers");
        app.Host.Frame(2);

        var rows = FullText.SceneObject.Find("List")!.Find("Content")!.Children.Where(c => c.ActiveSelf)
            .Select(o => o.GetComponent<FullTextPageButton>()).OfType<FullTextPageButton>().ToList();
        var row = rows.Single(r => r.path == "dokumenty/112.pdf" && r.page == 10);
        // A tap opens the act over the screen, whose search field takes the keyboard: Ctrl+C there copies no row.
        var list = FullText.SceneObject.Find("List")!.Transform;
        app.Host.RunUntil(() =>
        {
            var r = row.Transform.WorldRect;
            if (r.YMin >= list.WorldRect.YMin && r.YMax <= list.WorldRect.YMax) return true;
            app.Host.Wheel(list.WorldRect.Center, r.YMin < list.WorldRect.YMin ? -1 : 1);
            return false;
        }, 600, "the row comes into view");
        app.Host.RunFor(0.5);
        app.Host.Tap(row.Transform.WorldRect.Center);
        app.Host.WaitUntil(() => Reader.documentViewer!.Document != null && !Reader.documentViewer.IsLoading, "the act loads");
        app.Host.RunFor(0.9);
        app.Host.PressKey(Key.C, control: true);
        app.Host.RunFor(0.5);
        Assert.Equal("", Services(app).ClipboardText);
        // Back on the screen (the reader's search panel closes first) its field takes the keyboard
        // again; given to the row, as Tab would give it, Ctrl+C copies the row.
        app.Host.PressBack();
        app.Host.PressBack();
        app.Host.RunFor(0.9);
        Assert.False(Reader.SceneObject.ActiveInHierarchy);
        EventSystem.Of(app.Scene)!.SetSelected(row.SceneObject);
        app.Host.PressKey(Key.C, control: true);
        WaitForClipboard(app);

        // The fragment starts on the line before art. 63's heading, at the end of art. 62.
        string fragment = row.fragment!.Text.Replace("<b>", "").Replace("</b>", "");
        Assert.StartsWith("… ", fragment);
        Assert.Equal($"„{fragment}”\n(art. 62–63 ustawy – Prawo budowlane)", Services(app).ClipboardText);
        Assert.Empty(app.Host.Exceptions);
    }

    [Theory]
    [InlineData("obowiązków <b>rzeczoznawcy</b> budowlanego (strona 31)", 31, "obowiązków rzeczoznawcy budowlanego")]
    // A note of another page, or none, is text.
    [InlineData("obowiązków <b>rzeczoznawcy</b> (strona 3)", 31, "obowiązków rzeczoznawcy (strona 3)")]
    [InlineData("… Do <b>obowiązków rzeczoznawcy</b> budowlanego …", 0, "… Do obowiązków rzeczoznawcy budowlanego …")]
    public void A_rows_fragment_is_quoted_without_its_bold_and_page_note(string rowText, int page, string plain) =>
        Assert.Equal(plain, CitedCopy.PlainFragment(rowText, page > 0 ? TextFragments.PageSuffix(page) : ""));

    [Theory]
    // Found across a line break and a run of spaces, without the ellipses, "‹" standing for "<".
    [InlineData("Art. 63. 1. Do obowiązków\r\nrzeczoznawcy  należy", "… obowiązków rzeczoznawcy należy …", 15, 47)]
    [InlineData("a <b> b", "a ‹b> b", 0, 7)]
    [InlineData("Art. 63. Do obowiązków", "obowiązków rzeczoznawcy", -1, -1)]
    [InlineData("tekst", "… ", -1, -1)]
    public void A_full_text_fragment_is_found_on_its_page(string page, string fragment, int start, int end) =>
        Assert.Equal(start < 0 ? null : (start, end), HitCitation.Find(page, fragment));
}
