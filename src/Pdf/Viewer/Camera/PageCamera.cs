using System.Numerics;

namespace BuildingActs.Pdf;

/// <summary>
/// Where the view is over the column of pages and how it moves: the layout, the view's size and
/// the frame times go in; scroll, zoom, fit and glide come out. No scene objects, no PDFium, so
/// every move can be checked with plain numbers.
/// </summary>
/// <remarks>
/// The view is a window of <see cref="ViewSize"/> onto the column, its top-left corner at
/// (<see cref="ScrollX"/>, <see cref="ScrollY"/>) in document space (canvas units, y down). An
/// animated zoom is begun here and its steps are written in from outside (the viewer drives them
/// with a tween); any other move first ends it at its target.
/// </remarks>
internal sealed class PageCamera
{
    /// <summary>Share of the glide's velocity kept after a second.</summary>
    public const float DecelerationRate = 0.135f;
    /// <summary>Below this speed (canvas units per second) a glide stops.</summary>
    public const float RestSpeed = 10;
    private const double SpeedSmoothing = 0.15;  // seconds

    private float _minZoom = 0.25f, _maxZoom = 8;
    private double _lastScrollY;
    private bool _jumped;                // the last move was a jump, not a scroll: no speed from it
    private int _lastDragFrame;
    private Vector2 _anchorView;         // the zoom's fixed point in the view...
    private (int Page, double X, double Y) _anchorPage;   // ...and on its page
    private float _anchorEndX;           // where the anchor ends across the view: it slides there as the zoom goes
    private float _startZoom;

    public PageLayout? Layout { get; private set; }

    /// <summary>The view's size in canvas units.</summary>
    public Vector2 ViewSize { get; private set; }

    /// <summary>How the zoom follows the view's size; free once the user zooms.</summary>
    public PageFitting Fitting { get; private set; } = PageFitting.FitWidth;

    /// <summary>The zoom shown now: canvas units per page point.</summary>
    public float Zoom { get; private set; } = 1;

    /// <summary>The zoom an animated zoom is going to; equal to <see cref="Zoom"/> at rest.</summary>
    public float TargetZoom { get; private set; } = 1;

    public double ScrollX { get; private set; }
    public double ScrollY { get; private set; }

    /// <summary>Canvas units per second, x right, y down the document.</summary>
    public Vector2 Velocity { get; private set; }

    public bool IsDragging { get; private set; }
    public bool IsZooming { get; private set; }

    /// <summary>-1 up the document, 1 down, 0 before the first move: the last direction scrolled.</summary>
    public int Direction { get; private set; }

    /// <summary>Smoothed scroll speed down the document, canvas units per second; 0 after a jump.</summary>
    public double Speed { get; private set; }

    /// <summary>The view moves by itself or under the pointer.</summary>
    public bool IsMoving => IsDragging || IsZooming || Velocity != Vector2.Zero;

    public float MinZoom
    {
        get => _minZoom;
        set { _minZoom = Math.Max(0.01f, value); if (_maxZoom < _minZoom) _maxZoom = _minZoom; }
    }

    public float MaxZoom
    {
        get => _maxZoom;
        set => _maxZoom = Math.Max(_minZoom, value);
    }

    /// <summary>The zoom a fitting gives these pages in a view of that size, within the zoom range.</summary>
    public float FitZoom(PageFitting fitting, PageLayout layout, Vector2 view) =>
        layout.FitZoom(fitting, view.X, view.Y, TargetZoom, _minZoom, _maxZoom);

    /// <summary>Shows a new column of pages at <paramref name="zoom"/> (fitted when null) with the
    /// page's top at the top of the view.</summary>
    public void Show(PageLayout layout, Vector2 view, PageFitting fitting, float? zoom, int page)
    {
        Layout = layout;
        ViewSize = view;
        Fitting = fitting;
        IsZooming = IsDragging = false;
        Zoom = TargetZoom = zoom ?? FitZoom(fitting, layout, view);
        ScrollToPage(page);
        _lastScrollY = ScrollY;
        Direction = 0;
        Speed = 0;
    }

