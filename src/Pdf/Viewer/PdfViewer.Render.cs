using System.Diagnostics;
using BuildingActs.Engine;

namespace BuildingActs.Pdf;

// Rendering: pages are rendered on the owner thread at the target zoom × the canvas scale, taken
// as textures in the per-frame step, shown stretched as previews while a new zoom renders, and
// released when far from view or over the budget.
public sealed partial class PdfViewer
{
    /// <summary>The longest side of a texture; past it only the part of a page in view is rendered.</summary>
    internal const int MaxTextureSide = 4096;
    private const int MaxInFlight = 2;
    private const int Ahead = 2, Behind = 1;      // pages rendered ahead of the view, and behind it
    private const int KeepAround = 3;             // pages either side of the view that keep textures
    private const int MaxLead = 8;

    private sealed record RenderJob(PdfDocument Document, int Page, float Scale, PixelRect? Region,
        Task<PdfBitmap> Task, CancellationTokenSource? Cancel, long Started);

    private readonly PageTextures _textures = new();
    private readonly List<RenderJob> _jobs = new();
    private readonly List<RenderJob> _arrived = new();   // done this frame, their textures made last
    private readonly List<Task<PdfBitmap>> _dropped = new();
    private readonly HashSet<int> _failed = new();
    private Func<int, bool> _unfinished = null!;
    private int _first, _last = -1;
    // Where the view will be once a render asked for now is done: the pages to render when
    // scrolling faster than a page renders. Equal to the visible range at rest.
    private int _leadFirst, _leadLast = -1;
    private double _renderSeconds = 0.01;   // recent renders, from asking to taking them

    /// <summary>Pages whose renders arrived as textures since the document opened.</summary>
    internal int RenderedPages { get; private set; }

    internal PageTextures Textures => _textures;

    internal (int First, int Last) VisibleRange => (_first, _last);

    internal int RendersInFlight => _jobs.Count;

    private float WantedScale => TargetZoom * PixelsPerUnit;

    private void UpdateVisible()
    {
        if (_layout is not { } layout) { (_first, _last) = (0, -1); return; }
        (_first, _last) = VisiblePages(layout);
    }

    private (int First, int Last) VisiblePages(PageLayout layout)
    {
        double top = _scrollY, bottom = _scrollY + ViewSize.Y;
        int first = layout.PageAt(top, Zoom), last = layout.PageAt(bottom, Zoom);
        // A view that starts in the gap below a page does not show that page.
        if (first < last && layout.PageTop(first, Zoom) + layout.Size(first).Height * Zoom < top) first++;
        return (first, last);
    }

    private void PumpRenders()
    {
        var document = _document!;
        Lead(document.PageCount);
        TakeFinished(document);
        DropStale(document);
        Evict();
        while (_jobs.Count < MaxInFlight)
        {
            int page = RenderPicker.PickNext(_leadFirst, _leadLast, _direction, document.PageCount, Ahead, Behind, _unfinished);
            if (page < 0 || !Start(document, page)) break;
        }
        // The owner thread gets its next renders before this frame's bookkeeping.
        foreach (var job in _arrived) Install(job);
        _arrived.Clear();
        if (_textures.Bytes > _textureBudgetBytes) Evict();
    }

    /// <summary>Moves the pages to render ahead by how far the view goes while a render is under way.</summary>
    private void Lead(int count)
    {
        double pitch = _layout!.Height(Zoom) / count;
        double pages = _speed / pitch * _renderSeconds;
        int lead = Math.Abs(pages) < 0.5 ? 0 : (int)Math.Clamp(Math.Round(pages), -MaxLead, MaxLead);
        _leadFirst = Math.Clamp(_first + lead, 0, count - 1);
        _leadLast = Math.Clamp(_last + lead, 0, count - 1);
    }

    private int KeepFirst => Math.Min(_first, _leadFirst) - KeepAround;
    private int KeepLast => Math.Max(_last, _leadLast) + KeepAround;

    private bool InView(int page) => (page >= _first && page <= _last) || (page >= _leadFirst && page <= _leadLast);

