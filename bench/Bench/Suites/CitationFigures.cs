using BuildingActs.Pdf;

namespace BuildingActs.Bench;

/// <summary>
/// What a copy with citation costs on the frame loop, in milliseconds, from page texts in memory:
/// at the end of the generated long act (the walk back to its last article's heading), and over a
/// thousand pages without a single article heading, where the walk goes back to the first page.
/// </summary>
public static class CitationFigures
{
    private const string Title = "Ustawa z dnia 7 lipca 1994 r. – Prawo budowlane";

    public static void Run(Report report, byte[] longAct)
    {
        using var document = PdfDocument.Open(longAct).Document!;
        document.Text.Start(0);
        document.Text.Completion.Wait();
        // The last article's last line: found before the annex that follows it.
        int page = LastArticlePage(document.Text);
        document.Text.TryGetPageText(page, out var text);
        var at = new TextPosition(page, text!.Length - 1);
        report.Figure("pdf.citation_long_act_ms", Report.MedianMs(() => ProvisionCitation.For(Title, document.Text, at, at with { Index = at.Index + 1 })));

        // About as much text as the long act's pages hold, lines of prose and nothing else.
        string prose = string.Join("\r\n", Enumerable.Range(0, 60).Select(i => $"Wiersz {i} tekstu, który nie jest przepisem żadnego artykułu ani paragrafu aktu."));
        var pages = Enumerable.Repeat(prose, 1000).ToArray();
        var last = new TextPosition(pages.Length - 1, prose.Length - 10);
        report.Figure("pdf.citation_no_articles_ms", Report.MedianMs(() => ProvisionCitation.For(Title, p => pages[p], last, last with { Index = last.Index + 5 })));
    }

    private static int LastArticlePage(PdfTextStore text)
    {
        for (int page = text.PageCount - 1; page >= 0; page--)
            if (text.TryGetPageText(page, out var t) && t.Contains("\nArt. ", StringComparison.Ordinal)) return page;
        return 0;
    }
}
