using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Pdf;

// Navigation: pointer, wheel and keys turned into camera moves, the zoom animation as a tween on
// the camera, and the conversions between the screen and the camera's view.
public sealed partial class PdfViewer
{
    private const float ZoomDuration = 0.2f;
    private const float WheelStep = 120;       // canvas units per wheel notch
    private const float ArrowStep = 60;
    private const float WheelZoomStep = 1.2f;  // zoom factor per Ctrl+wheel notch
    private const float KeyZoomStep = 1.25f;
    private const float WheelGlideTime = 0.06f; // seconds for a wheel glide to cover ~63% of its way

    private Tween? _zoomTween;
    private Vector2 _wheelGlide;               // canvas units the wheel has still to move the view

    /// <summary>A wheel notch is still being glided through.</summary>
    internal bool IsWheelGliding => _wheelGlide != Vector2.Zero;

    /// <summary>The zoom shown now: canvas units per page point. Moves towards <see cref="TargetZoom"/>.</summary>
    public float Zoom => _camera.Zoom;

    /// <summary>The zoom the viewer is moving to.</summary>
    public float TargetZoom => _camera.TargetZoom;

    /// <summary>Zooms to <paramref name="factor"/> (clamped to the zoom range) around the view's centre
    /// over a fifth of a second; the fitting becomes free zoom.</summary>
    public void SetZoom(float factor) => ZoomAround(factor, ViewSize / 2);

    /// <summary>Zooms so one page alone fills the view's width, centred across, over a fifth of a
    /// second: a sheet larger or smaller than the act's usual page seen whole. The fitting becomes
    /// free zoom.</summary>
    public void FitPageWidth(int page)
    {
        if (_camera.Layout is null) return;
        StartZoom(_camera.BeginFitPage(page));
        _renders.UpdateVisible();
    }

    /// <summary>Like <see cref="SetZoom"/>, taken at once, without the animation: for a view put back as it was left.</summary>
    public void SetZoomAtOnce(float factor)
    {
        ZoomAround(factor, ViewSize / 2);
        _zoomTween?.Kill();
        _zoomTween = null;
        _camera.EndZoom();
    }

    /// <summary>The zoom that fits the page width to the view now (the target zoom when no document is shown).</summary>
    public float FitWidthZoom => _camera.Layout is { } layout ? _camera.FitZoom(PageFitting.FitWidth, layout, ViewSize) : TargetZoom;

    /// <summary>Zooms back to the page's width, as Ctrl+0 does.</summary>
    public void ZoomToFitWidth() => ZoomAround(FitWidthZoom, ViewSize / 2);

    /// <summary>Opens the page box for a page number, as Ctrl+G or a click on the page badge does.</summary>
    public void BeginPageEntry() => _badge.BeginEdit();

    /// <summary>Whether Ctrl+G opens the page box; off where the app gives Ctrl+G a go-to of its own.</summary>
    public bool PageEntryShortcut { get; set; } = true;

    /// <summary>A page number is being typed in the page box.</summary>
    public bool IsEnteringPage => _badge.IsEditing;

    /// <summary>The page under the view's centre.</summary>
    public int CurrentPage => _camera.Layout is null ? Math.Max(0, _pendingPage) : _camera.CurrentPage;

    /// <summary>Called just before the view jumps to a page (a bookmark, the page box, a search hit,
    /// any caller of <see cref="GoToPage"/>) while the place left is still in view: where a reader keeps it.</summary>
    public Action? Jumping { get; set; }

    /// <summary>The page at the view's top and how far down it the view's top is, in page points:
    /// what <see cref="GoToPagePoint"/> takes to come back here.</summary>
    public (int Page, double Top) TopOfView
    {
        get
        {
            if (_camera.Layout is null) return (CurrentPage, 0);
            // Read a margin down, where a page's top sits after GoToPage.
            var (page, _, y) = _camera.PagePointAt(new Vector2(ViewSize.X / 2, PageLayout.Margin));
            return (page, Math.Max(0, y));
        }
    }

    /// <summary>Scrolls so the page's top is at the top of the view (as far as the end of the
    /// document allows). The index is clamped to the pages there are.</summary>
    public void GoToPage(int index)
    {
        if (_camera.Layout is null)
        {
            if (IsLoading) _pendingPage = Math.Max(0, index);
            return;
        }
        Jumping?.Invoke();
        _wheelGlide = Vector2.Zero;
        // A hit shown before waits for its line no more: this jump comes after it (ShowHit asks again).
        _scrollToCurrent = false;
        _camera.ScrollToPage(index);
        _renders.UpdateVisible();
    }

    /// <summary>Like <see cref="GoToPage"/>, with <paramref name="top"/> (points down from the page's
    /// top, NaN for none) at the top of the view: where a bookmark's destination points.</summary>
    public void GoToPagePoint(int index, double top)
    {
        GoToPage(index);
        if (_camera.Layout is null || !double.IsFinite(top) || top <= 0) return;
        _camera.ScrollBy(0, top * _camera.Zoom, jump: true);
        _renders.UpdateVisible();
    }
    private void ZoomAround(float factor, Vector2 anchorView)
    {
        if (!float.IsFinite(factor)) return;
        StartZoom(_camera.BeginZoom(factor, anchorView));
    }

