using BuildingActs.Engine;
using BuildingActs.Engine.Raylib.Tests;
using BuildingActs.Scenes;

namespace BuildingActs.Window.Tests;

/// <summary>
/// Every screen in the real window in both themes ("theme-light-*.png", "theme-dark-*.png"): the
/// main screen with results, the specialities, the favourites, the full-text search, the about
/// screen, the reader, its search pane, and its pages at night. Each shows its title bar in the
/// palette's bar colour; the dark one leaves no light ground behind (the pages by day aside).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ThemeWindowTests(VirtualDisplay display)
{
    private sealed record Shot(string Path, Rect Screen, Rect TitleBar);

    private static AppViewHelper Views => AppViewHelper.Instance!;

    private static Shot Record(View view, string path)
    {
        var panel = view.SceneObject.Find("Panel")!;
        return new Shot(path, panel.Transform.WorldRect, panel.Find("TitleBar")!.Transform.WorldRect);
    }

    private static IEnumerable<object?> Shown(AppWindow w, View view)
    {
        foreach (var s in w.Until(() => view.IsShowingInFront && !view.GetComponent<PopupWindow>()!.IsAnimating)) yield return s;
        foreach (var s in w.Wait(0.6)) yield return s;
    }

    private static IEnumerable<object?> Back(AppWindow w)
    {
        foreach (var s in w.Press(Key.Escape)) yield return s;
        foreach (var s in Shown(w, Views.MainView!)) yield return s;
    }

    private static IEnumerable<object?> Script(AppWindow w, ThemeChoice choice, Dictionary<string, Shot> shots, Dictionary<string, (string Path, Rect Page)> reader)
    {
        string prefix = "theme-" + choice.Key();
        var theme = w.Scene.FindComponent<ThemeSwitch>()!;
        // Nothing of this run is remembered for the next.
        theme.Remembers = false;
        theme.Start(choice, nightPages: false);
        foreach (var s in w.Until(() => Views.MainView is { } m && m.SceneObject.ActiveSelf && !m.GetComponent<PopupWindow>()!.IsAnimating)) yield return s;
        foreach (var s in w.Wait(0.3)) yield return s;
        foreach (var s in w.Tap("SearchBox")) yield return s;
        foreach (var s in w.Type("Prawo", enter: true)) yield return s;
        foreach (var s in w.Wait(0.6)) yield return s;
        shots["main"] = Record(Views.MainView!, w.Capture(prefix + "-main"));
        yield return null;

        foreach (var (button, name, view) in new (string, string, Func<View>)[]
                 {
                     ("SidebarSpecialities", "specialities", () => Views.SpecialitiesMenuView!),
                     ("SidebarFavourites", "favourites", () => Views.FavouriteView!),
                     ("SidebarFullText", "fulltext", () => Views.FullTextSearchView!),
                     ("SidebarAbout", "about", () => Views.AboutView!),
                 })
        {
            foreach (var s in w.Tap(button)) yield return s;
            foreach (var s in Shown(w, view())) yield return s;
            if (name == "fulltext")
            {
                foreach (var s in w.Type("budowlane")) yield return s;
                foreach (var s in w.Wait(1.0)) yield return s;
            }
            shots[name] = Record(view(), w.Capture(prefix + "-" + name));
            yield return null;
            foreach (var s in Back(w)) yield return s;
        }

        foreach (var s in w.OpenActByNumber("112.")) yield return s;
        var act = Views.PDFActView!;
        if (act.documentViewer?.Document is null) yield break; // the checks below say what is missing
        var viewer = act.documentViewer;
        foreach (var s in w.Until(() => viewer.RendersInFlight == 0)) yield return s;
        foreach (var s in w.Wait(1.0)) yield return s;
        var page = viewer.SceneObject.Find("PageArea")!.Transform.WorldRect;
        reader["reader"] = (w.Capture(prefix + "-reader"), page);
        yield return null;
        foreach (var s in w.Press(Key.F, control: true)) yield return s;
        foreach (var s in w.Type("budowlanego", enter: true)) yield return s;
        var panel = act.searchViewer!;
        foreach (var s in w.Until(() => panel.ProgressiveSearch is { IsSearching: false } && panel.Hits.Count > 0)) yield return s;
        foreach (var s in w.Wait(0.6)) yield return s;
        reader["reader-search"] = (w.Capture(prefix + "-reader-search"), viewer.SceneObject.Find("PageArea")!.Transform.WorldRect);
        yield return null;
        foreach (var s in w.Press(Key.Escape)) yield return s;
        foreach (var s in w.Press(Key.I, control: true)) yield return s;
        foreach (var s in w.Until(() => viewer.RendersInFlight == 0)) yield return s;
        foreach (var s in w.Wait(0.6)) yield return s;
        reader["reader-night"] = (w.Capture(prefix + "-reader-night"), viewer.SceneObject.Find("PageArea")!.Transform.WorldRect);
        yield return null;
    }

    [SkippableTheory]
    [InlineData(ThemeChoice.Light)]
    [InlineData(ThemeChoice.Dark)]
    public void Every_screen_shows_in_the_theme(ThemeChoice choice)
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var shots = new Dictionary<string, Shot>();
        var reader = new Dictionary<string, (string Path, Rect Page)>();
        new AppWindow().RunToEnd(w => Script(w, choice, shots, reader), shots.Keys.Concat(reader.Keys), (1280, 800));
        var palette = choice == ThemeChoice.Dark ? Palette.Dark : Palette.Light;
        var problems = new List<string>();

        foreach (var (name, shot) in shots)
        {
            var image = Screenshot.Load(shot.Path);
            var bar = new Rect(shot.TitleBar.XMax - 40, shot.TitleBar.YMin + 4, 36, shot.TitleBar.Height - 8);
            if (image.Share(bar, palette.Bar, 12) < 0.9) problems.Add($"{name}: the title bar is not in the palette's bar colour");
            var below = new Rect(shot.Screen.X, shot.Screen.Y, shot.Screen.Width, shot.TitleBar.YMin - shot.Screen.Y);
            double white = image.Share(below, Color.White, 30);
            if (choice == ThemeChoice.Dark && white > 0.02) problems.Add($"{name}: {white:P0} of the screen is white");
            if (choice == ThemeChoice.Light && white + image.Share(below, palette.Background, 12) < 0.3)
                problems.Add($"{name}: the screen is not on the light grounds");
        }
        Assert.Equal(["about", "favourites", "fulltext", "main", "specialities"], shots.Keys.Order());

        Assert.Equal(3, reader.Count);
        var (dayPath, dayPage) = reader["reader"];
        if (Screenshot.Load(dayPath).Share(dayPage, Color.White, 30) < 0.3) problems.Add("reader: the pages by day are not white");
        var (nightPath, nightPage) = reader["reader-night"];
        var night = Screenshot.Load(nightPath);
        if (night.Share(nightPage, NightPages.Paper, 12) < 0.3) problems.Add("reader: the pages at night are not on the dark paper");
        if (night.Share(nightPage, Color.White, 30) > 0.02) problems.Add("reader: a page at night still shows white paper");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
