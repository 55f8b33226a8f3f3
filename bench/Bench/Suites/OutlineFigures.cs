using System.Diagnostics;
using BuildingActs.Pdf;

namespace BuildingActs.Bench;

/// <summary>
/// The outline built from the text of the generated act of over a thousand pages, for an act with
/// no bookmarks: the build's own work on the thread pool, over the text the store holds, against
/// the store's extraction of the same act. The time from opening until the outline is ready, which
/// waits for the whole extraction, goes to standard error beside it.
/// </summary>
public static class OutlineFigures
{
    public static void Run(Report report, byte[] longAct)
    {
        double extract = Median(3, () => Time(longAct, document => document.Text.Completion));
        double cold = Median(3, () => Time(longAct, document => OutlineBuilder.BuildAsync(document, CancellationToken.None)));

        using var document = PdfDocument.Open(longAct).Document!;
        document.Text.Start(0);
        document.Text.Completion.Wait();
        int entries = 0;
        double build = Median(9, () =>
        {
            var clock = Stopwatch.StartNew();
            entries = Count(OutlineBuilder.BuildAsync(document, CancellationToken.None).Result);
            return clock.Elapsed.TotalMilliseconds;
        });
        Console.Error.WriteLine($"  outline: {entries} entries; build {build:0.##} ms, extraction {extract:0.#} ms, " +
            $"ready from opening {cold:0.#} ms ({cold / extract:0.###} of the extraction)");
        report.Figure("pdf.outline_build_ratio", build / extract);
    }

    private static int Count(IReadOnlyList<PdfOutlineEntry> entries) => entries.Sum(e => 1 + Count(e.Children));

    /// <summary>Milliseconds from starting the text store on a freshly opened act until <paramref name="done"/> completes.</summary>
    private static double Time(byte[] bytes, Func<PdfDocument, Task> done)
    {
        using var document = PdfDocument.Open(bytes).Document!;
        var clock = Stopwatch.StartNew();
        document.Text.Start(0);
        done(document).Wait();
        return clock.Elapsed.TotalMilliseconds;
    }

    private static double Median(int runs, Func<double> measure)
    {
        var values = Enumerable.Range(0, runs).Select(_ => measure()).Order().ToList();
        return values[runs / 2];
    }
}
