using System.Diagnostics;
using BuildingActs.Catalogue;
using BuildingActs.Engine;
using BuildingActs.LibraryGenerator;
using BuildingActs.Scenes;

namespace BuildingActs.Bench;

/// <summary>
/// The main screen over the generated library of 10,000 distinct acts, in the real scene on the headless
/// host: opening it (the index read, its search list parsed, every title made searchable) and one
/// search in each mode (filter, order, the first 15 rows filled).
/// </summary>
public static class CatalogueSuite
{
    public static void Run(Report report)
    {
        var folder = LargeLibrary();
        var host = new HeadlessHost(folder);
        AppScene.Build(host.Scene);
        host.Frame(2);
        // Start-up opens the main screen at the end of its third frame: the one open the application makes, cold.
        var watch = Stopwatch.StartNew();
        host.Frame();
        report.Figure("catalogue.first_open_frame_ms", watch.Elapsed.TotalMilliseconds);
        host.RunFor(0.9);
        var main = AppViewHelper.Instance!.MainView!;
        report.Figure("catalogue.search_documents", main.allArticles.Count);

        // Enough warm-up for the XML reader to reach its optimised code.
        report.Figure("catalogue.open_ms", Report.MedianMs(() => main.Open(null, null, []), warmup: 40));

        // Parts of the open, to tell where its time goes.
        var resources = host.Scene.Resources;
        var text = resources.LoadText(Constants.DOCUMENTS_FOLDER)!;
        report.Figure("catalogue.open_read_ms", Report.MedianMs(() => resources.LoadText(Constants.DOCUMENTS_FOLDER), warmup: 40));
        // One pass over the text gives the search list, duplicates removed.
        report.Figure("catalogue.open_parse_ms", Report.MedianMs(() => CatalogueSearchList.Parse(text), warmup: 40));
        var documents = CatalogueSearchList.Parse(text);
        report.Figure("catalogue.open_titles_ms", Report.MedianMs(() =>
        {
            foreach (var node in documents) DocumentNumbering.LowerDisplayTitle(node.Title);
        }, warmup: 40));

        report.Figure("catalogue.search_title_ms", SearchMs(host, main, byTitle: true, "warunków"));
        report.Figure("catalogue.search_number_ms", SearchMs(host, main, byTitle: false, "1"));
        host.Scene.Unload();
    }

    private static double SearchMs(HeadlessHost host, MainView main, bool byTitle, string key)
    {
        if (main.titleToggle!.IsOn != byTitle) (byTitle ? main.titleToggle : main.numberToggle!).IsOn = true;
        host.Frame();
        main.searchInput!.Text = key;
        main.Search(key, EndEditReason.Submit);
        if (main.resultsNodes.Count < 15) throw new InvalidOperationException($"'{key}' finds only {main.resultsNodes.Count} documents.");
        return Report.MedianMs(() => main.Search(key, EndEditReason.Submit), rounds: 101, warmup: 50);
    }

    /// <summary>
    /// The generated 10,000-act library, shared by the benchmarks under the system's temporary folder
    /// and written on first use. The folder's name changes whenever what the generator makes does.
    /// </summary>
    internal static string LargeLibrary() => Generated("catalogue-10000-distinct", LibraryWriter.WriteLarge);

    /// <summary>The full-text benchmark's library of 1,750 distinct acts, written on first use.</summary>
    internal static string LargeFullTextLibrary() => Generated("fulltext-1750-distinct", LibraryWriter.WriteLargeFullText);

    // The catalogue is written last, so a run cut short writes the library again.
    private static string Generated(string name, Func<string, LibraryReport> write)
    {
        var folder = Path.Combine(Path.GetTempPath(), "buildingacts-bench", name);
        if (!File.Exists(Path.Combine(folder, "dokumenty.xml")))
        {
            Console.Error.WriteLine($"Writing the benchmark library {folder} (once)…");
            Console.Error.WriteLine(write(folder));
        }
        return folder;
    }
}
