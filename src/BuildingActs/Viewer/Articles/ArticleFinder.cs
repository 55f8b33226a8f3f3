using BuildingActs.Pdf;
using static BuildingActs.ProvisionMarkers;

namespace BuildingActs;

/// <summary>
/// Finds where an article or paragraph of an act starts, fed the act's page text in page order.
/// Its heading is the marker at the start of a line ("Art. 29." or "§ 12.", the capital and the
/// dot after the number as the act writes them), so a reference inside a sentence ("w art. 29
/// ust. 2", or "art. 15." carried to the start of a line) is never taken for it. A subsection is
/// the "2." at the start of a line after that heading (or right after the heading on its own
/// line), before the next article, paragraph, chapter or annex.
/// </summary>
public sealed class ArticleFinder(ArticleTarget target)
{
    private bool _inUnit;

    /// <summary>The marker found (for a subsection, its own "2."), once <see cref="IsDone"/>; null when the act has none.</summary>
    public PdfSearchHit? Result { get; private set; }

    /// <summary>The answer is known: found, or the unit searched for a subsection has ended.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The place in pages given at once: the whole act's text, for instance.</summary>
    public static PdfSearchHit? Find(ArticleTarget target, IEnumerable<string> pages)
    {
        var finder = new ArticleFinder(target);
        int page = 0;
        foreach (var text in pages)
            if (finder.Add(page++, text)) break;
        return finder.Result;
    }

    /// <summary>
    /// Looks for the place in the act's pages, as their text comes in from the document's text
    /// store, page by page from the first, until it is found or the act ends. Runs on the thread
    /// pool; a page that cannot be read is passed over.
    /// </summary>
    public static Task<PdfSearchHit?> FindAsync(ArticleTarget target, PdfTextStore text, CancellationToken cancellation) =>
        Task.Run(async () =>
        {
            var finder = new ArticleFinder(target);
            for (int page = 0; page < text.PageCount; page++)
            {
                cancellation.ThrowIfCancellationRequested();
                string pageText;
                try { pageText = await text.WhenPageReady(page, cancellation).ConfigureAwait(false); }
                catch (PdfPageLoadException) { continue; }
                if (finder.Add(page, pageText)) break;
            }
            return finder.Result;
        }, cancellation);

    /// <summary>Reads the next page's text; answers whether the search is over.</summary>
    public bool Add(int page, string text)
    {
        if (IsDone) return true;
        for (int start = 0; start < text.Length && !IsDone;)
        {
            int end = LineEnd(text, start);
            ReadLine(page, text, SkipSpaces(text, start, end), end);
            start = NextLine(text, end);
        }
        return IsDone;
    }

    private void ReadLine(int page, string text, int at, int end)
    {
        if (!_inUnit)
        {
            if (!UnitHeading(text, at, end, out var unit, out var number, out int markerEnd) || unit != target.Unit
                || !number.Equals(target.Number, StringComparison.OrdinalIgnoreCase)) return;
            if (target.Subsection is null)
            {
                Found(page, at, markerEnd);
                return;
            }
            _inUnit = true;
            // "Art. 3. 1. Wniosek…": the first subsection starts on the heading's line.
            at = SkipSpaces(text, markerEnd, end);
        }
        else if (IsUnitEnd(text, at, end))
        {
            IsDone = true;
            return;
        }
        if (NumberMarker(text, at, end, out var subsection, out int subsectionEnd)
            && subsection.Equals(target.Subsection, StringComparison.OrdinalIgnoreCase))
            Found(page, at, subsectionEnd);
    }

    private void Found(int page, int start, int end)
    {
        Result = new PdfSearchHit(page, start, end - start);
        IsDone = true;
    }
}
