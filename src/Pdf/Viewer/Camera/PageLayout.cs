namespace BuildingActs.Pdf;

/// <summary>
/// The continuous column of pages in document space: canvas units, origin at the column's top-left,
/// y down. A page point is <c>zoom</c> canvas units; margins and gaps stay the same at any zoom.
/// Positions are doubles, since a thousand pages at high zoom run past what a float keeps exactly.
/// </summary>
internal sealed class PageLayout
{
    /// <summary>Space around the column, canvas units.</summary>
    public const float Margin = 16;
    /// <summary>Space between pages, canvas units.</summary>
    public const float Gap = 16;

    private readonly PdfSize[] _sizes;
    private readonly double[] _tops;   // points above each page, summed

    public PageLayout(IReadOnlyList<PdfSize> sizes)
    {
        _sizes = [.. sizes];
        _tops = new double[_sizes.Length + 1];
        for (int i = 0; i < _sizes.Length; i++)
        {
            _tops[i + 1] = _tops[i] + _sizes[i].Height;
            MaxWidth = MathF.Max(MaxWidth, _sizes[i].Width);
            MaxHeight = MathF.Max(MaxHeight, _sizes[i].Height);
        }
    }

    public int Count => _sizes.Length;
    public float MaxWidth { get; }
    public float MaxHeight { get; }

    public PdfSize Size(int page) => _sizes[page];

    /// <summary>The zoom that fits the pages into a view of that size (canvas units):
    /// fit width is (width − 2·margin) / widest page width, fit height likewise with heights.</summary>
    public static float FitZoom(PageFitting fitting, IReadOnlyList<PdfSize> sizes, float viewWidth, float viewHeight,
        float freeZoom, float minZoom, float maxZoom)
    {
        float widest = 0, tallest = 0;
        for (int i = 0; i < sizes.Count; i++)
        {
            widest = MathF.Max(widest, sizes[i].Width);
            tallest = MathF.Max(tallest, sizes[i].Height);
        }
        return Fit(fitting, widest, tallest, viewWidth, viewHeight, freeZoom, minZoom, maxZoom);
    }

    /// <summary>The zoom that fits these pages into a view of that size; see the static form.</summary>
    public float FitZoom(PageFitting fitting, float viewWidth, float viewHeight, float freeZoom, float minZoom, float maxZoom) =>
        Fit(fitting, MaxWidth, MaxHeight, viewWidth, viewHeight, freeZoom, minZoom, maxZoom);

    private static float Fit(PageFitting fitting, float widest, float tallest, float viewWidth, float viewHeight,
        float freeZoom, float minZoom, float maxZoom)
    {
        float byWidth = widest > 0 ? (viewWidth - 2 * Margin) / widest : freeZoom;
        float byHeight = tallest > 0 ? (viewHeight - 2 * Margin) / tallest : freeZoom;
        float zoom = fitting switch
        {
            PageFitting.FitWidth => byWidth,
            PageFitting.FitHeight => byHeight,
            PageFitting.WholePage => MathF.Min(byWidth, byHeight),
            _ => freeZoom,
        };
        if (!float.IsFinite(zoom) || zoom <= 0) zoom = freeZoom;
        return Math.Clamp(zoom, minZoom, maxZoom);
    }

    public double Height(float zoom) => 2 * Margin + zoom * _tops[^1] + Math.Max(0, Count - 1) * Gap;

    public double Width(float zoom, double viewWidth) => Math.Max(viewWidth, 2 * Margin + zoom * (double)MaxWidth);

    public double PageTop(int page, float zoom) => Margin + page * (double)Gap + zoom * _tops[page];

    public double PageLeft(int page, float zoom, double documentWidth) => (documentWidth - zoom * (double)_sizes[page].Width) / 2;

    /// <summary>The page at a document y: the last page whose top is at or above it (a gap belongs
    /// to the page above it).</summary>
    public int PageAt(double y, float zoom)
    {
        int lo = 0, hi = Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (PageTop(mid, zoom) <= y) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Where a document point lies on its page, in page points from the page's top-left,
    /// so it can be found again at another zoom.</summary>
    public (int Page, double X, double Y) ToPage(double x, double y, float zoom, double documentWidth)
    {
        int page = PageAt(y, zoom);
        return (page, (x - PageLeft(page, zoom, documentWidth)) / zoom, (y - PageTop(page, zoom)) / zoom);
    }

    public (double X, double Y) FromPage(int page, double x, double y, float zoom, double documentWidth) =>
        (PageLeft(page, zoom, documentWidth) + x * zoom, PageTop(page, zoom) + y * zoom);
}