    /// <summary>No pages any more; the zoom is kept for the next ones.</summary>
    public void Clear()
    {
        Layout = null;
        IsZooming = IsDragging = false;
        Velocity = Vector2.Zero;
        ScrollX = ScrollY = 0;
        Direction = 0;
        Speed = 0;
    }

    /// <summary>Zoom without pages: taken at once and kept for the next ones.</summary>
    public void SetFreeZoom(float zoom)
    {
        Fitting = PageFitting.FreeZoom;
        Zoom = TargetZoom = Math.Clamp(zoom, _minZoom, _maxZoom);
    }

    // ---- geometry -------------------------------------------------------------------------

    public double DocumentWidth(float zoom) => Layout!.Width(zoom, ViewSize.X);

    /// <summary>The page under the view's centre.</summary>
    public int CurrentPage => Layout!.PageAt(ScrollY + ViewSize.Y / 2, Zoom);

    /// <summary>The pages the view shows, top to bottom (empty when last &lt; first).</summary>
    public (int First, int Last) VisiblePages
    {
        get
        {
            if (Layout is not { } layout) return (0, -1);
            double top = ScrollY, bottom = ScrollY + ViewSize.Y;
            int first = layout.PageAt(top, Zoom), last = layout.PageAt(bottom, Zoom);
            // A view that starts in the gap below a page does not show that page.
            if (first < last && layout.PageTop(first, Zoom) + layout.Size(first).Height * Zoom < top) first++;
            return (first, last);
        }
    }

    /// <summary>A page's rectangle in the view: canvas units from the view's top-left, y down.</summary>
    public (double Left, double Top, double Width, double Height) PageInView(int page)
    {
        var layout = Layout!;
        var size = layout.Size(page);
        return (layout.PageLeft(page, Zoom, DocumentWidth(Zoom)) - ScrollX, layout.PageTop(page, Zoom) - ScrollY,
            size.Width * (double)Zoom, size.Height * (double)Zoom);
    }

    /// <summary>The page and the point on it (page points from its top-left) under a view point.</summary>
    public (int Page, double X, double Y) PagePointAt(Vector2 view) =>
        Layout!.ToPage(ScrollX + view.X, ScrollY + view.Y, Zoom, DocumentWidth(Zoom));

    // ---- moves ----------------------------------------------------------------------------

    /// <summary>Scrolls so the page's top is one margin below the view's top, as far as the end
    /// of the document allows, and brings the page across into view: centred when it fits, else
    /// moved only as far as needed. The index is clamped to the pages there are.</summary>
    public void ScrollToPage(int index)
    {
        var layout = Layout!;
        index = Math.Clamp(index, 0, layout.Count - 1);
        EndZoom();
        Velocity = Vector2.Zero;
        ScrollY = layout.PageTop(index, Zoom) - PageLayout.Margin;
        double left = layout.PageLeft(index, Zoom, DocumentWidth(Zoom)), width = layout.Size(index).Width * (double)Zoom;
        ScrollX = width + 2 * PageLayout.Margin <= ViewSize.X
            ? left + width / 2 - ViewSize.X / 2
            : Math.Clamp(ScrollX, left - PageLayout.Margin, left + width + PageLayout.Margin - ViewSize.X);
        _jumped = true;
        Clamp();
    }

    /// <summary>Scrolls so a point <paramref name="fromTop"/> page points below a page's top sits a
    /// third of the way down the view (as far as the ends allow).</summary>
    public void ScrollToPagePoint(int index, float fromTop)
    {
        var layout = Layout!;
        index = Math.Clamp(index, 0, layout.Count - 1);
        EndZoom();
        Velocity = Vector2.Zero;
        ScrollY = layout.PageTop(index, Zoom) + fromTop * (double)Zoom - ViewSize.Y / 3;
        _jumped = true;
        Clamp();
    }

    /// <summary>Moves the view by a wheel notch or a key; an infinite step goes to that end.</summary>
    public void ScrollBy(double dx, double dy, bool jump)
    {
        if (Layout is null) return;
        EndZoom();
        Velocity = Vector2.Zero;
        ScrollX += dx;
        ScrollY += dy;
        _jumped |= jump;
        Clamp();
    }

