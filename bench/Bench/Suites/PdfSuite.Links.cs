using System.Numerics;
using BuildingActs.LibraryGenerator.Text;
using BuildingActs.Pdf;

namespace BuildingActs.Bench;

// What the reader's links cost. On the thread pool, in milliseconds: the references of a page
// recognised and those to other acts matched against the library's titles, as the reader does for
// each page it shows, on the long act's busiest page (the most references) and on a generated page
// of several hundred references of every kind. On the frame loop: the longest frame while that
// dense page is shown, the pointer moved across its lines and the page scrolled under it.
public static partial class PdfSuite
{
    // Only the link figures.
    private const string LinksVariable = "BUILDINGACTS_BENCH_PDF_LINKS";

    private static readonly ActTitleMatcher.LibraryAct[] s_linkLibrary =
    [
        new("dokumenty/12.pdf", "12. Ustawa z dnia 7 lipca 1994 r. – Prawo budowlane"),
        new("dokumenty/1.pdf", "1. Ustawa z dnia 27 marca 2003 r. o planowaniu i zagospodarowaniu przestrzennym"),
        new("dokumenty/5.pdf", "5. Ustawa z dnia 23 lipca 2003 r. o ochronie zabytków i opiece nad zabytkami"),
        new("dokumenty/10.pdf", "10. Ustawa z dnia 14 czerwca 1960 r. – Kodeks postępowania administracyjnego"),
        new("dokumenty/45.pdf", "45. Rozporządzenie Ministra Infrastruktury z dnia 12 kwietnia 2002 r. w sprawie warunków technicznych, jakim powinny odpowiadać budynki i ich usytuowanie"),
    ];

    private static bool LinksOnly(Report report, byte[] longAct)
    {
        if (Environment.GetEnvironmentVariable(LinksVariable) != "1") return false;
        LinkFigures(report, longAct);
        return true;
    }

    private static void LinkFigures(Report report, byte[] longAct)
    {
        var source = new ReferenceLinkSource(() => new ActTitleMatcher(s_linkLibrary), () => "dokumenty/bench.pdf");
        var (busiest, text) = BusiestPage(longAct, out int pages, out int most);
        using (var document = PdfDocument.Open(longAct).Document!)
        {
            Console.Error.WriteLine($"  links: busiest page {busiest + 1} of {pages}, {most} references");
            report.Figure("pdf.links_page_ms", Report.MedianMs(() => source.Find(document, busiest, text)));
        }

        byte[] dense = DenseReferenceAct.Write().Bytes;
        var (densePage, denseText) = BusiestPage(dense, out _, out int denseMost);
        using (var document = PdfDocument.Open(dense).Document!)
        {
            int links = source.Find(document, densePage, denseText).Count;
            Console.Error.WriteLine($"  links: dense page {densePage + 1}, {denseMost} references, {links} of them links");
            report.Figure("pdf.links_dense_page_ms", Report.MedianMs(() => source.Find(document, densePage, denseText)));
        }
        report.Figure("pdf.links_dense_max_frame_ms", DenseLinksMaxFrameMs(dense, densePage, source));
    }

    /// <summary>The page with the most references, and its text.</summary>
    private static (int Page, string Text) BusiestPage(byte[] bytes, out int pages, out int most)
    {
        using var document = PdfDocument.Open(bytes).Document!;
        document.Text.Start(0);
        document.Text.Completion.Wait();
        pages = document.PageCount;
        int busiest = 0;
        most = -1;
        for (int page = 0; page < document.PageCount; page++)
        {
            if (!document.Text.TryGetPageText(page, out var t)) continue;
            int count = ReferenceRecogniser.Find(t).Count;
            if (count > most) (busiest, most) = (page, count);
        }
        document.Text.TryGetPageText(busiest, out var text);
        return (busiest, text!);
    }

    /// <summary>
    /// The longest frame while the dense page is shown: the pointer moved along each of its lines,
    /// a step a frame, so the link under it changes nearly every frame, then the page wheeled down
    /// and up under the still pointer. Frames paced at 60 a second; a first pass warms up and
    /// the second is measured.
    /// </summary>
    private static double DenseLinksMaxFrameMs(byte[] bytes, int page, ReferenceLinkSource source)
    {
        var bench = new ViewerBench();
        var viewer = bench.Viewer;
        viewer.LinkSource = source.Find;
        bench.Load(bytes);
        viewer.GoToPage(page);
        bench.Settle();
        var document = viewer.Document!;
        int expected = source.Find(document, page, document.GetPageText(page)).Count;
        bench.PacedUntil(() => viewer.LinksOn(page).Count == expected, 60);
        var lines = PageLines.Build(document.GetPageText(page), document.GetCharBoxes(page));
        var size = document.GetPageSize(page);

        double longest = 0;
        long allocated = 0;
        int frames = 0;
        var hovered = new HashSet<int>();
        for (int round = 0; round < 2; round++)
        {
            longest = 0;
            hovered.Clear();
            viewer.GoToPage(page);
            bench.Settle();
            var points = AlongLines(lines, viewer.PageScreenRect(page), size);
            int next = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            bench.PacedUntil(() => next >= points.Count, 60, _ => bench.Host.Input.PointerMove(points[next++]), Frame);
            // Wheeled a notch a frame, down then up, the pointer over the text.
            int notches = 0;
            bench.Host.Input.PointerMove(points[points.Count / 2]);
            bench.PacedUntil(() => notches >= 120, 60, _ => bench.Host.Input.Wheel(points[points.Count / 2], notches++ < 60 ? -0.5f : 0.5f, false), Frame);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            frames = points.Count + 120;
        }
        Console.Error.WriteLine($"    dense links: {hovered.Count} links underlined in turn, {allocated / frames} bytes allocated a frame");
        bench.Host.Scene.Unload();
        return longest;

        void Frame(double ms)
        {
            longest = Math.Max(longest, ms);
            if (viewer.HoveredLink is { } link) hovered.Add(link.Link.Start);
        }
    }

    /// <summary>Screen points along each line of the page with text, eight to a line, left to right.</summary>
    private static List<Vector2> AlongLines(PageLines lines, Engine.Rect rect, PdfSize size)
    {
        var points = new List<Vector2>();
        foreach (var line in lines.Lines)
        {
            if (!line.HasBox) continue;
            var b = line.Box;
            float y = rect.Y + (b.Bottom + b.Top) / 2 * rect.Height / size.Height;
            for (int i = 0; i < 8; i++)
            {
                float x = b.Left + (i + 0.5f) / 8 * b.Width;
                points.Add(new Vector2(rect.X + x * rect.Width / size.Width, y));
            }
        }
        return points;
    }
}
