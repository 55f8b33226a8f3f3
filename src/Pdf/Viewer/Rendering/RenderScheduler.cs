using System.Diagnostics;

namespace BuildingActs.Pdf;

/// <summary>
/// Which page renders are wanted, in flight, installed and evicted. Pages are rendered on the
/// owner thread at the target zoom × the canvas scale, taken as textures in the per-frame step,
/// shown stretched as previews while a new zoom renders, and released when far from view or over
/// the budget. The order comes from <see cref="RenderPicker"/>. Main thread only.
/// </summary>
internal sealed class RenderScheduler
{
    /// <summary>The longest side of a texture; past it only the part of a page in view is rendered.</summary>
    public const int MaxTextureSide = 4096;
    // Renders asked for at once: enough to keep the PDFium thread drawing until the next frame
    // takes what it drew and asks for more, at least two, so one waits while the other renders.
    private const int MinInFlight = 2, MaxInFlight = 8;
    // A render under way this long is a slow page: it renders in steps that give way to others, so
    // it no longer holds one of the slots, up to this many of them.
    private const double SlowSeconds = 0.25;
    private const int MaxSlow = 4;
    private const int Ahead = 2, Behind = 1;      // pages rendered ahead of the view, and behind it
    private const int KeepAround = 3;             // pages either side of the view that keep textures
    private const int MaxLead = 8;

    private sealed record RenderJob(PdfDocument Document, int Page, float Scale, PixelRect? Region,
        Task<PdfBitmap> Task, CancellationTokenSource? Cancel, long Started);

    private readonly PageCamera _camera;
    private readonly List<RenderJob> _jobs = new();
    private readonly List<RenderJob> _arrived = new();   // done this frame, their textures made last
    private readonly List<Task<PdfBitmap>> _dropped = new();
    private readonly HashSet<int> _failed = new();
    private readonly Func<int, bool> _unfinished;
    private PdfDocument? _document;
    private float _pixelsPerUnit = 1;
    private int _first, _last = -1;
    // Where the view will be once a render asked for now is done: the pages to render when
    // scrolling faster than a page renders. Equal to the visible range at rest.
    private int _leadFirst, _leadLast = -1;
    private double _renderSeconds = 0.01;   // recent renders, from asking to taking them
    private double _drawSeconds = 0.01;     // recent renders, the PDFium thread's time drawing them
    private double _frameSeconds = 1.0 / 60;
    private long _lastPump;
    private int _ahead = Ahead;

    public RenderScheduler(PageCamera camera)
    {
        _camera = camera;
        _unfinished = Unfinished;
    }

    /// <summary>Bytes of page pixels (RGBA) kept at most; pages in view are always kept.</summary>
    public long BudgetBytes { get; set; } = 256L << 20;

    // The budget in force this frame: BudgetBytes, or what the view needs when that is less.
    private long _budget = 256L << 20;

    public PageTextures Textures { get; } = new();

    public (int First, int Last) VisibleRange => (_first, _last);

    public int InFlight => _jobs.Count;

    /// <summary>Pages whose renders arrived as textures since the document opened.</summary>
    public int RenderedPages { get; private set; }

    /// <summary>Renders of whole pages at the wanted zoom that were in view once they came, since
    /// the document opened: the ones a reader saw.</summary>
    public int ShownPages { get; private set; }

    /// <summary>Renders cancelled before they were shown, since the viewer was made.</summary>
    public int DroppedRenders { get; private set; }

    private float WantedScale => _camera.TargetZoom * _pixelsPerUnit;

    public void UpdateVisible() => (_first, _last) = _camera.VisiblePages;

    /// <summary>Takes over a render started before the document was shown.</summary>
    public void Adopt(PdfDocument document, int page, float scale, Task<PdfBitmap> render) =>
        _jobs.Add(new RenderJob(document, page, scale, null, render, null, Stopwatch.GetTimestamp()));