    private void TakeFinished(PdfDocument document)
    {
        for (int i = _jobs.Count - 1; i >= 0; i--)
        {
            var job = _jobs[i];
            if (!job.Task.IsCompleted) continue;
            _jobs.RemoveAt(i);
            job.Cancel?.Dispose();
            if (job.Task.IsCompletedSuccessfully)
            {
                if (job.Document == document && Kept(job.Page))
                {
                    _arrived.Add(job);
                    _renderSeconds += (Stopwatch.GetElapsedTime(job.Started).TotalSeconds - _renderSeconds) * 0.3;
                }
                else job.Task.Result.Release();
            }
            else if (job.Task.IsFaulted && job.Document == document)
            {
                // A page PDFium cannot draw stays blank rather than being tried every frame.
                _failed.Add(job.Page);
            }
        }
        for (int i = _dropped.Count - 1; i >= 0; i--)
        {
            if (!_dropped[i].IsCompleted) continue;
            if (_dropped[i].IsCompletedSuccessfully) _dropped[i].Result.Release();
            _dropped.RemoveAt(i);
        }
    }

    private void Install(RenderJob job)
    {
        _textures.Install(job.Page, job.Task.Result, job.Scale, job.Region);
        RenderedPages++;
    }

    /// <summary>Cancels renders nobody will see: pages scrolled far away, or a zoom left behind.</summary>
    private void DropStale(PdfDocument document)
    {
        float scale = WantedScale;
        for (int i = _jobs.Count - 1; i >= 0; i--)
        {
            var job = _jobs[i];
            if (job.Document == document && Kept(job.Page) && SameScale(job.Scale, scale)) continue;
            _jobs.RemoveAt(i);
            Drop(job);
        }
    }

    private void Drop(RenderJob job)
    {
        job.Cancel?.Cancel();
        job.Cancel?.Dispose();
        // Cancelling a running render cannot stop it; its bitmap still has to go back to the pool.
        _dropped.Add(job.Task);
    }

    private bool Kept(int page) => page >= KeepFirst && page <= KeepLast;

    private void Evict()
    {
        _textures.ReleaseOutside(KeepFirst, KeepLast);
        int centre = (_first + _last) / 2;
        while (_textures.Bytes > _textureBudgetBytes)
        {
            int victim = _textures.FarthestOutside(Math.Min(_first, _leadFirst), Math.Max(_last, _leadLast), centre);
            if (victim < 0) break;
            _textures.Release(victim);
        }
    }

    /// <summary>Whether a page needs a render at the wanted zoom (the picking predicate).</summary>
    private bool Unfinished(int page)
    {
        if (_failed.Contains(page)) return false;
        foreach (var job in _jobs)
            if (job.Page == page) return false;
        foreach (var job in _arrived)
            if (job.Page == page) return false;
        var document = _document!;
        bool visible = InView(page);
        float scale = WantedScale;
        var slot = _textures.Get(page);
        if (!NeedsParts(document, page, scale))
        {
            if (slot?.Full is not null && SameScale(slot.FullScale, scale)) return false;
            if (visible) return true;
            // Rendering ahead only what the budget keeps; otherwise it is thrown away at once. Pixels
            // come from a pool that rounds sizes up to a power of two.
            var (w, h) = document.GetPagePixelSize(page, scale);
            long bytes = (long)System.Numerics.BitOperations.RoundUpToPowerOf2((ulong)(4L * w * h));
            return _textures.Bytes - (slot?.Bytes ?? 0) + bytes <= _textureBudgetBytes;
        }
        // Parts follow the view, so only pages in view get them, and only once the zoom settles.
        if (!visible || _zoomAnimating) return false;
        var wanted = VisiblePart(page, scale, margin: false);
        return !(slot?.Part is not null && SameScale(slot.PartScale, scale) && Contains(slot.PartRect, wanted));
    }

    private bool Start(PdfDocument document, int page)
    {
        float scale = WantedScale;
        PixelRect? region = NeedsParts(document, page, scale) ? VisiblePart(page, scale, margin: true) : null;
        var priority = InView(page) ? PdfPriority.Visible : PdfPriority.Prefetch;
        var cancel = new CancellationTokenSource();
        try
        {
            var task = document.RenderAsync(page, scale, region, priority, cancel.Token);
            _jobs.Add(new RenderJob(document, page, scale, region, task, cancel, Stopwatch.GetTimestamp()));
            return true;
        }
        catch (Exception e) when (e is ArgumentException or ObjectDisposedException)
        {
            cancel.Dispose();
            _failed.Add(page);
            return false;
        }
    }

    private static bool NeedsParts(PdfDocument document, int page, float scale)
    {
        var (w, h) = document.GetPagePixelSize(page, scale);
        return w > MaxTextureSide || h > MaxTextureSide;
    }

