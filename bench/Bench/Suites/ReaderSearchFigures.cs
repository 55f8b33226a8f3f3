using System.Diagnostics;
using BuildingActs.Engine;
using BuildingActs.Pdf;
using BuildingActs.Scenes;
using static BuildingActs.Bench.Report;

namespace BuildingActs.Bench;

/// <summary>
/// The reader's search panel on the real scene in the headless host, over the generated act of
/// over a thousand pages: from Enter to the first page row shown, the longest frame while the
/// search streams and its rows are built, and a page row with some 500 hits opened. Frames are
/// paced at 60 a second with their real durations; the PDF thread is waited on by the clock.
/// </summary>
public static class ReaderSearchFigures
{
    private const string LongActPath = "dokumenty/9000.pdf";
    private const double FrameSeconds = 1.0 / 60;
    private const int WantedHits = 500;
    // Texts searched in turn, so every Enter starts a new search rather than stepping to the next hit.
    private static readonly string[] Queries = ["budowlan", "przepis"];
    // Short texts, one of which has some 500 hits on its busiest page.
    private static readonly string[] ManyHitQueries = ["a", "e", "i", "o", "y", "z", "w", "n", "ie", "ra"];

    public static void Run(Report report, string library)
    {
        var host = new HeadlessHost(library);
        AppScene.Build(host.Scene);
        host.Frame(3);
        host.RunFor(0.9);
        var reader = AppViewHelper.Instance!.PDFActView!;
        var viewer = reader.documentViewer!;
        reader.Open(null, null, [LongActPath, "9000"]);
        host.WaitUntil(() => viewer.Document != null && !viewer.IsLoading, "the long act opens", TimeSpan.FromSeconds(60));
        host.RunFor(0.9);
        var panel = reader.searchViewer!;
        host.PressKey(Key.F, control: true);
        // The page texts are extracted once; the figures are about searching them and showing rows.
        viewer.Document!.Text.Completion.Wait();

        var firstRow = new List<double>();
        double longest = 0;
        for (int round = 0; round < 9; round++)
        {
            string query = Queries[round % Queries.Length];
            host.PressKey(Key.A, control: true);
            host.Input.Type(query, Key.Enter);
            var watch = Stopwatch.StartNew();
            double shownAt = -1, roundLongest = 0;
            // Until the first row is shown, and a few frames on while the rows lay out and size.
            Paced(host, () => shownAt >= 0 && watch.Elapsed.TotalMilliseconds > shownAt + 250, 120, frameMs =>
            {
                roundLongest = Math.Max(roundLongest, frameMs);
                if (shownAt < 0 && FirstRowShown(panel)) shownAt = watch.Elapsed.TotalMilliseconds;
            });
            if (round == 0) Console.Error.WriteLine($"  first_row_ms first search: {shownAt:0.###}");
            if (round < 3) continue;   // warm-up
            firstRow.Add(shownAt);
            longest = Math.Max(longest, roundLongest);
        }
        report.Figure("pdf.first_row_ms", Median(firstRow));
        report.Figure("pdf.rows_max_frame_ms", longest);
        report.Figure("pdf.open_page_row_ms", OpenPageRowMs(host, panel, viewer.Document!));
        host.Scene.Unload();
    }

    /// <summary>The busiest page of the text whose busiest page comes nearest 500 hits, its row
    /// opened: from the open to the end of the frame after, when the hit rows are made, laid out and sized.</summary>
    private static double OpenPageRowMs(HeadlessHost host, PDFSearchViewer panel, PdfDocument document)
    {
        var (query, page, hits) = ManyHitQueries
            .Select(q => (q, busiest: document.Find(q).GroupBy(h => h.Page).MaxBy(g => g.Count())!))
            .Select(x => (x.q, x.busiest.Key, x.busiest.Count()))
            .MinBy(x => Math.Abs(x.Item3 - WantedHits));
        Console.Error.WriteLine($"  open_page_row_ms: '{query}' on page {page + 1}, {hits} hits");
        var times = new List<double>();
        for (int round = 0; round < 7; round++)
        {
            panel.searchInput!.Text = query;
            panel.searchButton!.Clicked.Invoke();
            host.WaitUntil(() => panel.ProgressiveSearch is { IsSearching: false } && FirstRowShown(panel), "the search finishes", TimeSpan.FromSeconds(60));
            // Page rows are made a time budget's worth per frame: run frames until the busiest page's row is there.
            host.WaitUntil(() => Rows(panel).Any(r => r.Result!.Page == page), "the page's row made", TimeSpan.FromSeconds(60));
            host.Frame(3);
            var row = Rows(panel).First(r => r.Result!.Page == page);
            var watch = Stopwatch.StartNew();
            row.OnExpandButton();
            host.FrameOf(FrameSeconds);
            host.FrameOf(FrameSeconds);
            double ms = watch.Elapsed.TotalMilliseconds;
            if (row.ChildrenItems.Count != hits) throw new InvalidOperationException($"The row opened into {row.ChildrenItems.Count} hit rows, not {hits}.");
            if (round >= 2) times.Add(ms);
            Paced(host, null, 0.3, _ => { });
        }
        return Median(times);
    }

    private static bool FirstRowShown(PDFSearchViewer panel)
    {
        var list = panel.resultsContainer!.SceneObject;
        for (int i = 2; i < list.ChildCount; i++)
        {
            var row = list.GetChild(i);
            if (!row.IsDestroyed && row.ActiveInHierarchy) return true;
        }
        return false;
    }

    private static IEnumerable<PDFSearchListItem> Rows(PDFSearchViewer panel) =>
        panel.resultsContainer!.SceneObject.Children.Skip(2)
            .Where(c => c.ActiveSelf && !c.IsDestroyed)
            .Select(c => c.GetComponent<PDFSearchListItem>()!);

    /// <summary>Frames at 60 a second, each given its real duration, until done or the time is up.</summary>
    private static void Paced(HeadlessHost host, Func<bool>? done, double limitSeconds, Action<double> frameMs)
    {
        var watch = Stopwatch.StartNew();
        double last = 0, next = 0;
        while (watch.Elapsed.TotalSeconds < limitSeconds && (done is null || !done()))
        {
            double now = watch.Elapsed.TotalSeconds;
            double dt = last == 0 ? FrameSeconds : now - last;
            last = now;
            long start = Stopwatch.GetTimestamp();
            host.FrameOf(dt);
            frameMs(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            next += FrameSeconds;
            double wait = next - watch.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        if (done is not null && !done()) throw new TimeoutException($"Not done within {limitSeconds} s.");
    }
}