    /// <summary>One frame: takes finished renders, drops stale ones, evicts over the budget and
    /// asks for the next pages.</summary>
    public void Pump(PdfDocument document, float pixelsPerUnit)
    {
        _document = document;
        _pixelsPerUnit = pixelsPerUnit;
        TimeFrame();
        UpdateVisible();
        Lead(document.PageCount);
        _budget = Math.Min(BudgetBytes, ViewBudget(document));
        int inFlight = WantedInFlight();
        // As many pages ahead as renders in flight, so a quick page leaves the thread something to do.
        _ahead = Math.Max(Ahead, inFlight);
        TakeFinished(document);
        DropStale(document);
        Evict();
        while (Busy() < inFlight && _jobs.Count < inFlight + MaxSlow)
        {
            int page = RenderPicker.PickNext(_leadFirst, _leadLast, _camera.Direction, document.PageCount, _ahead, Behind, _unfinished);
            if (page < 0 || !Start(document, page)) break;
        }
        // The owner thread gets its next renders before this frame's bookkeeping.
        foreach (var job in _arrived) Install(job);
        _arrived.Clear();
        if (Textures.Bytes > _budget) Evict();
        CountShown();
    }

    /// <summary>
    /// What the view needs kept: twice the pages in view at the wanted zoom, and no less than those
    /// pages with the ones rendered ahead and behind (while the view runs ahead of its renders, as many
    /// ahead as renders in flight), so scrolling finds its next pages ready and pages far off go back to the heap.
    /// </summary>
    private long ViewBudget(PdfDocument document)
    {
        int first = Math.Max(0, _first), last = Math.Min(document.PageCount - 1, _last);
        if (last < first) return BudgetBytes;
        long inView = 0;
        for (int page = first; page <= last; page++) inView += PixelBytes(document, page);
        long perPage = inView / (last - first + 1);
        bool leading = _leadFirst != _first || _leadLast != _last;
        int around = (leading ? Math.Max(Ahead, _ahead) : Ahead) + Behind;
        return Math.Max(2 * inView, inView + around * perPage);
    }

    /// <summary>The pixel array a render of the whole page at the wanted zoom takes.</summary>
    private long PixelBytes(PdfDocument document, int page)
    {
        var (w, h) = document.GetPagePixelSize(page, WantedScale);
        return PixelPool.ArrayLength(4L * Math.Min(w, MaxTextureSide) * Math.Min(h, MaxTextureSide));
    }

    private void CountShown()
    {
        float scale = WantedScale;
        for (int page = Math.Max(0, _first); page <= _last; page++)
            if (Textures.Get(page) is { Full: not null, Shown: false } slot && SameScale(slot.FullScale, scale))
            {
                slot.Shown = true;
                ShownPages++;
            }
    }

    /// <summary>The time from one frame to the next; the gap after a still spell counts as a tenth of a second at most.</summary>
    private void TimeFrame()
    {
        long now = Stopwatch.GetTimestamp();
        double seconds = _lastPump == 0 ? _frameSeconds : Math.Min(0.1, Stopwatch.GetElapsedTime(_lastPump, now).TotalSeconds);
        _lastPump = now;
        _frameSeconds += (seconds - _frameSeconds) * 0.2;
    }

    /// <summary>Renders in flight that keep the PDFium thread busy until the next frame takes
    /// them: a frame's worth of pages at their recent drawing time, and one more.</summary>
    private int WantedInFlight() =>
        Math.Clamp((int)Math.Ceiling(_frameSeconds / Math.Max(_drawSeconds, 1e-4)) + 1, MinInFlight, MaxInFlight);

    /// <summary>Drops every render and texture: the document is going.</summary>
    public void Clear()
    {
        foreach (var job in _jobs) Drop(job);
        _jobs.Clear();
        foreach (var job in _arrived) job.Task.Result.Release();
        _arrived.Clear();
        Textures.Clear();
        _failed.Clear();
        _document = null;
        RenderedPages = 0;
        ShownPages = 0;
        (_first, _last) = (0, -1);
        (_leadFirst, _leadLast) = (0, -1);
    }

    /// <summary>Moves the pages to render ahead by how far the view goes while a render is under way.</summary>
    private void Lead(int count)
    {
        double pitch = _camera.Layout!.Height(_camera.Zoom) / count;
        double pages = _camera.Speed / pitch * _renderSeconds;
        int lead = Math.Abs(pages) < 0.5 ? 0 : (int)Math.Clamp(Math.Round(pages), -MaxLead, MaxLead);
        _leadFirst = Math.Clamp(_first + lead, 0, count - 1);
        _leadLast = Math.Clamp(_last + lead, 0, count - 1);
    }

