using System.Diagnostics;
using System.Runtime.InteropServices;
using BuildingActs.Pdf;
using BuildingActs.Pdf.Native;
using BuildingActs.Pdf.Threading;
using static BuildingActs.Bench.Report;

namespace BuildingActs.Bench;

// Only the cold search, with where its time goes, for a quick look: BUILDINGACTS_BENCH_PDF_SEARCH=1.
public static partial class PdfSuite
{
    private const string SearchVariable = "BUILDINGACTS_BENCH_PDF_SEARCH";

    private static bool SearchColdOnly(Report report, List<Act> acts)
    {
        if (Environment.GetEnvironmentVariable(SearchVariable) != "1") return false;
        foreach (var act in acts)
            ColdBreakdown(act);
        report.Figure("pdf.search_cold_ratio", Worst(acts, SearchColdRatio));
        return true;
    }

    // Per act: the owner thread's steps summed over every page (medians of a few rounds), and in the
    // viewer's cold search when the last page's text came in against when the results were handed over.
    private static void ColdBreakdown(Act act)
    {
        var steps = new List<double[]>();
        for (int round = 0; round < 5; round++)
            steps.Add(ExtractionSteps(act.Bytes));
        string[] names = ["load page+text", "find (baseline)", "GetText", "loose boxes", "hide outside", "word gaps", "extract total", "extract+lines"];
        var line = string.Join(", ", names.Select((n, i) => $"{n} {Median(steps.Select(s => s[i]).ToList()):0.0}"));
        Console.Error.WriteLine($"  {act.Name} owner steps ms: {line}");

        var tails = new List<double>();
        var lasts = new List<double>();
        var busies = new List<double>();
        var firsts = new List<double>();
        var insides = new List<double>();
        var collections = new List<double>();
        var pauses = new List<double>();
        var allocated = new List<double>();
        var settled = new List<double>();
        var settledTails = new List<double>();
        for (int round = 0; round < 10; round++)
        {
            var bench = new ViewerBench();
            bench.Load(act.Bytes);
            if (round % 2 == 1) bench.Settle();
            var document = bench.Viewer.Document!;
            var search = bench.Viewer.CreateProgressiveSearch(document, bench.Viewer.SearchTimeBudgetMs);
            var watch = new Stopwatch();
            double finishedAt = -1, lastPage = -1, firstPage = -1;
            double began = 0, inside = 0;
            int gcs = GC.CollectionCount(0);
            var paused = GC.GetTotalPauseDuration();
            long allocatedBefore = GC.GetTotalAllocatedBytes();
            document.TextLoadFault = _ => { began = watch.Elapsed.TotalMilliseconds; return false; };
            document.Text.PageReady += (_, _) =>
            {
                lastPage = watch.Elapsed.TotalMilliseconds;
                inside += lastPage - began;
                if (firstPage < 0) firstPage = lastPage;
            };
            int inFlight = bench.Viewer.RendersInFlight, rendered = bench.Viewer.RenderedPages;
            search.Finished.AddListener(_ => finishedAt = watch.Elapsed.TotalMilliseconds);
            long busy = PdfiumThread.Shared.BusyTicks;
            watch.Start();
            search.StartSearch(Query, 0);
            bench.PacedUntil(() => finishedAt >= 0, 120);
            if (round % 2 == 1)
            {
                settled.Add(finishedAt);
                settledTails.Add(finishedAt - lastPage);
                bench.Host.Scene.Unload();
                continue;
            }
            busies.Add((PdfiumThread.Shared.BusyTicks - busy) * 1000.0 / Stopwatch.Frequency);
            tails.Add(finishedAt - lastPage);
            firsts.Add(firstPage);
            insides.Add(inside);
            collections.Add(GC.CollectionCount(0) - gcs);
            pauses.Add((GC.GetTotalPauseDuration() - paused).TotalMilliseconds);
            allocated.Add((GC.GetTotalAllocatedBytes() - allocatedBefore) / (1024.0 * 1024.0));
            if (round == 0) Console.Error.WriteLine($"    {document.PageCount} pages, {inFlight} renders in flight at the start, {bench.Viewer.RenderedPages - rendered} arrived during the search");
            lasts.Add(lastPage);
            bench.Host.Scene.Unload();
        }
        Console.Error.WriteLine($"  {act.Name} viewer: first page in at {Median(firsts):0.0} ms, last at {Median(lasts):0.0} ms, results {Median(tails):0.0} ms later, owner busy {Median(busies):0.0} ms, in page extraction {Median(insides):0.0} ms, {Median(collections)} gen0 collections pausing {Median(pauses):0.0} ms, {Median(allocated):0.0} MB allocated; " +
            $"with the first renders done before the query: results at {Median(settled):0.0} ms, {Median(settledTails):0.0} ms after the last page");
    }

    private static unsafe double[] ExtractionSteps(byte[] bytes) => OnOwner(() =>
    {
        var pin = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        var t = new double[8];
        var hits = new List<PdfSearchHit>();
        IntPtr document = Pdfium.FPDF_LoadMemDocument64((void*)pin.AddrOfPinnedObject(), (nuint)bytes.Length, null);
        try
        {
            int count = Pdfium.FPDF_GetPageCount(document);
            char[] buffer = new char[1 << 16];
            var boxes = new RectF[1 << 16];
            for (int i = 0; i < count; i++)
            {
                long s = Stopwatch.GetTimestamp();
                IntPtr page = Pdfium.FPDF_LoadPage(document, i);
                IntPtr text = Pdfium.FPDFText_LoadPage(page);
                t[0] += Ms(ref s);
                NativeFind.FindAll(text, i, Query, PdfFindFlags.None, hits);
                t[1] += Ms(ref s);
                int n = Pdfium.FPDFText_CountChars(text);
                if (buffer.Length < n + 1) { buffer = new char[n + 1]; boxes = new RectF[n + 1]; }
                fixed (char* b = buffer) Pdfium.FPDFText_GetText(text, 0, n, b);
                t[2] += Ms(ref s);
                for (int c = 0; c < n; c++)
                {
                    RectF box;
                    Pdfium.FPDFText_GetLooseCharBox(text, c, &box);
                    boxes[c] = box;
                }
                t[3] += Ms(ref s);
                RectF pageBox;
                Pdfium.FPDF_GetPageBoundingBox(page, &pageBox);
                for (int c = 0; c < n; c++)
                {
                    double l, r, bo, to;
                    var box = boxes[c];
                    float margin = Math.Abs(box.Top - box.Bottom);
                    if (box.Left - margin > pageBox.Left && box.Right + margin < pageBox.Right) continue;
                    Pdfium.FPDFText_GetCharBox(text, c, &l, &r, &bo, &to);
                }
                t[4] += Ms(ref s);
                WordGaps.Find(text, buffer.AsSpan(0, n), boxes.AsSpan(0, n));
                t[5] += Ms(ref s);
                PageText.Extract(page, text);
                t[6] += Ms(ref s);
                PageText.ExtractWithLines(page, text).BuildLines();
                t[7] += Ms(ref s);
                Pdfium.FPDFText_ClosePage(text);
                Pdfium.FPDF_ClosePage(page);
            }
            return t;
        }
        finally
        {
            Pdfium.FPDF_CloseDocument(document);
            pin.Free();
        }
    });

    private static double Ms(ref long since)
    {
        long now = Stopwatch.GetTimestamp();
        double ms = (now - since) * 1000.0 / Stopwatch.Frequency;
        since = now;
        return ms;
    }
}
