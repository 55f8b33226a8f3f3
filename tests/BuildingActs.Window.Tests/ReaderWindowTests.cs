using System.Numerics;
using BuildingActs.Engine;
using BuildingActs.Engine.Raylib.Tests;
using BuildingActs.Scenes;

namespace BuildingActs.Window.Tests;

/// <summary>
/// An act opened from a number search in the real window, saved as "reader-open.png" and, with the
/// bookmarks pane shown, "reader-bookmarks.png"; the pixels are checked where the page, its text,
/// the title bar and the pane must show.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReaderWindowTests(VirtualDisplay display)
{
    private sealed record State(string Path, Rect TitleBar, Rect Number, string NumberText, Rect Viewer, Rect LeftPanel, bool PanelShown);

    private static PDFActView Reader => AppViewHelper.Instance!.PDFActView!;

    private static State Record(AppWindow w, string path)
    {
        var reader = Reader;
        var viewer = reader.documentViewer!;
        return new State(path, reader.SceneObject.Find("TitleBar")!.Transform.WorldRect, reader.numberText!.Transform.WorldRect,
            reader.numberText.Text, viewer.Transform.WorldRect, viewer.LeftPanel.Transform.WorldRect, viewer.IsSidePanelShown);
    }

    private static IEnumerable<object?> Script(AppWindow w, Dictionary<string, State> states)
    {
        foreach (var s in w.MainScreenShown()) yield return s;
        foreach (var s in w.OpenActByNumber("12.")) yield return s;
        if (Reader.documentViewer?.Document is null) yield break; // the checks below say what is missing
        // The first page's render, on the PDFium thread, then the slide-in.
        foreach (var s in w.Until(() => Reader.documentViewer is { TextureCount: > 0, HasWorkInFlight: false })) yield return s;
        foreach (var s in w.Wait(1.5)) yield return s;
        states["reader-open"] = Record(w, w.Capture("reader-open"));
        yield return null;

        foreach (var s in w.Tap(Reader.bookmarksViewButton!.Transform.WorldRect.Center)) yield return s;
        foreach (var s in w.Until(() => Reader.documentViewer!.IsSidePanelShown)) yield return s;
        foreach (var s in w.Wait(0.5)) yield return s;
        states["reader-bookmarks"] = Record(w, w.Capture("reader-bookmarks"));
        yield return null;
    }

    [SkippableFact]
    public void An_act_opened_from_a_search_shows_its_page_text_title_and_bookmarks()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var states = new Dictionary<string, State>();
        var app = new AppWindow();
        app.RunToEnd(w => Script(w, states), states.Keys);
        Assert.True(states.ContainsKey("reader-open"), "The number search showed no result to open.");

        var open = states["reader-open"];
        var shot = Screenshot.Load(open.Path);
        Assert.Equal("12.", open.NumberText);
        Assert.True(shot.Share(new Rect(open.TitleBar.X + 200, open.TitleBar.Y + 4, 40, 10), Palette.Light.Primary) > 0.9, "the title bar is not primary blue");
        Assert.True(shot.Share(open.Number, Palette.Light.Accent, 40) > 0.005, "the number label shows no accent ink");
        // The first page: a white sheet with dark text in the upper part of the viewer.
        var sheet = new Rect(open.Viewer.X + open.Viewer.Width * 0.1f, open.Viewer.YMax - open.Viewer.Height * 0.6f, open.Viewer.Width * 0.8f, open.Viewer.Height * 0.5f);
        Assert.True(shot.Share(sheet, Color.White, 30) > 0.5, "no white page in the viewer");
        Assert.True(shot.InkRect(sheet) is { Width: > 100, Height: > 100 }, "the page shows no text");

        var withPane = states["reader-bookmarks"];
        Assert.True(withPane.PanelShown);
        var paneShot = Screenshot.Load(withPane.Path);
        var pane = withPane.LeftPanel.Intersect(withPane.Viewer);
        Assert.True(paneShot.InkRect(pane) is { Height: > 50 }, "the bookmarks pane shows no entries");
    }

    private sealed record ArrowState(string Path, bool Opened, Rect View, Rect FirstEntry, int MenuTab, float Backdrop);

    private static IEnumerable<object?> HeldArrowScript(AppWindow w, Dictionary<string, ArrowState> states)
    {
        foreach (var s in w.MainScreenShown()) yield return s;
        foreach (var s in w.OpenActByNumber("12.")) yield return s;
        var viewer = Reader.documentViewer;
        if (viewer?.Document is null) yield break; // the checks below say what is missing
        foreach (var s in w.Wait(1)) yield return s;
        if (!viewer.ShowBookmarks)
            foreach (var s in w.Tap(Reader.bookmarksViewButton!.Transform.WorldRect.Center)) yield return s;
        foreach (var s in w.Until(() => viewer.IsSidePanelShown)) yield return s;
        foreach (var s in w.Wait(0.5)) yield return s;

        var list = viewer.LeftPanel.Find("List")!;
        var node = list.Find("Entries")!.Children.FirstOrDefault(n => n.Find("Arrow") != null);
        if (node == null) yield break;
        // A normal click: pressed, held a tenth of a second by the wall clock, let go where it went down.
        var at = node.Find("Arrow")!.Transform.WorldRect.Center;
        w.Input.PointerDown(at);
        foreach (var s in w.Played()) yield return s;
        var held = System.Diagnostics.Stopwatch.StartNew();
        while (held.ElapsedMilliseconds < 100) yield return null;
        w.Input.PointerUp(at);
        foreach (var s in w.Played()) yield return s;
        foreach (var s in w.Wait(0.6)) yield return s;

        var children = node.Find("Children");
        var first = children is { ActiveInHierarchy: true, ChildCount: > 0 } ? children.GetChild(0).Transform.WorldRect : default;
        states["bookmark-held-click"] = new ArrowState(w.Capture("bookmark-held-click"), children is { ActiveInHierarchy: true }, list.Transform.WorldRect, first,
            w.Scene.FindComponent<MenuTab>()!.GetCurrentTab(), w.Scene.Find("Backdrop")!.GetComponent<Image>()!.Alpha);
        yield return null;
    }

    [SkippableFact]
    public void A_held_click_on_a_bookmark_arrow_opens_its_chapter_and_the_entries_show_without_scrolling()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var states = new Dictionary<string, ArrowState>();
        var app = new AppWindow();
        app.RunToEnd(w => HeldArrowScript(w, states), states.Keys);
        Assert.True(states.TryGetValue("bookmark-held-click", out var state), "No act with a chapter in its bookmarks was opened.");

        Assert.True(state.Opened, "the chapter did not open");
        Assert.True(state.FirstEntry.YMin >= state.View.YMin && state.FirstEntry.YMax <= state.View.YMax, $"the first entry {state.FirstEntry} is not in view {state.View}");
        Assert.Equal((1, 0f), (state.MenuTab, state.Backdrop));
        // The entry is drawn: its title's ink shows on the pane.
        var shot = Screenshot.Load(state.Path);
        Assert.True(shot.InkRect(state.FirstEntry) is { Width: > 20 }, "the first entry shows no title");
    }
}
