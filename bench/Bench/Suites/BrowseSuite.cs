using System.Diagnostics;
using BuildingActs.Catalogue;
using BuildingActs.Engine;
using BuildingActs.Scenes;

namespace BuildingActs.Bench;

/// <summary>
/// Browsing the generated 10,000-listing library in the real scene on the headless host: opening the
/// specialities menu, expanding the category with the most rows, and opening the longest acts list,
/// each with the frame that lays it out. The screens show and hide without their slides, so every
/// round is one open; between rounds the rows' texts are cleared, so each round lays out every row again.
/// </summary>
public static class BrowseSuite
{
    public static void Run(Report report)
    {
        var host = new HeadlessHost(CatalogueSuite.LargeLibrary());
        AppScene.Build(host.Scene);
        host.Frame(3);
        host.RunFor(0.9);
        var main = AppViewHelper.Instance!.MainView!;
        var menu = AppViewHelper.Instance.SpecialitiesMenuView!;
        var acts = AppViewHelper.Instance.ActsView!;
        foreach (var popup in new[] { menu.GetComponent<PopupWindow>()!, acts.GetComponent<PopupWindow>()! }) popup.Animate = false;

        report.Figure("browse.menu_open_ms", MedianMs(
            () => { Close(menu); ClearTexts(menu); host.Frame(); },
            () => { menu.Open(main, main.OnBack, []); host.Frame(); }));
        if (!menu.SceneObject.ActiveSelf) menu.Open(main, main.OnBack, []);
        host.Frame();

        // The category with the most rows under it: subcategories, and "inne" when it has acts of its own.
        var index = CatalogueIndex.Load(host.Scene.Resources);
        var largest = index.Categories().MaxBy(c => c.Subcategories().Count + (c.HasDocuments() ? 1 : 0))!;
        var row = menu.SceneObject.Find("Content")!.Children
            .Select(c => c.GetComponent<SpecialityButton>()).First(r => r != null && r.SceneObject.ActiveSelf && r.id == largest.Name)!;
        report.Figure("browse.expand_rows", largest.Subcategories().Count + (largest.HasDocuments() ? 1 : 0));
        report.Figure("browse.expand_ms", MedianMs(
            () => { if (row.Opened) row.OpenCategory(); ClearTexts(menu); host.Frame(); },
            () => { row.OpenCategory(); host.Frame(); }));
        Expect(ActiveRows(menu), index.Categories().Count + largest.Subcategories().Count + (largest.HasDocuments() ? 1 : 0), "menu rows after the expansion");
        if (row.Opened) row.OpenCategory();

        // The longest list: a subcategory's acts or a category's own.
        var (parameters, count) = index.Categories()
            .SelectMany(c => c.Subcategories().Select(s => (new object[] { c.Name, s.Name }, s.Documents().Count))
                              .Append((new object[] { c.Name }, c.Documents().Count)))
            .MaxBy(list => list.Item2);
        report.Figure("browse.acts_rows", count);
        var watch = Stopwatch.StartNew();
        acts.Open(menu, menu.OnBack, parameters);
        host.Frame();
        // The first open creates the rows beyond the pool's first five.
        report.Figure("browse.acts_first_open_ms", watch.Elapsed.TotalMilliseconds);
        report.Figure("browse.acts_open_ms", MedianMs(
            () => { Close(acts); ClearTexts(acts); host.Frame(); },
            () => { acts.Open(menu, menu.OnBack, parameters); host.Frame(); }));
        Expect(ActiveRows(acts), count, "act rows");
        host.Scene.Unload();
    }

    private static int ActiveRows(View screen) => screen.SceneObject.Find("Content")!.Children.Count(c => c.ActiveSelf);

    /// <summary>A figure of rows that were not all filled would mean nothing.</summary>
    private static void Expect(int actual, int expected, string what)
    {
        if (actual != expected) throw new InvalidOperationException($"{what}: {actual}, not {expected}.");
    }

    /// <summary>The back key's way out of a screen, without the close delay.</summary>
    private static void Close(View screen)
    {
        var popup = screen.GetComponent<PopupWindow>()!;
        if (!screen.SceneObject.ActiveSelf) return;
        popup._closeDelayTime = float.NegativeInfinity;
        popup.Hide();
    }

    /// <summary>Empties the labels of a screen's rows, so the next filling lays out every text afresh.</summary>
    private static void ClearTexts(View screen)
    {
        foreach (var label in Labels(screen)) label.Text = "";
    }

    private static List<TextLabel> Labels(View screen)
    {
        var labels = new List<TextLabel>();
        screen.SceneObject.Find("Content")!.GetComponentsInChildren(labels);
        return labels;
    }

    /// <summary>
    /// Median milliseconds of an action over rounds, each after a set-up that is not timed. The
    /// warm-up is long enough for the XML reader to reach its optimised code.
    /// </summary>
    private static double MedianMs(Action setUp, Action action, int rounds = 21, int warmup = 40)
    {
        for (int i = 0; i < warmup; i++) { setUp(); action(); }
        var times = new double[rounds];
        for (int i = 0; i < rounds; i++)
        {
            setUp();
            var watch = Stopwatch.StartNew();
            action();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times[rounds / 2];
    }
}