    /// <summary>A new view size fits again by the fitting in force, keeping the page point at
    /// the top centre of the view where it was.</summary>
    public void Resize(Vector2 view)
    {
        if (Vector2.Distance(view, ViewSize) < 0.5f) return;
        var old = ViewSize;
        ViewSize = view;
        if (Layout is not { } layout) return;
        if (Fitting == PageFitting.FreeZoom || IsZooming)
        {
            Clamp();
            return;
        }
        var anchor = layout.ToPage(ScrollX + old.X / 2, ScrollY, Zoom, layout.Width(Zoom, old.X));
        Zoom = TargetZoom = FitZoom(Fitting, layout, view);
        PlaceTopCentre(anchor);
    }

    /// <summary>The same pages with their final sizes: laid out and fitted again, with the page
    /// point at the top centre of the view kept there.</summary>
    public void Relayout(PageLayout layout)
    {
        var old = Layout!;
        var anchor = old.ToPage(ScrollX + ViewSize.X / 2, ScrollY, Zoom, old.Width(Zoom, ViewSize.X));
        Layout = layout;
        if (Fitting != PageFitting.FreeZoom && !IsZooming) Zoom = TargetZoom = FitZoom(Fitting, layout, ViewSize);
        PlaceTopCentre(anchor);
    }

    private void PlaceTopCentre((int Page, double X, double Y) anchor)
    {
        var (x, y) = Layout!.FromPage(anchor.Page, anchor.X, anchor.Y, Zoom, DocumentWidth(Zoom));
        ScrollX = x - ViewSize.X / 2;
        ScrollY = y;
        _jumped = true;
        Clamp();
    }

    // ---- zoom -----------------------------------------------------------------------------

    /// <summary>Begins a zoom to <paramref name="factor"/> (clamped to the range) that keeps the
    /// page point under <paramref name="anchorView"/> in place; the fitting becomes free. Returns
    /// whether there is a way to go, to be walked by <see cref="StepZoom"/> and <see cref="EndZoom"/>.</summary>
    public bool BeginZoom(float factor, Vector2 anchorView)
    {
        if (!float.IsFinite(factor)) return false;
        if (Layout is not { } layout)
        {
            SetFreeZoom(factor);
            return false;
        }
        return BeginZoom(Math.Clamp(factor, _minZoom, _maxZoom), anchorView, PagePointAt(anchorView), anchorView.X);
    }

    /// <summary>Begins a zoom that fits one page alone across the view (a sheet wider or narrower
    /// than the pages fit width goes by), keeping the point at the view's middle height and
    /// bringing the page to the middle across as it goes.</summary>
    public bool BeginFitPage(int page)
    {
        if (Layout is not { } layout) return false;
        page = Math.Clamp(page, 0, layout.Count - 1);
        EndZoom();
        float zoom = layout.FitPageWidth(page, ViewSize.X, TargetZoom, _minZoom, _maxZoom);
        var middle = ViewSize / 2;
        var (left, top, width, _) = PageInView(page);
        var anchorView = new Vector2((float)(left + width / 2), middle.Y);
        return BeginZoom(zoom, anchorView, (page, layout.Size(page).Width / 2.0, (middle.Y - top) / Zoom), middle.X);
    }

    private bool BeginZoom(float target, Vector2 anchorView, (int Page, double X, double Y) anchorPage, float anchorEndX)
    {
        Fitting = PageFitting.FreeZoom;
        _anchorView = anchorView;
        _anchorPage = anchorPage;
        _anchorEndX = anchorEndX;
        _startZoom = Zoom;
        TargetZoom = target;
        IsZooming = TargetZoom != Zoom;
        Velocity = Vector2.Zero;
        if (!IsZooming && anchorEndX != anchorView.X) PlaceZoom(Zoom);   // no zoom to go, only the slide across
        return IsZooming;
    }

