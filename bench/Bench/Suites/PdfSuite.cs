using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using BuildingActs.Engine;
using BuildingActs.LibraryGenerator;
using BuildingActs.Pdf;
using BuildingActs.Pdf.Native;
using BuildingActs.Pdf.Threading;
using static BuildingActs.Bench.Report;

namespace BuildingActs.Bench;

/// <summary>
/// The PDF viewer against PDFium called directly, on the long acts of the shipped library and a
/// generated act of over a thousand pages. Raw PDFium runs on the PDFium owner thread (it is not
/// thread-safe) and is timed inside it, so the queue costs it nothing; the viewer runs in a headless
/// scene, frames paced at 60 per second where the figure is about what a user sees.
/// Ratios above 1 mean the viewer is slower, except the scroll ratio, where below 1 does.
/// </summary>
public static partial class PdfSuite
{
    private const string PeakVariable = "BUILDINGACTS_BENCH_PDF_PEAK";
    private const string ScrollVariable = "BUILDINGACTS_BENCH_PDF_SCROLL";
    // Only the reader's search figures (first row, rows' longest frame, a page row opened).
    private const string ReaderSearchVariable = "BUILDINGACTS_BENCH_PDF_READER_SEARCH";
    private const string Query = "budowlan";
    private const double FrameSeconds = 1.0 / 60;

    public static void Run(Report report)
    {
        var acts = Acts();
        if (Environment.GetEnvironmentVariable(PeakVariable) == "1")
        {
            report.Figure("pdf.peak_mb", PeakMb(acts[^1].Bytes));
            return;
        }
        if (PreemptOnly(report, acts[0].Bytes)) return;
        if (SelectionOnly(report, acts[^1].Bytes)) return;
        if (LinksOnly(report, acts[^1].Bytes)) return;
        if (ScrollOnly(report, acts)) return;
        if (Environment.GetEnvironmentVariable(ReaderSearchVariable) == "1")
        {
            ReaderSearchFigures.Run(report, LargeLibrary);
            return;
        }
        if (SearchColdOnly(report, acts)) return;

        report.Figure("pdf.first_page_ratio", Worst(acts, FirstPageRatio));
        report.Figure("pdf.scroll_render_ratio", acts.Min(a => Detail("scroll_render_ratio", a, ScrollRenderRatio(a.Bytes))));
        report.Figure("pdf.search_cold_ratio", Worst(acts, SearchColdRatio));
        report.Figure("pdf.search_warm_ms", SearchWarmMs(acts[^1].Bytes));
        report.Figure("pdf.search_max_frame_ms", SearchMaxFrameMs(acts[^1].Bytes));
        report.Figure("pdf.preempt_ms", PreemptMs(acts[0].Bytes));
        ReaderSearchFigures.Run(report, LargeLibrary);
        ArticleFigures.Run(report, acts[^1].Bytes);
        OutlineFigures.Run(report, acts[^1].Bytes);
        CitationFigures.Run(report, acts[^1].Bytes);
        LinkFigures(report, acts[^1].Bytes);
        SelectionFigures(report, acts[^1].Bytes);
        report.Figure("pdf.peak_mb", PeakInChild());
    }

    private sealed record Act(string Name, byte[] Bytes);

    private static double Worst(List<Act> acts, Func<byte[], double> figure) => acts.Max(a => Detail(figure.Method.Name, a, figure(a.Bytes)));

    // The headline figure is the worst act; each act's own goes to standard error.
    private static double Detail(string figure, Act act, double value)
    {
        Console.Error.WriteLine($"  {figure} {act.Name}: {value:0.###}");
        return value;
    }

    /// <summary>The generated library with the long act, written on first use.</summary>
    private static string LargeLibrary => CatalogueSuite.LargeLibrary();

