using System.Diagnostics;
using BuildingActs.LibraryGenerator.Pdf;
using BuildingActs.Pdf;
using static BuildingActs.Bench.Report;

namespace BuildingActs.Bench;

public static partial class PdfSuite
{
    private const string PreemptVariable = "BUILDINGACTS_BENCH_PDF_PREEMPT";
    // Enough paths for the page to take PDFium seconds, as the plans annexed to acts do.
    private const int HeavyPaths = 200_000;

    /// <summary>From asking the viewer to open an act to its first page's texture, while a page
    /// of a great many paths of another open document renders on the PDFium thread.</summary>
    private static double PreemptMs(byte[] other)
    {
        byte[] heavy = HeavyPagePdf.Write(HeavyPaths);
        using var document = PdfDocument.Open(heavy).Document ?? throw new InvalidOperationException("The heavy page did not open.");
        var bench = new ViewerBench();
        float scale = 1080f / (float)HeavyPagePdf.Width;

        var alone = Stopwatch.StartNew();
        document.Render(0, scale).Release();
        double parseAndRender = alone.Elapsed.TotalMilliseconds;
        alone.Restart();
        document.Render(0, scale).Release();
        double render = alone.Elapsed.TotalMilliseconds;
        Console.Error.WriteLine($"  heavy page ({HeavyPaths} paths, {heavy.Length / 1024} KB): parse {parseAndRender - render:0} ms, render {render:0} ms");

        var times = new List<double>();
        for (int round = 0; round < 13; round++)
        {
            using var cancel = new CancellationTokenSource();
            var slow = document.RenderAsync(0, scale, null, PdfPriority.Visible, cancel.Token);
            Thread.Sleep(100);   // well into the heavy render
            var watch = Stopwatch.StartNew();
            bench.Viewer.LoadDocument(other);
            while (bench.Viewer.Textures.Get(0)?.Full is null)
            {
                bench.Host.Frame();
                if (watch.Elapsed.TotalSeconds > 30) throw new TimeoutException("The first page never arrived.");
            }
            double ms = watch.Elapsed.TotalMilliseconds;
            if (slow.IsCompleted) throw new InvalidOperationException("The heavy page finished first: it is not heavy enough here.");
            bench.Close();
            cancel.Cancel();
            _ = slow.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result.Release(); }, TaskScheduler.Default);
            if (round >= 3) times.Add(ms);
        }
        bench.Host.Scene.Unload();
        return Median(times);
    }

    /// <summary>Only this figure, for a quick look: BUILDINGACTS_BENCH_PDF_PREEMPT=1.</summary>
    private static bool PreemptOnly(Report report, byte[] other)
    {
        if (Environment.GetEnvironmentVariable(PreemptVariable) != "1") return false;
        report.Figure("pdf.preempt_ms", PreemptMs(other));
        return true;
    }
}