    /// <summary>Shows a zoom on the way to the target; ignored once the zoom has ended.</summary>
    public void StepZoom(float zoom)
    {
        if (IsZooming) PlaceZoom(zoom);
    }

    /// <summary>Ends a zoom under way at its target exactly.</summary>
    public void EndZoom()
    {
        if (!IsZooming) return;
        IsZooming = false;
        PlaceZoom(TargetZoom);
    }

    private void PlaceZoom(float zoom)
    {
        Zoom = zoom;
        var (x, y) = Layout!.FromPage(_anchorPage.Page, _anchorPage.X, _anchorPage.Y, zoom, DocumentWidth(zoom));
        float way = TargetZoom == _startZoom ? 1 : Math.Clamp((zoom - _startZoom) / (TargetZoom - _startZoom), 0, 1);
        ScrollX = x - (_anchorView.X + (_anchorEndX - _anchorView.X) * way);
        ScrollY = y - _anchorView.Y;
        _jumped = true;
        Clamp();
    }

    // ---- drag and glide -------------------------------------------------------------------

    /// <summary>A press stops a glide.</summary>
    public void Press() => Velocity = Vector2.Zero;

    public void BeginDrag()
    {
        EndZoom();
        IsDragging = true;
        Velocity = Vector2.Zero;
    }

    /// <summary>Moves the view by <paramref name="move"/> canvas units (x right, y down the
    /// document) in a frame of <paramref name="dt"/> seconds, and learns the glide's speed from it.</summary>
    public void Drag(Vector2 move, float dt, int frame)
    {
        if (!IsDragging || Layout is null) return;
        double beforeX = ScrollX, beforeY = ScrollY;
        ScrollX += move.X;
        ScrollY += move.Y;
        Clamp();
        var moved = new Vector2((float)(ScrollX - beforeX), (float)(ScrollY - beforeY));
        Velocity = Vector2.Lerp(Velocity, moved / Math.Max(dt, 1e-4f), 0.5f);
        _lastDragFrame = frame;
    }

    public void EndDrag(int frame)
    {
        IsDragging = false;
        // Let go after holding still: no glide.
        if (frame - _lastDragFrame > 2) Velocity = Vector2.Zero;
    }

    /// <summary>One frame: the glide goes on and slows, and the scroll direction and speed are updated.</summary>
    public void Step(float dt, int frame)
    {
        if (Layout is null) return;
        if (IsDragging)
        {
            // No drag is reported in a frame the pointer held still.
            if (_lastDragFrame != frame) Velocity = Vector2.Lerp(Velocity, Vector2.Zero, 0.5f);
        }
        else if (Velocity != Vector2.Zero && dt > 0)
        {
            ScrollX += Velocity.X * dt;
            ScrollY += Velocity.Y * dt;
            Velocity *= MathF.Pow(DecelerationRate, dt);
            if (Velocity.Length() < RestSpeed) Velocity = Vector2.Zero;
        }
        Clamp();
        double dy = ScrollY - _lastScrollY;
        if (Math.Abs(dy) > 0.01) Direction = Math.Sign(dy);
        if (_jumped) Speed = 0;
        else if (dt > 0) Speed += (dy / dt - Speed) * (1 - Math.Exp(-dt / SpeedSmoothing));
        _jumped = false;
        _lastScrollY = ScrollY;
    }

    private void Clamp()
    {
        if (Layout is not { } layout) return;
        double maxY = Math.Max(0, layout.Height(Zoom) - ViewSize.Y);
        double maxX = Math.Max(0, DocumentWidth(Zoom) - ViewSize.X);
        ScrollY = Math.Clamp(ScrollY, 0, maxY);
        ScrollX = Math.Clamp(ScrollX, 0, maxX);
        // A glide against an edge has nowhere to go.
        if ((ScrollY == 0 && Velocity.Y < 0) || (ScrollY == maxY && Velocity.Y > 0)) Velocity = Velocity with { Y = 0 };
        if ((ScrollX == 0 && Velocity.X < 0) || (ScrollX == maxX && Velocity.X > 0)) Velocity = Velocity with { X = 0 };
    }
}
