using System.Numerics;
using BuildingActs.Engine;
using BuildingActs.Scenes;

namespace BuildingActs.Bench;

/// <summary>
/// The real scene's main screen holding 200 result rows, in a desk's window that
/// is resized between two desktop sizes: each round is the frame after the resize, which lays out
/// the screen and every row again at the new width.
/// </summary>
public static class LayoutResizeFigure
{
    private const int Rows = 200;

    public static void Run(Report report)
    {
        var host = new HeadlessHost(Library(), new Vector2(1280, 800));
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

    /// <summary>A catalogue of 200 distinct acts whose titles all hold "Ustawa" and wrap to one to three lines;
    /// the list needs no files behind it. Written once to the shared bench folder.</summary>
    private static string Library()
    {
        var folder = Path.Combine(Path.GetTempPath(), "buildingacts-bench", "main-rows-200");
        var file = Path.Combine(folder, "dokumenty.xml");
        if (File.Exists(file)) return folder;
        Directory.CreateDirectory(folder);
        string[] subjects =
        [
            "– Prawo budowlane",
            "o planowaniu i zagospodarowaniu przestrzennym oraz o zmianie niektórych innych ustaw",
            "o wyrobach budowlanych",
            "o charakterystyce energetycznej budynków, o zmianie ustawy o efektywności energetycznej oraz o zmianie niektórych innych ustaw dotyczących budownictwa",
            "o ochronie zabytków i opiece nad zabytkami",
        ];
        var xml = new System.Text.StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<root>\n  <katalog nazwa=\"architektoniczna\">\n");
        for (int i = 1; i <= Rows; i++)
            xml.Append($"    <plik sciezka=\"dokumenty/{i}.pdf\" tytul=\"{i}. Ustawa z dnia {1 + i % 28} maja {1950 + i % 70} r. {subjects[i % subjects.Length]}\" />\n");
        xml.Append("  </katalog>\n</root>\n");
        var temporary = file + "." + Environment.ProcessId + ".tmp";
        File.WriteAllText(temporary, xml.ToString());
        File.Move(temporary, file, overwrite: true);
        return folder;
    }
}