    private static List<Act> Acts()
    {
        string root = RepoRoot();
        string shipped = Path.Combine(root, "src", "BuildingActs", "Resources", "dokumenty");
        string large = LargeLibrary;
        string longAct = Path.Combine(large, "dokumenty", "9000.pdf");
        if (!File.Exists(longAct))
        {
            Console.Error.WriteLine($"Writing the benchmark library into {large} …");
            LibraryWriter.WriteLarge(large);
        }
        return
        [
            new("45.pdf", File.ReadAllBytes(Path.Combine(shipped, "45.pdf"))),
            new("12.pdf", File.ReadAllBytes(Path.Combine(shipped, "12.pdf"))),
            new("9000.pdf", File.ReadAllBytes(longAct)),
        ];
    }

    // ---- first page -----------------------------------------------------------------------

    /// <summary>From asking the viewer to load to the first page's texture, over opening,
    /// loading and rendering page 0 at the same scale in PDFium.</summary>
    private static double FirstPageRatio(byte[] bytes)
    {
        var bench = new ViewerBench();
        var viewerTimes = new List<double>();
        var rawTimes = new List<double>();
        for (int round = 0; round < 13; round++)
        {
            var watch = Stopwatch.StartNew();
            bench.Viewer.LoadDocument(bytes);
            while (bench.Viewer.Textures.Get(0)?.Full is null)
            {
                bench.Host.Frame();
                if (watch.Elapsed.TotalSeconds > 30) throw new TimeoutException("The first page never arrived.");
            }
            double viewer = watch.Elapsed.TotalMilliseconds;
            float scale = bench.Viewer.Zoom * bench.Viewer.PixelsPerUnit;
            bench.Close();
            double raw = RawFirstPageMs(bytes, scale);
            if (round < 3) continue;   // warm-up
            viewerTimes.Add(viewer);
            rawTimes.Add(raw);
        }
        bench.Host.Scene.Unload();
        return Median(viewerTimes) / Median(rawTimes);
    }

    private static unsafe double RawFirstPageMs(byte[] bytes, float scale) => OnOwner(() =>
    {
        var pin = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        byte[]? pixels = null;
        try
        {
            long start = Stopwatch.GetTimestamp();
            IntPtr document = Pdfium.FPDF_LoadMemDocument64((void*)pin.AddrOfPinnedObject(), (nuint)bytes.Length, null);
            IntPtr page = Pdfium.FPDF_LoadPage(document, 0);
            SizeF size;
            Pdfium.FPDF_GetPageSizeByIndexF(document, 0, &size);
            int w = Pixels(size.Width * scale), h = Pixels(size.Height * scale);
            pixels = System.Buffers.ArrayPool<byte>.Shared.Rent(w * h * 4);
            RenderInto(page, pixels, w, h);
            Pdfium.FPDF_ClosePage(page);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            Pdfium.FPDF_CloseDocument(document);
            return ms;
        }
        finally
        {
            if (pixels is not null) System.Buffers.ArrayPool<byte>.Shared.Return(pixels);
            pin.Free();
        }
    });

    // ---- scrolling ------------------------------------------------------------------------

    // A fling at its fastest: two pages a frame at zoom 2. Faster, pages go by between frames
    // without ever being on screen, and no reader scrolls so.
    private const double ScrollPagesPerFrame = 2;

