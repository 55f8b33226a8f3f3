using BuildingActs.Pdf;

namespace BuildingActs.Bench;

/// <summary>
/// What finding a page's links costs the thread pool, in milliseconds: the references of the long
/// act's busiest page (the most of them) recognised and those to other acts matched against the
/// library's titles, as the reader does for each page it shows.
/// </summary>
public static class LinkFigures
{
    private static readonly ActTitleMatcher.LibraryAct[] s_library =
    [
        new("dokumenty/12.pdf", "12. Ustawa z dnia 7 lipca 1994 r. – Prawo budowlane"),
        new("dokumenty/1.pdf", "1. Ustawa z dnia 27 marca 2003 r. o planowaniu i zagospodarowaniu przestrzennym"),
        new("dokumenty/5.pdf", "5. Ustawa z dnia 23 lipca 2003 r. o ochronie zabytków i opiece nad zabytkami"),
        new("dokumenty/10.pdf", "10. Ustawa z dnia 14 czerwca 1960 r. – Kodeks postępowania administracyjnego"),
        new("dokumenty/45.pdf", "45. Rozporządzenie Ministra Infrastruktury z dnia 12 kwietnia 2002 r. w sprawie warunków technicznych, jakim powinny odpowiadać budynki i ich usytuowanie"),
    ];

    public static void Run(Report report, byte[] longAct)
    {
        using var document = PdfDocument.Open(longAct).Document!;
        document.Text.Start(0);
        document.Text.Completion.Wait();
        var source = new ReferenceLinkSource(() => new ActTitleMatcher(s_library), () => "dokumenty/bench.pdf");
        int busiest = 0, most = -1;
        for (int page = 0; page < document.PageCount; page++)
        {
            if (!document.Text.TryGetPageText(page, out var t)) continue;
            int count = ReferenceRecogniser.Find(t).Count;
            if (count > most) (busiest, most) = (page, count);
        }
        document.Text.TryGetPageText(busiest, out var text);
        Console.Error.WriteLine($"  links: busiest page {busiest + 1} of {document.PageCount}, {most} references");
        report.Figure("pdf.links_page_ms", Report.MedianMs(() => source.Find(document, busiest, text!)));
    }
}