    /// <summary>Walks a zoom the camera has begun, if it has a way to go.</summary>
    private void StartZoom(bool begun)
    {
        _pageFitting = PageFitting.FreeZoom;
        _zoomTween?.Kill();
        _zoomTween = null;
        if (!begun) return;
        // The camera ends the zoom itself when another move comes first; the tween's later steps are then ignored.
        _zoomTween = Scene.Tweens.To(() => _camera.Zoom, _camera.StepZoom, _camera.TargetZoom, ZoomDuration)
            .SetEase(Ease.OutCubic)
            .OnComplete(_camera.EndZoom);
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

    internal Vector2 ScrollPosition => new((float)_camera.ScrollX, (float)_camera.ScrollY);

    /// <summary>A screen point (pixels, y up) as a view point (canvas units from the page area's top-left, y down).</summary>
    private Vector2 ToView(Vector2 screen)
    {
        var area = _pageArea.Transform.WorldRect;
        float ppu = PixelsPerUnit;
        return new Vector2((screen.X - area.X) / ppu, (area.YMax - screen.Y) / ppu);
    }

    /// <summary>The page and the point on it (page points from its top-left) under a screen point.</summary>
    internal (int Page, double X, double Y) PagePointAt(Vector2 screen) => _camera.PagePointAt(ToView(screen));

    /// <summary>A page's rectangle on the screen (pixels, y up) at the current scroll and zoom.</summary>
    internal Rect PageScreenRect(int page)
    {
        var area = _pageArea.Transform.WorldRect;
        float ppu = PixelsPerUnit;
        var (left, top, width, height) = _camera.PageInView(page);
        float w = (float)(width * ppu), h = (float)(height * ppu);
        return new Rect(area.X + (float)(left * ppu), area.YMax - (float)(top * ppu) - h, w, h);
    }

    // ---- input ----------------------------------------------------------------------------

    internal void PointerPressed()
    {
        _wheelGlide = Vector2.Zero;
        _camera.Press();
    }

    internal void BeginDrag()
    {
        _wheelGlide = Vector2.Zero;
        _camera.BeginDrag();
    }

    internal void Drag(Vector2 screenDelta)
    {
        float ppu = PixelsPerUnit;
        _camera.Drag(new Vector2(-screenDelta.X / ppu, screenDelta.Y / ppu), Time.FrameDuration, Time.FrameCount);
    }

    internal void EndDrag() => _camera.EndDrag(Time.FrameCount);

    internal void Wheel(Vector2 delta, Vector2 screen, bool control)
    {
        if (_camera.Layout is null || delta.Y == 0) return;
        if (control)
        {
            ZoomAround(TargetZoom * MathF.Pow(WheelZoomStep, delta.Y), ToView(screen));
            return;
        }
        // Shift turns the wheel sideways, for pages zoomed wider than the view. The notch is glided
        // through over a few frames; notches in quick succession add up.
        if (Input.Shift) _wheelGlide.X -= delta.Y * WheelStep;
        else _wheelGlide.Y -= delta.Y * WheelStep;
        Scene.KeepAwake();
    }

    /// <summary>One frame of the wheel's glide: a share of the way left, the rest once it is under
    /// half a unit; an edge of the document ends it.</summary>
    private void StepWheelGlide(float dt)
    {
        if (_wheelGlide == Vector2.Zero || dt <= 0) return;
        float share = 1 - MathF.Exp(-dt / WheelGlideTime);
        var step = _wheelGlide * share;
        if (MathF.Abs(_wheelGlide.X - step.X) < 0.5f && MathF.Abs(_wheelGlide.Y - step.Y) < 0.5f) step = _wheelGlide;
        double beforeX = _camera.ScrollX, beforeY = _camera.ScrollY;
        _camera.ScrollBy(step.X, step.Y, jump: false);
        _wheelGlide -= step;
        bool blocked = Math.Abs(_camera.ScrollX - beforeX - step.X) > 0.01 || Math.Abs(_camera.ScrollY - beforeY - step.Y) > 0.01;
        if (blocked || _wheelGlide == Vector2.Zero) _wheelGlide = Vector2.Zero;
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
        if (IsEnteringPage) return;

        var view = ViewSize;
        double page = Math.Max(ArrowStep, view.Y - 2 * ArrowStep);
        double down = 0, right = 0;
        if (input.KeyDown(Key.PageDown)) down += page;
        if (input.KeyDown(Key.PageUp)) down -= page;
        if (input.KeyDown(Key.Down)) down += ArrowStep;
        if (input.KeyDown(Key.Up)) down -= ArrowStep;
        if (input.KeyDown(Key.Right)) right += ArrowStep;
        if (input.KeyDown(Key.Left)) right -= ArrowStep;
        if (input.KeyDown(Key.Home)) down = double.NegativeInfinity;
        if (input.KeyDown(Key.End)) down = double.PositiveInfinity;
        if (down != 0 || right != 0)
        {
            _wheelGlide = Vector2.Zero;
            _camera.ScrollBy(right, down, jump: Math.Abs(down) > ArrowStep);
        }
        if (input.Control && input.KeyDown(Key.Plus)) ZoomAround(TargetZoom * KeyZoomStep, view / 2);
        if (input.Control && input.KeyDown(Key.Minus)) ZoomAround(TargetZoom / KeyZoomStep, view / 2);
        if (input.Control && input.KeyDown(Key.Zero)) ZoomToFitWidth();
        if (PageEntryShortcut && input.Control && input.KeyDown(Key.G)) BeginPageEntry();
    }
}
