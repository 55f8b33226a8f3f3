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

    /// <summary>Widths (or heights) this close, in points, are one size: producers round A4 differently.</summary>
    private const float SameSize = 2;

    public PageLayout(IReadOnlyList<PdfSize> sizes)
    {
        _sizes = [.. sizes];
        _tops = new double[_sizes.Length + 1];
        for (int i = 0; i < _sizes.Length; i++)
        {
            _tops[i + 1] = _tops[i] + _sizes[i].Height;
            MaxWidth = MathF.Max(MaxWidth, _sizes[i].Width);
        }
        (CommonWidth, CommonHeight) = CommonSize(_sizes);
    }

    public int Count => _sizes.Length;
    public float MaxWidth { get; }

    /// <summary>The width most pages have (the widest of them, where they differ by a rounding);
    /// fit width goes by it, so one large sheet among them does not shrink them all.</summary>
    public float CommonWidth { get; }

    /// <summary>The height most pages have, as <see cref="CommonWidth"/>.</summary>
    public float CommonHeight { get; }

    public PdfSize Size(int page) => _sizes[page];

    /// <summary>The zoom that fits the pages into a view of that size (canvas units): fit width is
    /// (width − 2·margin) / the width most pages have, fit height likewise with heights. A page
    /// larger than that is drawn at the same zoom and scrolled across.</summary>
    public static float FitZoom(PageFitting fitting, IReadOnlyList<PdfSize> sizes, float viewWidth, float viewHeight,
        float freeZoom, float minZoom, float maxZoom)
    {
        var (width, height) = CommonSize(sizes);
        return Fit(fitting, width, height, viewWidth, viewHeight, freeZoom, minZoom, maxZoom);
    }

    /// <summary>The zoom that fits these pages into a view of that size; see the static form.</summary>
    public float FitZoom(PageFitting fitting, float viewWidth, float viewHeight, float freeZoom, float minZoom, float maxZoom) =>
        Fit(fitting, CommonWidth, CommonHeight, viewWidth, viewHeight, freeZoom, minZoom, maxZoom);

    /// <summary>The zoom that fits one page alone across a view that wide.</summary>
    public float FitPageWidth(int page, float viewWidth, float freeZoom, float minZoom, float maxZoom) =>
        Fit(PageFitting.FitWidth, _sizes[page].Width, _sizes[page].Height, viewWidth, 0, freeZoom, minZoom, maxZoom);

    private static float Fit(PageFitting fitting, float width, float height, float viewWidth, float viewHeight,
        float freeZoom, float minZoom, float maxZoom)
    {
        float byWidth = width > 0 ? (viewWidth - 2 * Margin) / width : freeZoom;
        float byHeight = height > 0 ? (viewHeight - 2 * Margin) / height : freeZoom;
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

    private static (float Width, float Height) CommonSize(IReadOnlyList<PdfSize> sizes)
    {
        if (sizes.Count == 0) return (0, 0);
        var values = new float[sizes.Count];
        for (int i = 0; i < values.Length; i++) values[i] = sizes[i].Width;
        float width = MostCommon(values, sizes[0].Width);
        for (int i = 0; i < values.Length; i++) values[i] = sizes[i].Height;
        return (width, MostCommon(values, sizes[0].Height));
    }

    /// <summary>The largest value of the biggest group of values within <see cref="SameSize"/> of
    /// the group's smallest; a tie goes to the group of the first page, the one the act opens at.</summary>
    private static float MostCommon(float[] values, float first)
    {
        // Most acts have one page size: no sort for them (the layout is built on the frame loop).
        float low = first, high = first;
        foreach (float value in values) (low, high) = (MathF.Min(low, value), MathF.Max(high, value));
        if (high - low <= SameSize) return high;
        Array.Sort(values);
        float best = 0;
        int bestCount = 0;
        bool bestHasFirst = false;
        for (int start = 0, end; start < values.Length; start = end)
        {
            end = start + 1;
            while (end < values.Length && values[end] - values[start] <= SameSize) end++;
            int count = end - start;
            bool hasFirst = first >= values[start] && first <= values[end - 1];
            if (count > bestCount || (count == bestCount && hasFirst && !bestHasFirst))
                (best, bestCount, bestHasFirst) = (values[end - 1], count, hasFirst);
        }
        return best;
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