    /// <summary>
    /// Pages shown rendered while the view is flung through an act at zoom 2, frames paced as in
    /// the window, over the most that could be: the pages that were in view in some frame, or as
    /// many as PDFium alone renders in the time, on the same pages one after another, where that
    /// is fewer. A page counts once its render at the zoom is on screen; renders of pages that went
    /// by before they came count for nothing, and so do the pages in view before the fling.
    /// </summary>
    private static double ScrollRenderRatio(byte[] bytes)
    {
        var bench = new ViewerBench();
        var viewer = bench.Viewer;
        bench.Load(bytes);
        viewer.SetZoom(2);
        bench.Host.RunFor(0.3);
        var document = viewer.Document!;
        float scale = viewer.Zoom * viewer.PixelsPerUnit;
        double pageUnits = document.GetPageSize(5).Height * viewer.Zoom + 16;
        double unitsPerSecond = ScrollPagesPerFrame * pageUnits / FrameSeconds;
        // Each run stops well before the end of the act.
        double seconds = Math.Min(1.5, 0.8 * (document.PageCount - 20) * FrameSeconds / ScrollPagesPerFrame);
        var ratios = new List<double>();
        var seen = new HashSet<int>();
        var still = (First: 0, Last: -1);   // in view, and shown, before the fling
        var owner = PdfiumThread.Shared;
        // This machine's timings wander by a tenth from run to run: runs alternate with PDFium's, the median counts.
        for (int round = 0; round < 5; round++)
        {
            viewer.GoToPage(5);
            bench.Settle();
            seen.Clear();
            still = viewer.VisibleRange;
            int shown = viewer.Renders.ShownPages, arrived = viewer.RenderedPages, dropped = viewer.Renders.DroppedRenders;
            long busy = owner.BusyTicks;
            int collections = GC.CollectionCount(0);
            long allocated = GC.GetTotalAllocatedBytes();
            double elapsed = bench.PacedUntil(null, seconds, dt =>
            {
                Seen();
                bench.Host.Input.Wheel(bench.Centre, -(float)(unitsPerSecond * dt / 120), false);
            });
            Seen();
            shown = viewer.Renders.ShownPages - shown;
            arrived = viewer.RenderedPages - arrived;
            dropped = viewer.Renders.DroppedRenders - dropped;
            double busyShare = (double)(owner.BusyTicks - busy) / Stopwatch.Frequency / elapsed;
            collections = GC.CollectionCount(0) - collections;
            double allocatedMb = (GC.GetTotalAllocatedBytes() - allocated) / 1048576.0;
            int reached = viewer.CurrentPage;
            bench.Settle();
            // The same stretch of pages, every one of them, rendered by PDFium alone.
            double rawRate = RawRenderRate(bytes, scale, first: 5, count: Math.Min(300, reached - 5));
            double ratio = shown / Math.Min(seen.Count, rawRate * elapsed);
            Console.Error.WriteLine($"    {shown} pages shown of {seen.Count} in view in {elapsed:0.00} s, PDFium alone {rawRate:0} a second; " +
                $"{arrived} renders arrived, {dropped} dropped, PDFium busy {busyShare:P0}, {collections} collections, {allocatedMb:0} MB allocated: {ratio:0.###}");
            ratios.Add(ratio);
        }
        bench.Host.Scene.Unload();
        return Median(ratios);

        void Seen()
        {
            var (first, last) = viewer.VisibleRange;
            for (int page = first; page <= last; page++)
                if (page < still.First || page > still.Last) seen.Add(page);
        }
    }

    /// <summary>Only this figure, for a quick look: BUILDINGACTS_BENCH_PDF_SCROLL=1.</summary>
    private static bool ScrollOnly(Report report, List<Act> acts)
    {
        if (Environment.GetEnvironmentVariable(ScrollVariable) != "1") return false;
        report.Figure("pdf.scroll_render_ratio", acts.Min(a => Detail("scroll_render_ratio", a, ScrollRenderRatio(a.Bytes))));
        return true;
    }