    /// <summary>Renders that hold a slot: all but the slow ones.</summary>
    private int Busy()
    {
        int busy = 0;
        foreach (var job in _jobs)
            if (Stopwatch.GetElapsedTime(job.Started).TotalSeconds < SlowSeconds) busy++;
        return busy;
    }

    private int KeepFirst => Math.Min(_first, _leadFirst) - Math.Max(KeepAround, _ahead);
    private int KeepLast => Math.Max(_last, _leadLast) + Math.Max(KeepAround, _ahead);

    private bool Kept(int page) => page >= KeepFirst && page <= KeepLast;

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
                    // One slow page must not send the renders far ahead of the view for the pages after it.
                    double seconds = Math.Min(SlowSeconds, Stopwatch.GetElapsedTime(job.Started).TotalSeconds);
                    _renderSeconds += (seconds - _renderSeconds) * 0.3;
                    _drawSeconds += (Math.Min(SlowSeconds, job.Task.Result.RenderSeconds) - _drawSeconds) * 0.3;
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
        Textures.Install(job.Page, job.Task.Result, job.Scale, job.Region);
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
        DroppedRenders++;
        job.Cancel?.Cancel();
        job.Cancel?.Dispose();
        // A render under way stops at its next pause, but one may finish first: its bitmap still
        // has to go back to the pool.
        _dropped.Add(job.Task);
    }

    private void Evict()
    {
        Textures.ReleaseOutside(KeepFirst, KeepLast);
        int centre = (_first + _last) / 2;
        while (Textures.Bytes > _budget)
        {
            int victim = Textures.FarthestOutside(Math.Min(_first, _leadFirst), Math.Max(_last, _leadLast), centre);
            if (victim < 0) break;
            Textures.Release(victim);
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
        var slot = Textures.Get(page);
        if (!NeedsParts(document, page, scale))
        {
            if (slot?.Full is not null && SameScale(slot.FullScale, scale)) return false;
            if (visible) return true;
            // Rendering ahead only what the budget keeps; otherwise it is thrown away at once.
            return Textures.Bytes - (slot?.Bytes ?? 0) + PixelBytes(document, page) <= _budget;
        }
        // Parts follow the view, so only pages in view get them, and only once the zoom settles.
        if (!visible || _camera.IsZooming) return false;
        var wanted = VisiblePart(page, scale, margin: false);
        return !(slot?.Part is not null && SameScale(slot.PartScale, scale) && Contains(slot.PartRect, wanted));
    }

    private bool Start(PdfDocument document, int page)
    {
        float scale = WantedScale;
        PixelRect? region = NeedsParts(document, page, scale) ? VisiblePart(page, scale, margin: true) : null;
        bool inView = InView(page);
        // A page out of view would wait behind the pages a search waits for, which go first, and
        // keep the frame loop awake all the while: it is started once the search has them.
        if (!inView && document.Text.IsAwaited) return false;
        var priority = inView ? PdfPriority.Visible : PdfPriority.Prefetch;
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

    public static bool NeedsParts(PdfDocument document, int page, float scale)
    {
        var (w, h) = document.GetPagePixelSize(page, scale);
        return w > MaxTextureSide || h > MaxTextureSide;
    }

    /// <summary>The part of a page in view, in pixels of the whole page at <paramref name="scale"/>;
    /// with a margin, grown by a quarter of the view each way so small moves need no new render,
    /// and never longer than a texture may be.</summary>
    private PixelRect VisiblePart(int page, float scale, bool margin)
    {
        var view = _camera.ViewSize;
        var (left, top, _, _) = _camera.PageInView(page);
        double k = scale / _camera.Zoom;   // page pixels per canvas unit
        double x0 = -left * k, y0 = -top * k;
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

    public static bool SameScale(float a, float b) => MathF.Abs(a - b) <= 1e-4f * MathF.Max(a, b);
}
