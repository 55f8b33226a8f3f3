using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using BuildingActs.Engine;
using BuildingActs.Pdf;

namespace BuildingActs.Bench;

// Selecting on the long act: the longest frame while a drag selects down across three pages (the
// view scrolling under the held pointer), and the time until a 20-page selection's text is made
// for the clipboard, its pages' text already read as the reader reads it in the background.
public static partial class PdfSuite
{
    private const string SelectionVariable = "BUILDINGACTS_BENCH_PDF_SELECTION";

    /// <summary>With the variable set, only the selection figures are measured.</summary>
    private static bool SelectionOnly(Report report, byte[] longAct)
    {
        if (Environment.GetEnvironmentVariable(SelectionVariable) != "1") return false;
        SelectionFigures(report, longAct);
        return true;
    }

    private static void SelectionFigures(Report report, byte[] longAct)
    {
        report.Figure("pdf.select_frame_ms", SelectFrameMs(longAct));
        report.Figure("pdf.copy_page_ms", CopyPagesMs(longAct));
        Console.Error.WriteLine($"  text extraction of the long act: {ExtractMs(longAct):0} ms");
        Console.Error.WriteLine($"  lines kept for copying: {KeptLines(longAct)}");
    }

    /// <summary>What the text store keeps beside the text for copying: each page's finished task,
    /// PageLines object and array of lines (the text itself is kept for search anyway).</summary>
    private static string KeptLines(byte[] bytes)
    {
        using var document = PdfDocument.Open(bytes).Document!;
        document.Text.Start(0);
        document.Text.Completion.Wait();
        const int TaskBytes = 80, ObjectBytes = 16 + 3 * 8, ArrayHeader = 24;
        long total = 0, lines = 0;
        for (int page = 0; page < document.PageCount; page++)
        {
            if (document.Text.LinesOf(page)?.Result is not { } kept) continue;
            lines += kept.Lines.Count;
            total += TaskBytes + ObjectBytes + ArrayHeader + kept.Lines.Count * (long)Unsafe.SizeOf<PageLines.Line>();
        }
        return $"{total / 1024.0 / 1024:0.00} MB for {document.PageCount} pages ({total / document.PageCount} bytes a page, {lines / (double)document.PageCount:0} lines)";
    }

    /// <summary>What keeping the copy's lines adds to reading the text: the store's whole walk, median of three.</summary>
    private static double ExtractMs(byte[] bytes)
    {
        var times = new List<double>();
        for (int round = 0; round < 3; round++)
        {
            using var document = PdfDocument.Open(bytes).Document!;
            var clock = Stopwatch.StartNew();
            document.Text.Start(0);
            document.Text.Completion.Wait();
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return times[1];
    }

    private static double SelectFrameMs(byte[] bytes)
    {
        var bench = new ViewerBench();
        bench.Load(bytes);
        bench.Settle();
        var viewer = bench.Viewer;
        var area = viewer.SceneObject.Find("PageArea")!.Transform.WorldRect;
        var start = TextPoint(bench, 0);
        bench.Host.Input.PointerMove(start);
        bench.PacedUntil(() => bench.Host.Services.Cursor == PointerCursor.IBeam, 30);
        bench.Host.Input.PointerDown(start);
        bench.Host.Frame();
        // Held below the page area's bottom edge: the view scrolls and the selection follows.
        bench.Host.Input.PointerMove(new Vector2(start.X, area.Y + 4));
        double longest = 0;
        bench.PacedUntil(() => viewer.Selection.End.Page >= 2, 120, null, ms => longest = Math.Max(longest, ms));
        bench.Host.Input.PointerUp(new Vector2(start.X, area.Y + 4));
        bench.Host.Frame();
        bench.Host.Scene.Unload();
        return longest;
    }

    private static double CopyPagesMs(byte[] bytes)
    {
        var bench = new ViewerBench();
        bench.Load(bytes);
        var viewer = bench.Viewer;
        var text = viewer.Document!.Text;
        var watch = Stopwatch.StartNew();
        while (!text.IsComplete && watch.Elapsed.TotalSeconds < 120) bench.Host.Frame();
        var times = new List<double>();
        foreach (int first in new[] { 100, 400, 700, 1000, 200 })
        {
            viewer.Select(new TextPosition(first, 0), new TextPosition(first + 20, 0));
            var clock = Stopwatch.StartNew();
            viewer.CopySelection();
            while (viewer.IsCopying && clock.Elapsed.TotalSeconds < 60) bench.Host.Frame();
            times.Add(clock.Elapsed.TotalMilliseconds);
            if (bench.Host.Services.ClipboardText.Length < 1000) throw new InvalidOperationException("The copy came out short.");
        }
        bench.Host.Scene.Unload();
        times.Sort();
        return times[times.Count / 2];
    }

    /// <summary>The screen point at the start of a body line near the top of a page in view.</summary>
    private static Vector2 TextPoint(ViewerBench bench, int page)
    {
        var document = bench.Viewer.Document!;
        var lines = PageLines.Build(document.GetPageText(page), document.GetCharBoxes(page));
        var line = lines.Lines.Where(l => l.HasBox && l.End - l.Start > 30).Skip(1).First();
        var b = lines.Boxes[line.Start];
        var rect = bench.Viewer.PageScreenRect(page);
        var size = document.GetPageSize(page);
        return new Vector2(rect.X + (b.Left + 0.2f * b.Width) * rect.Width / size.Width, rect.Y + (b.Bottom + b.Top) / 2 * rect.Height / size.Height);
    }
}
