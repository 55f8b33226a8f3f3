using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Pdf;

// Scrolling and zooming: the view is a window of the page area's size onto the column of pages,
// its top-left corner at (_scrollX, _scrollY) in document space (canvas units, y down).
public sealed partial class PdfViewer
{
    private const float ZoomDuration = 0.2f;
    private const float WheelStep = 120;       // canvas units per wheel notch
    private const float ArrowStep = 60;
    private const float WheelZoomStep = 1.2f;  // zoom factor per Ctrl+wheel notch
    private const float KeyZoomStep = 1.25f;
    private const float DecelerationRate = 0.135f;  // velocity kept after a second of gliding

    private const double SpeedSmoothing = 0.15;  // seconds

    private double _scrollX, _scrollY, _lastScrollY;
    private int _direction;
    private double _speed;              // smoothed scroll speed, canvas units per second down the document
    private bool _jumped;               // the last move was a jump, not a scroll: no speed from it
    private Vector2 _velocity;          // canvas units per second, x right, y down the document
    private bool _dragging;
    private int _lastDragFrame;
    private Vector2 _lastViewSize;

    private bool _zoomAnimating;
    private float _zoomFrom;
    private double _zoomStart;
    private Vector2 _anchorView;
    private (int Page, double X, double Y) _anchorPage;

    /// <summary>The zoom shown now: canvas units per page point. Moves towards <see cref="TargetZoom"/>.</summary>
    public float Zoom { get; private set; } = 1;

    /// <summary>The zoom the viewer is moving to.</summary>
    public float TargetZoom { get; private set; } = 1;

    /// <summary>Zooms to <paramref name="factor"/> (clamped to the zoom range) around the view's centre
    /// over a fifth of a second; the fitting becomes free zoom.</summary>
    public void SetZoom(float factor) => ZoomAround(factor, ViewSize / 2);

    /// <summary>The page under the view's centre.</summary>
    public int CurrentPage
    {
        get
        {
            if (_layout is not { } layout) return Math.Max(0, _pendingPage);
            return layout.PageAt(_scrollY + ViewSize.Y / 2, Zoom);
        }
    }

    /// <summary>Scrolls so the page's top is at the top of the view (as far as the end of the
    /// document allows). The index is clamped to the pages there are.</summary>
    public void GoToPage(int index)
    {
        if (_layout is null)
        {
            if (IsLoading) _pendingPage = Math.Max(0, index);
            return;
        }
        ScrollToPage(index);
        UpdateVisible();
    }

    private void ScrollToPage(int index)
    {
        var layout = _layout!;
        index = Math.Clamp(index, 0, layout.Count - 1);
        FinishZoom();
        _velocity = Vector2.Zero;
        _scrollY = layout.PageTop(index, Zoom) - PageLayout.Margin;
        _jumped = true;
        ClampScroll();
    }

    // ---- geometry -------------------------------------------------------------------------

    /// <summary>The page area's size in canvas units.</summary>
    internal Vector2 ViewSize => _pageArea.Transform.Size;

    /// <summary>Screen pixels per canvas unit.</summary>
    internal float PixelsPerUnit
    {
        get
        {
            float scale = _pageArea.Transform.WorldScale.X;
            return scale > 0 ? scale : 1;
        }
    }

    private double DocumentWidth(float zoom) => _layout!.Width(zoom, ViewSize.X);

    internal Vector2 ScrollPosition => new((float)_scrollX, (float)_scrollY);

    /// <summary>A screen point (pixels, y up) as a view point (canvas units from the page area's top-left, y down).</summary>
    private Vector2 ToView(Vector2 screen)
    {
        var area = _pageArea.Transform.WorldRect;
        float ppu = PixelsPerUnit;
        return new Vector2((screen.X - area.X) / ppu, (area.YMax - screen.Y) / ppu);
    }

    /// <summary>The page and the point on it (page points from its top-left) under a screen point.</summary>
    internal (int Page, double X, double Y) PagePointAt(Vector2 screen)
    {
        var v = ToView(screen);
        return _layout!.ToPage(_scrollX + v.X, _scrollY + v.Y, Zoom, DocumentWidth(Zoom));
    }

    /// <summary>A page's rectangle on the screen (pixels, y up) at the current scroll and zoom.</summary>
    internal Rect PageScreenRect(int page)
    {
        var layout = _layout!;
        var area = _pageArea.Transform.WorldRect;
        float ppu = PixelsPerUnit;
        var size = layout.Size(page);
        double left = layout.PageLeft(page, Zoom, DocumentWidth(Zoom)) - _scrollX;
        double top = layout.PageTop(page, Zoom) - _scrollY;
        float w = size.Width * Zoom * ppu, h = size.Height * Zoom * ppu;
        return new Rect(area.X + (float)(left * ppu), area.YMax - (float)(top * ppu) - h, w, h);
    }

