namespace BuildingActs.Pdf;

// Search: progressive searches for the app's result list, the hits it hands back to paint, and
// the text around a hit for its row.
public sealed partial class PdfViewer
{
    /// <summary>A search over <paramref name="document"/> on a new child object of the viewer,
    /// matching for at most <paramref name="budgetMs"/> per frame. Destroy its object when done.</summary>
    public PdfProgressiveSearch CreateProgressiveSearch(PdfDocument document, float budgetMs)
    {
        ArgumentNullException.ThrowIfNull(document);
        // A new search starts a new reading: what was selected goes.
        ClearSelection();
        var o = Scene.CreateObject("ProgressiveSearch", SceneObject);
        var search = o.AddComponent<PdfProgressiveSearch>();
        search.Initialize(document, budgetMs);
        return search;
    }

    /// <summary>Paints these hits (one list per page) on the pages, or clears them with null.</summary>
    public void SetSearchResults(IReadOnlyList<IReadOnlyList<PdfSearchHit>>? results) => _highlights.SetMatches(results);

    /// <summary>The page text around a hit, about <paramref name="context"/> characters each side,
    /// on one line, with "…" where the page text goes on; empty when the text is not at hand.</summary>
    public string TextAround(PdfSearchHit hit, int context = 60)
    {
        if (_document is not { } document || (uint)hit.Page >= (uint)document.PageCount) return "";
        if (!document.Text.TryGetPageText(hit.Page, out var text)) return "";
        if ((uint)hit.Start > (uint)text.Length || hit.Count < 0 || hit.Count > text.Length - hit.Start) return "";
        var fragment = TextFragment.Around(text, hit.Start, hit.Count, Math.Max(0, context));
        return (fragment.CutBefore ? "…" : "") + fragment.Text + (fragment.CutAfter ? "…" : "");
    }

    /// <summary>The hit painted in the stronger colour, or none.</summary>
    public PdfSearchHit? CurrentHit => _highlights.Current;

    /// <summary>Makes a hit the current one, painted stronger than the others, and scrolls the view
    /// to it: to its page at once, then to its line once the page's character boxes are in.</summary>
    public void ShowHit(PdfSearchHit hit)
    {
        _highlights.SetCurrent(hit);
        GoToPage(hit.Page);
        _scrollToCurrent = true;
    }

    /// <summary>Once the current hit's place on its page is known, the view goes to it (once per hit).</summary>
    private void ScrollToCurrentHit()
    {
        if (!_scrollToCurrent || _camera.Layout is not { } layout || _highlights.Current is not { } hit) return;
        if (_highlights.CurrentRects is not { } rects) return;
        _scrollToCurrent = false;
        if (rects.Count == 0 || hit.Page >= layout.Count) return;
        _camera.ScrollToPagePoint(hit.Page, layout.Size(hit.Page).Height - rects[0].Top);
        _renders.UpdateVisible();
    }

    /// <summary>Highlight rectangles painted on a page, for tests.</summary>
    internal IReadOnlyList<PdfRect>? HighlightsOf(int page) => _highlights.Of(page);
}
