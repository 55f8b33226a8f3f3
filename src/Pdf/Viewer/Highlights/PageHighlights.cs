using BuildingActs.Engine;

namespace BuildingActs.Pdf;

/// <summary>
/// The search hits painted on the pages. The search says only which matches a page has; this part
/// works out, for pages in view and next to it, the rectangles to paint from the page's character
/// boxes (asked of the owner thread, a few pages at a time, and kept for the latest pages), and
/// keeps them until that page's matches change. Main thread only.
/// </summary>
internal sealed class PageHighlights
{
    private const int MaxBoxRequests = 4;
    private const int KeptBoxPages = 24;   // pages whose character boxes are kept for new results

    private IReadOnlyList<IReadOnlyList<PdfSearchHit>>? _matches;
    private readonly Dictionary<int, List<PdfRect>> _rects = new();
    private readonly Dictionary<int, PdfRect[]> _charBoxes = new();
    private readonly List<int> _boxOrder = new();        // oldest first
    private readonly Dictionary<int, Task<PdfRect[]>> _boxRequests = new();
    private readonly List<int> _finished = new();
    private readonly List<PdfRect> _currentRects = new();
    private PdfSearchHit? _current;
    private bool _currentKnown;

    /// <summary>The hit painted in the stronger colour, or none.</summary>
    public PdfSearchHit? Current => _current;

    /// <summary>The current hit's rectangles (page points), once its page's boxes are in.</summary>
    public IReadOnlyList<PdfRect>? CurrentRects => _currentKnown ? _currentRects : null;

    /// <summary>Makes a hit the current one (painted stronger), or none with null.</summary>
    public void SetCurrent(PdfSearchHit? hit)
    {
        _current = hit;
        _currentKnown = false;
        _currentRects.Clear();
    }

    /// <summary>Character boxes are being fetched for pages in view.</summary>
    public bool IsFetching => _boxRequests.Count > 0;

    /// <summary>New matches, one list per page, or none with null. Only pages whose list changed
    /// lose their rectangles; the others keep what they paint.</summary>
    public void SetMatches(IReadOnlyList<IReadOnlyList<PdfSearchHit>>? matches)
    {
        var old = _matches;
        _matches = matches;
        if (matches is null) SetCurrent(null);
        if (matches is null || old is null)
        {
            _rects.Clear();
            return;
        }
        foreach (int page in _rects.Keys.ToArray())
            if (!SameHits(Of(old, page), Of(matches, page))) _rects.Remove(page);
    }

    /// <summary>The rectangles painted on a page (page points), if worked out.</summary>
    public IReadOnlyList<PdfRect>? Of(int page) => _rects.GetValueOrDefault(page);

    /// <summary>One frame: takes arrived character boxes and works out the pages from one before
    /// <paramref name="first"/> to one after <paramref name="last"/>.</summary>
    public void Pump(PdfDocument document, int first, int last)
    {
        _finished.Clear();
        foreach (var (page, request) in _boxRequests)
        {
            if (!request.IsCompleted) continue;
            _finished.Add(page);
            if (request.IsCompletedSuccessfully) KeepBoxes(page, request.Result);
            else
            {
                if (_matches != null) _rects[page] = new List<PdfRect>();   // none to show, and no retrying
                if (_current?.Page == page) _currentKnown = true;
            }
        }
        foreach (int page in _finished) _boxRequests.Remove(page);

        if (_matches is not { } matches) return;
        if (_current is { } current && !_currentKnown && current.Page < document.PageCount)
        {
            // The current hit's page may lie out of view: its boxes are fetched all the same, so the view can go to it.
            if (_charBoxes.TryGetValue(current.Page, out var own))
            {
                HitHighlights.Rects(own, [current], _currentRects);
                _currentKnown = true;
            }
            else if (!_boxRequests.ContainsKey(current.Page))
            {
                try { _boxRequests[current.Page] = document.GetCharBoxesAsync(current.Page, PdfPriority.Visible); }
                catch (ObjectDisposedException) { return; }
            }
        }
        for (int page = Math.Max(0, first - 1); page <= last + 1 && page < matches.Count && page < document.PageCount; page++)
        {
            if (matches[page] is not { Count: > 0 } hits || _rects.ContainsKey(page)) continue;
            if (_charBoxes.TryGetValue(page, out var boxes))
            {
                var rects = new List<PdfRect>();
                HitHighlights.Rects(boxes, hits, rects);
                _rects[page] = rects;
            }
            else if (!_boxRequests.ContainsKey(page) && _boxRequests.Count < MaxBoxRequests)
            {
                try { _boxRequests[page] = document.GetCharBoxesAsync(page, PdfPriority.Normal); }
                catch (ObjectDisposedException) { return; }
            }
        }
    }

    /// <summary>Paints a page's rectangles over it; <paramref name="pageRect"/> is the page on
    /// the screen and <paramref name="size"/> its size in points.</summary>
    public void Draw(DrawList list, int page, Rect pageRect, PdfSize size, Color color, Color currentColor)
    {
        if (_matches is null || !_rects.TryGetValue(page, out var rects) || rects.Count == 0) return;
        float kx = pageRect.Width / size.Width, ky = pageRect.Height / size.Height;
        foreach (var r in rects) Fill(list, pageRect, r, kx, ky, color);
        if (_current?.Page == page && _currentKnown)
            foreach (var r in _currentRects) Fill(list, pageRect, r, kx, ky, currentColor);
    }

    // A point of padding, so the paint covers the glyphs' edges.
    private static void Fill(DrawList list, Rect pageRect, PdfRect r, float kx, float ky, Color color) =>
        list.FillRect(new Rect(pageRect.X + (r.Left - 1) * kx, pageRect.Y + (r.Bottom - 1) * ky,
            (r.Width + 2) * kx, (r.Height + 2) * ky), color, 2);

    /// <summary>Forgets everything: the document is going.</summary>
    public void Clear()
    {
        _matches = null;
        SetCurrent(null);
        _rects.Clear();
        _charBoxes.Clear();
        _boxOrder.Clear();
        _boxRequests.Clear();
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

    private static IReadOnlyList<PdfSearchHit>? Of(IReadOnlyList<IReadOnlyList<PdfSearchHit>> matches, int page) =>
        page < matches.Count ? matches[page] : null;

    private static bool SameHits(IReadOnlyList<PdfSearchHit>? a, IReadOnlyList<PdfSearchHit>? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a is null || b is null || a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i] != b[i]) return false;
        return true;
    }
}
