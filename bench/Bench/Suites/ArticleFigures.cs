using System.Diagnostics;
using BuildingActs.Pdf;

namespace BuildingActs.Bench;

/// <summary>
/// The reader's go-to over the generated act of over a thousand pages, for an article it lacks, so
/// every page is read: on a freshly opened act, against the text store's own extraction of the
/// same act (a ratio near 1 means finding costs little beyond reading the text), and on an act
/// whose text is in memory, in milliseconds.
/// </summary>
public static class ArticleFigures
{
    private static readonly ArticleTarget Missing = ArticleQuery.Parse("art 99999")!;

    public static void Run(Report report, byte[] longAct)
    {
        double extract = Median(3, () => Time(longAct, store => store.Start(0), store => store.Completion));
        double coldFind = Median(3, () => Time(longAct, _ => { }, store => ArticleFinder.FindAsync(Missing, store, CancellationToken.None)));
        report.Figure("pdf.article_cold_ratio", coldFind / extract);

        using var document = PdfDocument.Open(longAct).Document!;
        document.Text.Start(0);
        document.Text.Completion.Wait();
        report.Figure("pdf.article_warm_ms", Median(20, () =>
        {
            var clock = Stopwatch.StartNew();
            ArticleFinder.FindAsync(Missing, document.Text, CancellationToken.None).Wait();
            return clock.Elapsed.TotalMilliseconds;
        }));
    }

    /// <summary>Milliseconds from <paramref name="start"/> on a freshly opened act until <paramref name="done"/> completes.</summary>
    private static double Time(byte[] bytes, Action<PdfTextStore> start, Func<PdfTextStore, Task> done)
    {
        using var document = PdfDocument.Open(bytes).Document!;
        var clock = Stopwatch.StartNew();
        start(document.Text);
        done(document.Text).Wait();
        return clock.Elapsed.TotalMilliseconds;
    }

    private static double Median(int runs, Func<double> measure)
    {
        var values = Enumerable.Range(0, runs).Select(_ => measure()).Order().ToList();
        return values[runs / 2];
    }
}