    /// <summary>The part of a page in view, in pixels of the whole page at <paramref name="scale"/>;
    /// with a margin, grown by a quarter of the view each way so small moves need no new render,
    /// and never longer than a texture may be.</summary>
    private PixelRect VisiblePart(int page, float scale, bool margin)
    {
        var layout = _layout!;
        var view = ViewSize;
        double left = layout.PageLeft(page, Zoom, DocumentWidth(Zoom)), top = layout.PageTop(page, Zoom);
        double k = scale / Zoom;   // page pixels per canvas unit
        double x0 = (_scrollX - left) * k, y0 = (_scrollY - top) * k;
        double x1 = x0 + view.X * k, y1 = y0 + view.Y * k;
        if (margin)
        {
            double mx = view.X * k / 4, my = view.Y * k / 4;
            (x0, x1, y0, y1) = (x0 - mx, x1 + mx, y0 - my, y1 + my);
        }
        var (w, h) = _document!.GetPagePixelSize(page, scale);
        var (ax, bx) = Span(x0, x1, w);
        var (ay, by) = Span(y0, y1, h);
        return new PixelRect(ax, ay, bx - ax, by - ay);

        static (int From, int To) Span(double from, double to, int length)
        {
            int a = (int)Math.Clamp(Math.Floor(from), 0, length - 1);
            int b = (int)Math.Clamp(Math.Ceiling(to), a + 1, length);
            if (b - a > MaxTextureSide)
            {
                int centre = (a + b) / 2;
                a = Math.Clamp(centre - MaxTextureSide / 2, 0, length - MaxTextureSide);
                b = a + MaxTextureSide;
            }
            return (a, b);
        }
    }

    private static bool Contains(PixelRect outer, PixelRect inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.Right <= outer.Right && inner.Bottom <= outer.Bottom;

    private static bool SameScale(float a, float b) => MathF.Abs(a - b) <= 1e-4f * MathF.Max(a, b);

    private void ClearRenders()
    {
        foreach (var job in _jobs) Drop(job);
        _jobs.Clear();
        foreach (var job in _arrived) job.Task.Result.Release();
        _arrived.Clear();
        _textures.Clear();
        _failed.Clear();
        RenderedPages = 0;
        (_first, _last) = (0, -1);
        (_leadFirst, _leadLast) = (0, -1);
    }

    // ---- drawing --------------------------------------------------------------------------

    /// <summary>The page area: background, then each page in view with its shadow, its texture
    /// (stretched while a sharper one renders), and its search hits.</summary>
    internal void DrawPages(DrawList list, Rect area, float alpha)
    {
        list.FillRect(area, Faded(_backgroundColor, alpha));
        if (_layout is not { } layout || _document is null) return;
        list.PushClip(area);
        var (first, last) = VisiblePages(layout);
        float ppu = PixelsPerUnit;
        float scale = Zoom * ppu;
        var tint = Faded(Color.White, alpha);
        var shadow = Faded(_shadowColor, alpha);
        var softShadow = shadow with { A = shadow.A * 0.4f };
        var paper = Faded(_pageColor, alpha);
        for (int page = first; page <= last; page++)
        {
            var rect = PageScreenRect(page);
            var slot = _textures.Get(page);
            // Whole pixels, and the texture's own size when it was made for this zoom: sharp text.
            float x = MathF.Round(rect.X), top = MathF.Round(rect.YMax);
            float w = rect.Width, h = rect.Height;
            if (slot?.Full is { } exact && SameScale(slot.FullScale, scale)) (w, h) = (exact.Width, exact.Height);
            rect = new Rect(x, top - h, w, h);

            list.FillRect(new Rect(rect.X - 3, rect.Y - 6, rect.Width + 6, rect.Height + 6), softShadow, 4);
            list.FillRect(new Rect(rect.X - 1, rect.Y - 2, rect.Width + 2, rect.Height + 2), shadow, 2);
            list.FillRect(rect, paper);
            if (slot?.Full is { } full)
                list.DrawTexture(full, rect, new Rect(0, 0, full.Width, full.Height), tint);
            if (slot?.Part is { } part)
            {
                float k = rect.Width / _document.GetPagePixelSize(page, slot.PartScale).Width;
                var r = slot.PartRect;
                var partRect = new Rect(rect.X + r.X * k, rect.YMax - (r.Y + r.Height) * k, r.Width * k, r.Height * k);
                list.DrawTexture(part, partRect, new Rect(0, 0, part.Width, part.Height), tint);
            }
            DrawHighlights(list, page, rect, alpha);
        }
        list.PopClip();
    }

    private static Color Faded(Color c, float alpha) => c with { A = c.A * alpha };
}