    private static unsafe double RawRenderRate(byte[] bytes, float scale, int first, int count) => OnOwner(() =>
    {
        var pin = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        IntPtr document = Pdfium.FPDF_LoadMemDocument64((void*)pin.AddrOfPinnedObject(), (nuint)bytes.Length, null);
        byte[] pixels = [];
        try
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = first; i < first + count; i++)
            {
                IntPtr page = Pdfium.FPDF_LoadPage(document, i);
                SizeF size;
                Pdfium.FPDF_GetPageSizeByIndexF(document, i, &size);
                int w = Pixels(size.Width * scale), h = Pixels(size.Height * scale);
                if (pixels.Length < w * h * 4) pixels = new byte[w * h * 4];
                RenderInto(page, pixels, w, h);
                Pdfium.FPDF_ClosePage(page);
            }
            return count / Stopwatch.GetElapsedTime(start).TotalSeconds;
        }
        finally
        {
            Pdfium.FPDF_CloseDocument(document);
            pin.Free();
        }
    });

    // ---- search ---------------------------------------------------------------------------

    /// <summary>A whole-document search started as soon as the document is shown (its first pages
    /// drawn, its text not yet extracted), over PDFium's own find on every page of a freshly opened
    /// document. Started before the first pages are drawn, the search would also be timing their
    /// renders, which are the opening's work, not the search's.</summary>
    private static double SearchColdRatio(byte[] bytes)
    {
        var viewerTimes = new List<double>();
        var rawTimes = new List<double>();
        int readBefore = 0;
        // This machine's timings wander by a tenth from run to run: rounds alternate, medians compare.
        for (int round = 0; round < 7; round++)
        {
            var bench = new ViewerBench();
            bench.Load(bytes);
            bench.Settle();
            // Cold means no page's text read yet; the detail line says if any was.
            readBefore = Math.Max(readBefore, bench.Viewer.Document!.Text.ReadyCount);
            var search = bench.Viewer.CreateProgressiveSearch(bench.Viewer.Document!, bench.Viewer.SearchTimeBudgetMs);
            var watch = new Stopwatch();
            double finishedAt = -1;
            // Stamped in the frame that hands over the results, not after the pacing's sleep that follows it.
            search.Finished.AddListener(_ => finishedAt = watch.Elapsed.TotalMilliseconds);
            // Each side starts on a collected heap, so neither pays for the garbage of what ran before it
            // (the earlier figures, or the other side's round).
            CollectAll();
            watch.Start();
            search.StartSearch(Query, 0);
            bench.PacedUntil(() => finishedAt >= 0, 120);
            viewerTimes.Add(finishedAt);
            bench.Host.Scene.Unload();
            CollectAll();
            rawTimes.Add(RawFindAllMs(bytes, Query));
        }
        Console.Error.WriteLine($"    search_cold viewer {Median(viewerTimes):0.#} ms, PDFium {Median(rawTimes):0.#} ms, pages read before it at most {readBefore}");
        return Median(viewerTimes) / Median(rawTimes);
    }

    private static void CollectAll()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    private static unsafe double RawFindAllMs(byte[] bytes, string query) => OnOwner(() =>
    {
        var pin = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        var hits = new List<PdfSearchHit>();
        try
        {
            long start = Stopwatch.GetTimestamp();
            IntPtr document = Pdfium.FPDF_LoadMemDocument64((void*)pin.AddrOfPinnedObject(), (nuint)bytes.Length, null);
            int count = Pdfium.FPDF_GetPageCount(document);
            for (int i = 0; i < count; i++)
            {
                IntPtr page = Pdfium.FPDF_LoadPage(document, i);
                IntPtr text = Pdfium.FPDFText_LoadPage(page);
                NativeFind.FindAll(text, i, query, PdfFindFlags.None, hits);
                Pdfium.FPDFText_ClosePage(text);
                Pdfium.FPDF_ClosePage(page);
            }
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            Pdfium.FPDF_CloseDocument(document);
            return ms;
        }
        finally
        {
            pin.Free();
        }
    });

    /// <summary>The same search once the text is extracted: from the call to the results, frames
    /// run back to back.</summary>
    private static double SearchWarmMs(byte[] bytes)
    {
        var bench = new ViewerBench();
        bench.Load(bytes);
        var document = bench.Viewer.Document!;
        document.Text.Start();
        document.Text.Completion.Wait();
        var search = bench.Viewer.CreateProgressiveSearch(document, bench.Viewer.SearchTimeBudgetMs);
        int finished = 0;
        search.Finished.AddListener(_ => finished++);
        var times = new List<double>();
        for (int round = 0; round < 15; round++)
        {
            int target = finished + 1;
            var watch = Stopwatch.StartNew();
            search.StartSearch(round % 2 == 0 ? Query : "przepis", 0);
            while (finished < target) bench.Host.Frame();
            if (round >= 4) times.Add(watch.Elapsed.TotalMilliseconds);
        }
        bench.Host.Scene.Unload();
        return Median(times);
    }

    /// <summary>The longest frame while a cold search runs and the view scrolls at zoom 2.</summary>
    private static double SearchMaxFrameMs(byte[] bytes)
    {
        var bench = new ViewerBench();
        bench.Load(bytes);
        bench.Viewer.SetZoom(2);
        bench.Host.RunFor(0.3);
        var search = bench.Viewer.CreateProgressiveSearch(bench.Viewer.Document!, bench.Viewer.SearchTimeBudgetMs);
        bool finished = false;
        search.Finished.AddListener(_ => finished = true);
        search.StartSearch(Query, 0);
        double longest = 0;
        bench.PacedUntil(() => finished, 120, dt =>
        {
            bench.Host.Input.Wheel(bench.Centre, -(float)(4000 * dt / 120), false);
        }, frameMs => longest = Math.Max(longest, frameMs));
        bench.Host.Scene.Unload();
        return longest;
    }

    // ---- memory ---------------------------------------------------------------------------

    /// <summary>Peak memory is a property of a whole process, so it is measured in a fresh one.</summary>
    private static double PeakInChild()
    {
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("No process path.");
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            start.ArgumentList.Add(typeof(PdfSuite).Assembly.Location);
        start.ArgumentList.Add("pdf");
        start.Environment[PeakVariable] = "1";
        using var child = Process.Start(start) ?? throw new InvalidOperationException("The peak run did not start.");
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("pdf.peak_mb ", StringComparison.Ordinal))
            ?? throw new InvalidOperationException("The peak run printed no figure: " + output);
        return double.Parse(line["pdf.peak_mb ".Length..], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The long act scrolled from the first page to the last at zoom 2, then searched.</summary>
    private static double PeakMb(byte[] bytes)
    {
        var bench = new ViewerBench();
        var viewer = bench.Viewer;
        bench.Load(bytes);
        viewer.SetZoom(2);
        bench.Host.RunFor(0.3);
        var document = viewer.Document!;
        double height = 0;
        for (int i = 0; i < document.PageCount; i++) height += document.GetPageSize(i).Height * viewer.Zoom + 16;
        // End to end in 20 seconds: some sixty pages a second, about what the renderer keeps up with.
        double unitsPerSecond = height / 20;
        bench.PacedUntil(() => viewer.CurrentPage == document.PageCount - 1 && viewer.RendersInFlight == 0, 60,
            dt => bench.Host.Input.Wheel(bench.Centre, -(float)(unitsPerSecond * dt / 120), false));
        var search = viewer.CreateProgressiveSearch(document, viewer.SearchTimeBudgetMs);
        bool finished = false;
        search.Finished.AddListener(results => { finished = true; viewer.SetSearchResults(results); });
        search.StartSearch(Query, 0);
        bench.PacedUntil(() => finished, 60);
        bench.Paced(1, null);
        double peak = PeakResidentMb();
        bench.Host.Scene.Unload();
        return peak;
    }

    private static double PeakResidentMb()
    {
        const string status = "/proc/self/status";
        if (File.Exists(status))
            foreach (var line in File.ReadLines(status))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0]) / 1024.0;
        return Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    // ---- plumbing -------------------------------------------------------------------------

    /// <summary>A headless scene with the viewer over the whole 1080 × 1920 canvas.</summary>
    private sealed class ViewerBench
    {
        public ViewerBench()
        {
            Host = new HeadlessHost(screenSize: new Vector2(1080, 1920));
            var fonts = Path.Combine(RepoRoot(), "src", "BuildingActs", "Resources", "Fonts");
            Host.Scene.DefaultFont = FontFace.Load(Path.Combine(fonts, "NotoSans-Regular.ttf"));
            Host.Scene.DefaultBoldFont = FontFace.Load(Path.Combine(fonts, "NotoSans-Bold.ttf"));
            Host.Scene.Load(() =>
            {
                var canvas = Host.Scene.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                canvas.AddComponent<PointerHitTester>();
                Host.Scene.CreateObject("EventSystem").AddComponent<EventSystem>();
                var o = Host.Scene.CreateObject("Viewer", canvas);
                o.Transform.Stretch();
                Viewer = o.AddComponent<PdfViewer>();
            });
            Host.Frame();
        }

        public HeadlessHost Host { get; }
        public PdfViewer Viewer { get; private set; } = null!;
        public Vector2 Centre => new(540, 960);

        public void Load(byte[] bytes)
        {
            Viewer.LoadDocument(bytes);
            var watch = Stopwatch.StartNew();
            while (Viewer.IsLoading && watch.Elapsed.TotalSeconds < 30) Host.Frame();
            if (Viewer.Document is null) throw new InvalidOperationException("The act did not open: " + Viewer.ErrorMessage);
        }

        public void Settle()
        {
            Host.Frame();
            var watch = Stopwatch.StartNew();
            while (Viewer.RendersInFlight > 0 && watch.Elapsed.TotalSeconds < 30) Host.Frame();
        }

        /// <summary>Closes the shown document and waits until PDFium has let go of it.</summary>
        public void Close()
        {
            var document = Viewer.Document;
            Viewer.Unload();
            document?.DisposeAsync().AsTask().Wait();
        }

        /// <summary>Frames at 60 a second for that long, each given its real duration; answers the seconds run.
        /// A scene at rest runs its next frame as soon as another thread asks for one, after the frame's time.</summary>
        public double Paced(double seconds, Action<double>? beforeFrame) => PacedUntil(null, seconds, beforeFrame);

        public double PacedUntil(Func<bool>? done, double limitSeconds, Action<double>? beforeFrame = null, Action<double>? frameMs = null, bool paced = true)
        {
            var watch = Stopwatch.StartNew();
            double last = 0, next = 0;
            while (watch.Elapsed.TotalSeconds < limitSeconds && (done is null || !done()))
            {
                double now = watch.Elapsed.TotalSeconds;
                double dt = last == 0 ? FrameSeconds : now - last;
                last = now;
                beforeFrame?.Invoke(dt);
                long start = Stopwatch.GetTimestamp();
                Host.FrameOf(dt);
                frameMs?.Invoke(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                next += FrameSeconds;
                if (!paced) continue;
                double wait = next - watch.Elapsed.TotalSeconds;
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
                // Then, as the window does, a scene at rest waits for something to ask for a frame,
                // here at most a frame's time (input comes before each frame), and runs it at once.
                // That frame's time counts from before the rest, as the window's end of frame waits
                // for what is left of it: after a long rest it waits for nothing.
                if (Host.Scene.IsAtRest)
                {
                    next = watch.Elapsed.TotalSeconds;
                    Host.Scene.WaitForFrameRequest(TimeSpan.FromSeconds(FrameSeconds));
                }
            }
            if (done is not null && !done()) throw new TimeoutException($"Not done within {limitSeconds} s.");
            return watch.Elapsed.TotalSeconds;
        }
    }

    private static unsafe void RenderInto(IntPtr page, byte[] pixels, int w, int h)
    {
        fixed (byte* scan0 = pixels)
        {
            IntPtr bitmap = Pdfium.FPDFBitmap_CreateEx(w, h, BitmapFormat.Bgra, scan0, w * 4);
            Pdfium.FPDFBitmap_FillRect(bitmap, 0, 0, w, h, 0xFFFFFFFF);
            Pdfium.FPDF_RenderPageBitmap(bitmap, page, 0, 0, w, h, 0, RenderFlags.Annotations | RenderFlags.ReverseByteOrder);
            Pdfium.FPDFBitmap_Destroy(bitmap);
        }
    }

    private static T OnOwner<T>(Func<T> work) => PdfiumThread.Shared.Post(work, WorkPriority.Control).GetAwaiter().GetResult();

    private static int Pixels(float length) => Math.Max(1, (int)MathF.Round(length, MidpointRounding.AwayFromZero));
}
