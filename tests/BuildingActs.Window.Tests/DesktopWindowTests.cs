using BuildingActs.Engine;
using BuildingActs.Engine.Raylib.Tests;

namespace BuildingActs.Window.Tests;

/// <summary>
/// Desktop habits in the real window: Escape on the main screen clears the search and keeps the
/// window; the reader's fields, title popup, page badge and acts tree as they draw
/// ("desk-main-escape.png", "desk-reader-search.png", "desk-reader-goto.png", "desk-title-popup.png",
/// "desk-badge-scrolling.png", "desk-badge-rest.png", "desk-acts-tree.png").
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopWindowTests(VirtualDisplay display)
{
    /// <summary>The main screen as Escape left it, and how many results it had before.</summary>
    private sealed record AfterEscape(int RowsBefore, bool Minimised, string Text, int Rows);

    private sealed record Shot(string Path, Rect Area);

    private static PDFActView Reader => AppViewHelper.Instance!.PDFActView!;

    private static IEnumerable<object?> Script(AppWindow w, Dictionary<string, Shot> shots, List<AfterEscape> escapes)
    {
        IEnumerable<object?> Take(string name, Rect area = default)
        {
            shots[name] = new Shot(w.Capture(name), area);
            yield return null;
        }
        Rect Of(SceneObject o) => o.Transform.WorldRect;

        foreach (var s in w.MainScreenShown()) yield return s;
        var main = AppViewHelper.Instance!.MainView!;
        foreach (var s in w.Tap("SearchBox")) yield return s;
        foreach (var s in w.Type("budowlane", enter: true)) yield return s;
        foreach (var s in w.Wait(0.3)) yield return s;
        int before = main.resultsNodes.Count;
        foreach (var s in w.Press(Key.Escape)) yield return s;
        foreach (var s in w.Wait(0.5)) yield return s;
        escapes.Add(new AfterEscape(before, Raylib_cs.Raylib.IsWindowMinimized(), main.searchInput!.Text, main.resultsNodes.Count));
        foreach (var s in Take("desk-main-escape")) yield return s;

        foreach (var s in w.OpenActByNumber("112.")) yield return s;
        if (Reader.documentViewer?.Document is null) yield break; // the checks say what is missing
        foreach (var s in w.Wait(1.0)) yield return s;
        foreach (var s in w.Press(Key.F, control: true)) yield return s;
        foreach (var s in w.Type("budowlanego budowlanego")) yield return s;
        foreach (var s in w.Wait(0.3)) yield return s;
        foreach (var s in Take("desk-reader-search", Of(Reader.searchViewer!.searchInput!.SceneObject))) yield return s;
        foreach (var s in w.Press(Key.Escape)) yield return s;
        foreach (var s in w.Wait(0.5)) yield return s;

        foreach (var s in w.Press(Key.G, control: true)) yield return s;
        foreach (var s in w.Type("artykuł 29 ust. 2 pkt 1")) yield return s;
        foreach (var s in w.Wait(0.3)) yield return s;
        foreach (var s in Take("desk-reader-goto", Of(Reader.goToPanel!.SceneObject))) yield return s;
        foreach (var s in w.Press(Key.Escape)) yield return s;
        foreach (var s in w.Wait(0.5)) yield return s;

        foreach (var s in w.Tap(Of(Reader.titleButton!.SceneObject).Center)) yield return s;
        foreach (var s in w.Wait(1.0)) yield return s;
        foreach (var s in Take("desk-title-popup", Of(w.Scene.Find("InfoPopupView")!.Find("Card")!))) yield return s;
        foreach (var s in w.Press(Key.Escape)) yield return s;
        foreach (var s in w.Wait(1.0)) yield return s;

        var pages = Of(Reader.documentViewer.SceneObject.Find("PageArea")!);
        w.Input.Wheel(pages.Center, -3, control: false);
        foreach (var s in w.Played()) yield return s;
        foreach (var s in w.Wait(0.3)) yield return s;
        foreach (var s in Take("desk-badge-scrolling", pages)) yield return s;
        foreach (var s in w.Wait(2.5)) yield return s;
        foreach (var s in Take("desk-badge-rest", pages)) yield return s;

        foreach (var s in w.Tap(Of(Reader.bookmarksViewButton!.SceneObject).Center)) yield return s;
        foreach (var s in w.Until(() => Reader.documentViewer!.IsSidePanelShown)) yield return s;
        foreach (var s in w.Tap(Of(Reader.leftPanelSwitch!.actsTab!.SceneObject).Center)) yield return s;
        foreach (var s in w.Wait(0.5)) yield return s;
        foreach (var s in Take("desk-acts-tree", Reader.documentViewer!.LeftPanel.Transform.WorldRect)) yield return s;
    }

    [SkippableFact]
    public void Escape_on_the_main_screen_clears_the_search_and_keeps_the_window_and_the_readers_parts_draw_in_place()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var shots = new Dictionary<string, Shot>();
        var escapes = new List<AfterEscape>();
        var app = new AppWindow();
        app.RunToEnd(w => Script(w, shots, escapes), shots.Keys);
        // NOTE: a virtual display has no window manager to iconify a window, so a minimise would not show here
        // either; the headless tests count the sends to the background. This one sees the window and box as left.
        var escape = Assert.Single(escapes);
        Assert.True(escape.RowsBefore > 0, "the search found nothing to clear");
        Assert.Equal((false, "", 0), (escape.Minimised, escape.Text, escape.Rows));
        Assert.True(shots.ContainsKey("desk-acts-tree"), "the script stopped early");

        // The page badge shows while the view moves and has faded out at rest.
        var scrolling = shots["desk-badge-scrolling"];
        var rest = shots["desk-badge-rest"];
        var corner = new Rect(scrolling.Area.XMax - 200, scrolling.Area.Y, 200, 60);
        Assert.True(Screenshot.Load(scrolling.Path).Share(corner, Scenes.Palette.Light.Primary, 40) > 0.1, "no badge while scrolling");
        Assert.True(Screenshot.Load(rest.Path).Share(corner, Scenes.Palette.Light.Primary, 40) < 0.02, "the badge stays at rest");
    }
}