    private void ClampScroll()
    {
        if (_layout is not { } layout) return;
        var view = ViewSize;
        double maxY = Math.Max(0, layout.Height(Zoom) - view.Y);
        double maxX = Math.Max(0, DocumentWidth(Zoom) - view.X);
        _scrollY = Math.Clamp(_scrollY, 0, maxY);
        _scrollX = Math.Clamp(_scrollX, 0, maxX);
    }

    // ---- zoom -----------------------------------------------------------------------------

    private void ZoomAround(float factor, Vector2 anchorView)
    {
        if (!float.IsFinite(factor)) return;
        float target = Math.Clamp(factor, _minZoom, _maxZoom);
        _pageFitting = _appliedFitting = PageFitting.FreeZoom;
        if (_layout is not { } layout)
        {
            Zoom = TargetZoom = target;
            return;
        }
        _anchorView = anchorView;
        _anchorPage = layout.ToPage(_scrollX + anchorView.X, _scrollY + anchorView.Y, Zoom, DocumentWidth(Zoom));
        _zoomFrom = Zoom;
        _zoomStart = Time.NowPrecise;
        TargetZoom = target;
        _zoomAnimating = target != Zoom;
        _velocity = Vector2.Zero;
    }

    private void StepZoom()
    {
        if (!_zoomAnimating) return;
        double t = (Time.NowPrecise - _zoomStart) / ZoomDuration;
        if (t >= 1)
        {
            FinishZoom();
            return;
        }
        PlaceZoom(_zoomFrom + (TargetZoom - _zoomFrom) * Easing.Evaluate(Ease.OutCubic, (float)t));
    }

    private void FinishZoom()
    {
        if (!_zoomAnimating) return;
        _zoomAnimating = false;
        PlaceZoom(TargetZoom);
    }

    /// <summary>Shows a zoom with the anchored page point where it was in the view.</summary>
    private void PlaceZoom(float zoom)
    {
        Zoom = zoom;
        _jumped = true;
        var (x, y) = _layout!.FromPage(_anchorPage.Page, _anchorPage.X, _anchorPage.Y, zoom, DocumentWidth(zoom));
        _scrollX = x - _anchorView.X;
        _scrollY = y - _anchorView.Y;
        ClampScroll();
    }

    /// <summary>A new page area size (the window, or a panel opened) fits again by the fitting the
    /// document was loaded with, keeping the page at the top of the view.</summary>
    private void FollowViewSize()
    {
        var view = ViewSize;
        if (Vector2.Distance(view, _lastViewSize) < 0.5f) return;
        var old = _lastViewSize;
        _lastViewSize = view;
        if (_appliedFitting == PageFitting.FreeZoom || _zoomAnimating)
        {
            ClampScroll();
            return;
        }
        var layout = _layout!;
        var anchor = layout.ToPage(_scrollX + old.X / 2, _scrollY, Zoom, layout.Width(Zoom, old.X));
        float zoom = PageLayout.FitZoom(_appliedFitting, _document!.PageSizes, view.X, view.Y, TargetZoom, _minZoom, _maxZoom);
        Zoom = TargetZoom = zoom;
        var (x, y) = layout.FromPage(anchor.Page, anchor.X, anchor.Y, zoom, DocumentWidth(zoom));
        _scrollX = x - view.X / 2;
        _scrollY = y;
        _jumped = true;
        ClampScroll();
    }

    /// <summary>The document opens knowing only the first page's size; once all are read the
    /// column is laid out again, fitted again, with the page at the top of the view kept there.</summary>
    private void TakePageSizes()
    {
        if (_sizesFinal || !_document!.PageSizesRead.IsCompleted) return;
        _sizesFinal = true;
        if (!_document.PageSizesRead.IsCompletedSuccessfully) return;
        var old = _layout!;
        var view = ViewSize;
        var anchor = old.ToPage(_scrollX + view.X / 2, _scrollY, Zoom, old.Width(Zoom, view.X));
        _layout = new PageLayout(_document.PageSizes);
        if (_appliedFitting != PageFitting.FreeZoom && !_zoomAnimating)
            Zoom = TargetZoom = PageLayout.FitZoom(_appliedFitting, _document.PageSizes, view.X, view.Y, TargetZoom, _minZoom, _maxZoom);
        var (x, y) = _layout.FromPage(anchor.Page, anchor.X, anchor.Y, Zoom, DocumentWidth(Zoom));
        _scrollX = x - view.X / 2;
        _scrollY = y;
        _jumped = true;
        ClampScroll();
    }

