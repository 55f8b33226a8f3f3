using BuildingActs.Engine;
using BuildingActs.Engine.Raylib.Tests;
using BuildingActs.Scenes;

namespace BuildingActs.Window.Tests;

/// <summary>
/// Every screen in the real window at a desk's size (1280 x 800, "desktop-*.png") and a phone's
/// (540 x 960, "narrow-*.png"): the main screen with results, the specialities, the favourites, the
/// reader and its search pane. Wide, the screens span the window beside the side bar and the reader's
/// pane sits beside the page; narrow, the screens keep their column and the slide-in menu's button.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ArrangementWindowTests(VirtualDisplay display)
{
    private sealed record Shot(string Path, Rect Screen, Rect TitleBar, List<Rect> Rows, Rect? Sidebar, bool MenuButton);
    private sealed record ReaderShot(string Path, Rect Viewer, Rect Page, Rect Pane, float PixelsPerPoint);

    private static AppViewHelper Views => AppViewHelper.Instance!;

    private static Shot Record(AppWindow w, View view, string list, string path)
    {
        var panel = view.SceneObject.Find("Panel")!;
        var rows = view.SceneObject.Find(list)!.Find("Content")!.Children.Where(c => c.ActiveSelf).Select(c => c.Transform.WorldRect).ToList();
        var sidebar = w.Scene.Find("Sidebar");
        var menu = w.Scene.Find("MenuButton")!;
        return new Shot(path, panel.Transform.WorldRect, panel.Find("TitleBar")!.Transform.WorldRect, rows,
            sidebar is { ActiveInHierarchy: true } ? sidebar.Transform.WorldRect : null, menu.ActiveInHierarchy);
    }

    private static IEnumerable<object?> Shown(AppWindow w, View view)
    {
        foreach (var s in w.Until(() => view.IsShowingInFront && !view.GetComponent<PopupWindow>()!.IsAnimating)) yield return s;
        foreach (var s in w.Wait(0.6)) yield return s;
    }

    private static IEnumerable<object?> Script(AppWindow w, string prefix, Dictionary<string, Shot> shots, List<ReaderShot> reader)
    {
        foreach (var s in w.Until(() => Views.MainView is { } m && m.SceneObject.ActiveSelf && !m.GetComponent<PopupWindow>()!.IsAnimating)) yield return s;
        foreach (var s in w.Wait(0.3)) yield return s;
        foreach (var s in w.Type("Prawo", enter: true)) yield return s;
        foreach (var s in w.Wait(0.6)) yield return s;
        shots["main"] = Record(w, Views.MainView!, "Results", w.Capture(prefix + "-main"));
        yield return null;

        foreach (var s in w.Tap("SpecialitiesButton")) yield return s;
        foreach (var s in Shown(w, Views.SpecialitiesMenuView!)) yield return s;
        shots["specialities"] = Record(w, Views.SpecialitiesMenuView!, "List", w.Capture(prefix + "-specialities"));
        yield return null;
        foreach (var s in w.Press(Key.Escape)) yield return s;
        foreach (var s in Shown(w, Views.MainView!)) yield return s;

        foreach (var s in w.Tap("FavouritesButton")) yield return s;
        foreach (var s in Shown(w, Views.FavouriteView!)) yield return s;
        shots["favourites"] = Record(w, Views.FavouriteView!, "List", w.Capture(prefix + "-favourites"));
        yield return null;
        foreach (var s in w.Press(Key.Escape)) yield return s;
        foreach (var s in Shown(w, Views.MainView!)) yield return s;

        foreach (var s in w.OpenActByNumber("112.")) yield return s;
        var act = Views.PDFActView!;
        if (act.documentViewer?.Document is null) yield break; // the checks below say what is missing
        foreach (var s in w.Wait(1.0)) yield return s;
        var viewer = act.documentViewer;
        float pixelsPerPoint = viewer.Zoom * viewer.Transform.WorldScale.X;
        w.Capture(prefix + "-reader");
        yield return null;
        foreach (var s in w.Press(Key.F, control: true)) yield return s;
        foreach (var s in w.Type("budowlanego", enter: true)) yield return s;
        var panel = act.searchViewer!;
        foreach (var s in w.Until(() => panel.ProgressiveSearch is { IsSearching: false } && panel.Hits.Count > 0)) yield return s;
        foreach (var s in w.Wait(0.6)) yield return s;
        reader.Add(new ReaderShot(w.Capture(prefix + "-reader-search"), viewer.Transform.WorldRect,
            viewer.SceneObject.Find("PageArea")!.Transform.WorldRect, viewer.SearchPanel.Transform.WorldRect, pixelsPerPoint));
        yield return null;
    }

    [SkippableTheory]
    [InlineData(1280, 800, "desktop")]
    [InlineData(540, 960, "narrow")]
    public void Every_screen_is_arranged_for_the_windows_width(int width, int height, string prefix)
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var shots = new Dictionary<string, Shot>();
        var reader = new List<ReaderShot>();
        new AppWindow().RunToEnd(w => Script(w, prefix, shots, reader), shots.Keys, (width, height));
        bool desktop = prefix == "desktop";
        var problems = new List<string>();

        foreach (var (name, shot) in shots)
        {
            var image = Screenshot.Load(shot.Path);
            // The header spans the screen's area: its right end is the primary colour up to the window's edge.
            var barEnd = new Rect(shot.TitleBar.XMax - 40, shot.TitleBar.YMin + 4, 36, shot.TitleBar.Height - 8);
            if (image.Share(barEnd, Palette.Light.Primary) < 0.9) problems.Add($"{name}: the title bar's right end is not primary blue");
            if (desktop)
            {
                if (shot.Sidebar is not { } side) { problems.Add($"{name}: no side bar"); continue; }
                if (shot.MenuButton) problems.Add($"{name}: the menu button shows beside the side bar");
                if (MathF.Abs(shot.Screen.XMin - side.XMax) > 1 || MathF.Abs(shot.Screen.XMax - width) > 1)
                    problems.Add($"{name}: the screen {shot.Screen} does not span from the side bar to the window's edge");
                if (image.InkRect(new Rect(side.X, side.Y, side.Width, side.Height - 80)) is not { Height: > 100 })
                    problems.Add($"{name}: the side bar shows no destinations");
                foreach (var row in shot.Rows)
                    if (row.Width < 0.9f * shot.Screen.Width) problems.Add($"{name}: a row {row} does not span the content area {shot.Screen}");
            }
            else
            {
                if (shot.Sidebar != null) problems.Add($"{name}: a side bar in a narrow window");
                if (name == "main" && !shot.MenuButton) problems.Add($"{name}: no menu button");
                foreach (var row in shot.Rows)
                    if (row.XMin < 0 || row.XMax > width || row.Width < 0.85f * width) problems.Add($"{name}: a row {row} is not the window's column");
            }
        }
        Assert.NotEmpty(shots["main"].Rows);
        Assert.NotEmpty(shots["specialities"].Rows);

        var r = Assert.Single(reader);
        var readerShot = Screenshot.Load(r.Path);
        if (MathF.Abs(r.Viewer.XMin) > 1 || MathF.Abs(r.Viewer.XMax - width) > 1) problems.Add($"reader: the viewer {r.Viewer} does not take the window's width");
        if (MathF.Abs(r.Page.XMax - r.Pane.XMin) > 1) problems.Add($"reader: the search pane {r.Pane} is not beside the page {r.Page}");
        float cap = desktop ? LayoutMetrics.DesktopPaneMaxShare : LayoutMetrics.NarrowPaneMaxShare;
        if (r.Pane.Width > cap * r.Viewer.Width + 1) problems.Add($"reader: the search pane takes {r.Pane.Width / r.Viewer.Width:P0} of the reader");
        if (readerShot.InkRect(r.Pane) is not { Height: > 100 }) problems.Add("reader: the search pane shows no rows");
        // The act's 11 pt text at fit width: its x-height (about 0.53 em) at least 11 px on a desk.
        if (desktop && 11 * 0.53f * r.PixelsPerPoint < 11) problems.Add($"reader: {r.PixelsPerPoint:0.00} px per point leaves the text's x-height under 11 px");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
