using System.Numerics;
using BuildingActs.Engine;
using BuildingActs.Scenes;

namespace BuildingActs.Bench;

/// <summary>
/// The real scene's main screen holding 200 result rows of the large library, in a desk's window that
/// is resized between two desktop sizes: each round is the frame after the resize, which lays out
/// the screen and every row again at the new width.
/// </summary>
public static class LayoutResizeFigure
{
    private const int Rows = 200;

    public static void Run(Report report)
    {
        var host = new HeadlessHost(CatalogueSuite.LargeLibrary(), new Vector2(1280, 800));
        AppScene.Build(host.Scene);
        host.Frame(3);
        host.RunFor(0.9);
        host.Tap(host.Scene.Find("SearchBox")!.Transform.WorldRect.Center);
        host.Type("Ustawa", Key.Enter);
        host.Frame();
        var results = host.Scene.Find("Results")!;
        var scroll = results.GetComponent<ScrollView>()!;
        var content = results.Find("Content")!;
        int Shown() => content.Children.Count(c => c.ActiveSelf);
        // The list loads its next page as its end comes into view.
        for (int i = 0; i < 100 && Shown() < Rows; i++)
        {
            scroll.VerticalNormalizedPosition = 0;
            host.Frame(2);
        }
        if (Shown() < Rows) throw new InvalidOperationException($"The main screen shows {Shown()} rows, not {Rows}.");
        scroll.VerticalNormalizedPosition = 1;
        host.Frame(2);

        bool wide = false;
        report.Figure("ui.layout_resize_ms", Report.MedianMs(() =>
        {
            wide = !wide;
            host.Scene.ScreenSize = wide ? new Vector2(1600, 900) : new Vector2(1280, 800);
            host.Frame();
        }, rounds: 101, warmup: 20));
        report.Figure("ui.layout_resize_rows", Shown());
        host.Scene.Unload();
    }
}
