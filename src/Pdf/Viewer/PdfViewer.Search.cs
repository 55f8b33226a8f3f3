using BuildingActs.Engine;

namespace BuildingActs.Pdf;

// Search: progressive searches for the app's result list, and the hits painted on the pages.
public sealed partial class PdfViewer
{
    private const int MaxBoxRequests = 4;
    private const int KeptBoxPages = 24;   // pages whose character boxes are kept for new results

    private IReadOnlyList<IReadOnlyList<PdfSearchHit>>? _results;
    private readonly Dictionary<int, List<PdfRect>> _highlights = new();
    private readonly Dictionary<int, PdfRect[]> _charBoxes = new();
    private readonly List<int> _boxOrder = new();        // oldest first
    private readonly Dictionary<int, Task<PdfRect[]>> _boxRequests = new();
    private readonly List<int> _finishedRequests = new();

    /// <summary>A search over <paramref name="document"/> on a new child object of the viewer,
    /// matching for at most <paramref name="budgetMs"/> per frame. Destroy its object when done.</summary>
    public PdfProgressiveSearch CreateProgressiveSearch(PdfDocument document, float budgetMs)
    {
        ArgumentNullException.ThrowIfNull(document);
        var o = Scene.CreateObject("ProgressiveSearch", SceneObject);
        var search = o.AddComponent<PdfProgressiveSearch>();
        search.Initialize(document, budgetMs);
        return search;
    }

    /// <summary>Paints these hits (one list per page) on the pages, or clears them with null.</summary>
    public void SetSearchResults(IReadOnlyList<IReadOnlyList<PdfSearchHit>>? results)
    {
        _results = results;
        _highlights.Clear();
    }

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

    /// <summary>Highlight rectangles painted this frame's page, for tests.</summary>
    internal IReadOnlyList<PdfRect>? HighlightsOf(int page) => _highlights.GetValueOrDefault(page);

    private void PumpHighlights()
    {
        var document = _document!;
        _finishedRequests.Clear();
        foreach (var (page, request) in _boxRequests)
        {
            if (!request.IsCompleted) continue;
            _finishedRequests.Add(page);
            if (request.IsCompletedSuccessfully) KeepBoxes(page, request.Result);
            else if (_results != null) _highlights[page] = new List<PdfRect>();   // none to show, and no retrying
        }
        foreach (int page in _finishedRequests) _boxRequests.Remove(page);

        if (_results is not { } results) return;
        for (int page = Math.Max(0, _first - 1); page <= _last + 1 && page < results.Count && page < document.PageCount; page++)
        {
            if (results[page] is not { Count: > 0 } hits || _highlights.ContainsKey(page)) continue;
            if (_charBoxes.TryGetValue(page, out var boxes))
            {
                var rects = new List<PdfRect>();
                HitHighlights.Rects(boxes, hits, rects);
                _highlights[page] = rects;
            }
            else if (!_boxRequests.ContainsKey(page) && _boxRequests.Count < MaxBoxRequests)
            {
                try { _boxRequests[page] = document.GetCharBoxesAsync(page, PdfPriority.Normal); }
                catch (ObjectDisposedException) { return; }
            }
        }
    }

    private void KeepBoxes(int page, PdfRect[] boxes)
    {
        if (_charBoxes.TryAdd(page, boxes)) _boxOrder.Add(page);
        while (_boxOrder.Count > KeptBoxPages)
        {
            _charBoxes.Remove(_boxOrder[0]);
            _boxOrder.RemoveAt(0);
        }
    }

    private void DrawHighlights(DrawList list, int page, Rect pageRect, float alpha)
    {
        if (_results is null || !_highlights.TryGetValue(page, out var rects) || rects.Count == 0) return;
        var size = _layout!.Size(page);
        float kx = pageRect.Width / size.Width, ky = pageRect.Height / size.Height;
        var color = Faded(_highlightColor, alpha);
        foreach (var r in rects)
        {
            // A point of padding, so the paint covers the glyphs' edges.
            list.FillRect(new Rect(pageRect.X + (r.Left - 1) * kx, pageRect.Y + (r.Bottom - 1) * ky,
                (r.Width + 2) * kx, (r.Height + 2) * ky), color, 2);
        }
    }

    private void ClearSearchState()
    {
        _results = null;
        _highlights.Clear();
        _charBoxes.Clear();
        _boxOrder.Clear();
        _boxRequests.Clear();
    }
}