    // ---- input ----------------------------------------------------------------------------

    internal void PointerPressed() => _velocity = Vector2.Zero;

    internal void BeginDrag()
    {
        FinishZoom();
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    internal void Drag(Vector2 screenDelta)
    {
        if (!_dragging || _layout is null) return;
        float ppu = PixelsPerUnit;
        var move = new Vector2(-screenDelta.X / ppu, screenDelta.Y / ppu);
        double beforeX = _scrollX, beforeY = _scrollY;
        _scrollX += move.X;
        _scrollY += move.Y;
        ClampScroll();
        float dt = Math.Max(Time.FrameDuration, 1e-4f);
        var moved = new Vector2((float)(_scrollX - beforeX), (float)(_scrollY - beforeY));
        _velocity = Vector2.Lerp(_velocity, moved / dt, 0.5f);
        _lastDragFrame = Time.FrameCount;
    }

    internal void EndDrag()
    {
        _dragging = false;
        // Let go after holding still: no glide.
        if (Time.FrameCount - _lastDragFrame > 2) _velocity = Vector2.Zero;
    }

    internal void Wheel(Vector2 delta, Vector2 screen, bool control)
    {
        if (_layout is null || delta.Y == 0) return;
        if (control)
        {
            ZoomAround(TargetZoom * MathF.Pow(WheelZoomStep, delta.Y), ToView(screen));
            return;
        }
        FinishZoom();
        _velocity = Vector2.Zero;
        // Shift turns the wheel sideways, for pages zoomed wider than the view.
        if (Input.Shift) _scrollX -= delta.Y * WheelStep;
        else _scrollY -= delta.Y * WheelStep;
        ClampScroll();
    }

    /// <summary>Keys move the view while the pointer is over the viewer, or while no text field
    /// has the keyboard.</summary>
    private void HandleKeys()
    {
        var input = Input;
        var events = EventSystem.Of(Scene);
        bool hovered = false;
        for (var o = events?.Hovered; o != null && !hovered; o = o.Parent) hovered = o == SceneObject;
        bool editing = events?.Selected is { } selected && selected.GetComponent<InputField>() is { IsEditing: true };
        if (!hovered && editing) return;

        var view = ViewSize;
        double page = Math.Max(ArrowStep, view.Y - 2 * ArrowStep);
        double move = 0;
        if (input.KeyDown(Key.PageDown)) move += page;
        if (input.KeyDown(Key.PageUp)) move -= page;
        if (input.KeyDown(Key.Down)) move += ArrowStep;
        if (input.KeyDown(Key.Up)) move -= ArrowStep;
        if (input.KeyDown(Key.Right)) _scrollX += ArrowStep;
        if (input.KeyDown(Key.Left)) _scrollX -= ArrowStep;
        if (input.KeyDown(Key.Home)) move = double.NegativeInfinity;
        if (input.KeyDown(Key.End)) move = double.PositiveInfinity;
        if (move != 0)
        {
            FinishZoom();
            _velocity = Vector2.Zero;
            _scrollY = double.IsInfinity(move) ? (move < 0 ? 0 : double.MaxValue) : _scrollY + move;
            _jumped = Math.Abs(move) > ArrowStep;
            ClampScroll();
        }
        if (input.Control && input.KeyDown(Key.Plus)) ZoomAround(TargetZoom * KeyZoomStep, view / 2);
        if (input.Control && input.KeyDown(Key.Minus)) ZoomAround(TargetZoom / KeyZoomStep, view / 2);
    }

    /// <summary>Glide after a drag, the zoom animation and the scroll direction.</summary>
    private void StepMotion()
    {
        float dt = Time.FrameDuration;
        if (_dragging)
        {
            // The event system reports no drag in a frame the pointer held still.
            if (_lastDragFrame != Time.FrameCount) _velocity = Vector2.Lerp(_velocity, Vector2.Zero, 0.5f);
        }
        else if (_velocity != Vector2.Zero && dt > 0)
        {
            _scrollX += _velocity.X * dt;
            _scrollY += _velocity.Y * dt;
            _velocity *= MathF.Pow(DecelerationRate, dt);
            if (_velocity.Length() < 10) _velocity = Vector2.Zero;
        }
        StepZoom();
        ClampScroll();
        double dy = _scrollY - _lastScrollY;
        if (Math.Abs(dy) > 0.01) _direction = Math.Sign(dy);
        if (_jumped) _speed = 0;
        else if (dt > 0) _speed += (dy / dt - _speed) * (1 - Math.Exp(-dt / SpeedSmoothing));
        _jumped = false;
        _lastScrollY = _scrollY;
    }
}
