using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Pdf.Tests.Viewer;

public class ViewerGeometryTests
{
    // A landscape window: the canvas is scaled by 1200 / 1920, so zoom (canvas units per point)
    // and screen pixels per point differ.
    [Theory]
    [InlineData(PageFitting.FitWidth, 1080, 1920)]
    [InlineData(PageFitting.FitWidth, 1600, 1200)]
    [InlineData(PageFitting.FitHeight, 1080, 1920)]
    [InlineData(PageFitting.WholePage, 1600, 1200)]
    public void Load_fits_the_pages_to_the_view_less_the_margins(PageFitting fitting, float width, float height)
    {
        var s = new ViewerScene(width, height);
        s.Viewer.PageFitting = fitting;
        s.LoadAndSettle(TestPdfs.Act);

        var page = s.Document.GetPageSize(0);
        var view = s.Viewer.ViewSize;
        float byWidth = (view.X - 2 * PdfViewer.PageMargin) / page.Width;
        float byHeight = (view.Y - 2 * PdfViewer.PageMargin) / page.Height;
        float expected = fitting switch
        {
            PageFitting.FitWidth => byWidth,
            PageFitting.FitHeight => byHeight,
            _ => MathF.Min(byWidth, byHeight),
        };
        Assert.Equal(expected, s.Viewer.Zoom, 4);
        Assert.Equal(expected, s.Viewer.TargetZoom, 4);

        // The first page is drawn that wide on the screen, from its own texture.
        float pixelsPerUnit = width / view.X;
        var drawn = s.DrawnTextures().Single(t => t.Name == "pdf page 1").Rect;
        Assert.Equal(page.Width * expected * pixelsPerUnit, drawn.Width, 0);
        if (fitting == PageFitting.FitWidth)
            Assert.Equal(width - 2 * PdfViewer.PageMargin * pixelsPerUnit, drawn.Width, 0);
    }

    [Fact]
    public void Pages_of_other_sizes_are_laid_out_and_rendered_at_their_own_size()
    {
        var s = new ViewerScene();
        s.LoadAndSettle(MixedSizes.Bytes);
        s.RunUntil(() => s.Document.PageSizesRead.IsCompleted, "sizes read");
        s.Settle();

        // Fit width goes by the width most pages have, the A4 portrait one.
        float zoom = (s.Viewer.ViewSize.X - 2 * PdfViewer.PageMargin) / 595;
        Assert.Equal(zoom, s.Viewer.Zoom, 3);
        for (int page = 0; page < MixedSizes.Pages.Length; page++)
        {
            var (width, height) = MixedSizes.Pages[page];
            var rect = s.Viewer.PageScreenRect(page);
            Assert.Equal(width * zoom, rect.Width, 0);
            Assert.Equal(height * zoom, rect.Height, 0);
        }
        s.Viewer.GoToPage(1);
        s.Settle();
        var landscape = s.Viewer.Textures.Get(1)!.Full!;
        Assert.Equal(s.Document.GetPagePixelSize(1, zoom), (landscape.Width, landscape.Height));
        Assert.True(landscape.Width > landscape.Height);
    }

    // Whether a page is asked for before its size is read depends on the PDFium thread's timing,
    // so the act is opened again and again. A free zoom stays as it is when the sizes come in; a
    // fitted one changes, and every page is rendered again.
    [Theory]
    [InlineData(PageFitting.FitWidth)]
    [InlineData(PageFitting.FreeZoom)]
    public void Every_page_of_an_act_that_opens_on_a_landscape_plan_is_drawn_at_its_own_shape(PageFitting fitting)
    {
        var s = new ViewerScene();
        s.Viewer.PageFitting = fitting;
        if (fitting == PageFitting.FreeZoom) s.Viewer.SetZoomAtOnce(1.2f);
        var pages = MixedSizes.LandscapeFirstPages;
        for (int open = 0; open < 10; open++)
        {
            s.Load(MixedSizes.LandscapeFirst);
            s.RunUntil(() => s.Document.PageSizesRead.IsCompleted, "sizes read");
            for (int page = 0; page < pages.Length; page++)
            {
                s.Viewer.GoToPage(page);
                s.Settle();
                s.Host.Frame();
                var (width, height) = pages[page];
                var texture = s.Viewer.Textures.Get(page)?.Full;
                Assert.NotNull(texture);
                Assert.Equal(s.Document.GetPagePixelSize(page, s.Viewer.Textures.Get(page)!.FullScale), (texture.Width, texture.Height));
                Assert.Equal(width / height, texture.Width / (double)texture.Height, tolerance: 0.01);

                // Drawn in its own place on the screen, at its own shape.
                var slot = s.Viewer.PageScreenRect(page);
                var drawn = s.DrawnTextures().Single(t => t.Name == $"pdf page {page + 1}").Rect;
                Assert.Equal(width / height, drawn.Width / drawn.Height, tolerance: 0.01);
                Assert.Equal(slot.Width, drawn.Width, tolerance: 1.5);
                Assert.Equal(slot.Height, drawn.Height, tolerance: 1.5);
            }
        }
        Assert.Empty(s.Host.Exceptions);
    }

    [Fact]
    public void An_A0_sheet_among_A4_pages_keeps_the_A4_fit_scrolls_sideways_and_can_be_fitted_alone()
    {
        var s = new ViewerScene();
        s.LoadAndSettle(MixedSizes.WithAnnexSheet);
        s.RunUntil(() => s.Document.PageSizesRead.IsCompleted, "sizes read");
        s.Settle();
        var area = s.PageArea;
        float margin = PdfViewer.PageMargin * area.Width / s.Viewer.ViewSize.X;

        float a4 = (s.Viewer.ViewSize.X - 2 * PdfViewer.PageMargin) / 595;
        Assert.Equal(a4, s.Viewer.Zoom, 4);
        Assert.Equal(area.Width - 2 * margin, s.Viewer.PageScreenRect(0).Width, 0);

        // The sheet is drawn at the A4 pages' scale, its middle in view, and the arrow keys pan it.
        s.Viewer.GoToPage(MixedSizes.AnnexSheet);
        s.Settle();
        var sheet = s.Viewer.PageScreenRect(MixedSizes.AnnexSheet);
        Assert.Equal(2384 * a4 * area.Width / s.Viewer.ViewSize.X, sheet.Width, 0);
        Assert.Equal(area.X + area.Width / 2, sheet.X + sheet.Width / 2, 0);
        Assert.Contains(s.DrawnTextures(), t => t.Name == "pdf page 3");
        s.Host.PressKey(Key.Right);
        Assert.True(s.Viewer.PageScreenRect(MixedSizes.AnnexSheet).X < sheet.X - 1);
        s.Host.PressKey(Key.Left);
        Assert.Equal(sheet.X, s.Viewer.PageScreenRect(MixedSizes.AnnexSheet).X, 0);

        // Fitting the page in view alone shows the whole sheet across.
        s.Viewer.FitPageWidth(s.Viewer.CurrentPage);
        s.Host.RunFor(0.3);
        s.Settle();
        Assert.Equal((s.Viewer.ViewSize.X - 2 * PdfViewer.PageMargin) / 2384, s.Viewer.Zoom, 4);
        Assert.Equal(PageFitting.FreeZoom, s.Viewer.PageFitting);
        var fitted = s.Viewer.PageScreenRect(MixedSizes.AnnexSheet);
        Assert.Equal(area.X + margin, fitted.X, 0);
        Assert.Equal(area.Width - 2 * margin, fitted.Width, 0);
        Assert.Contains(s.DrawnTextures(), t => t.Name == "pdf page 3");
        Assert.Empty(s.Host.Exceptions);
    }

    [Theory]
    [InlineData(0.01f, 0.25f)]
    [InlineData(100f, 8f)]
    [InlineData(2f, 2f)]
    public void SetZoom_clamps_to_the_range_animates_there_and_frees_the_fitting(float asked, float expected)
    {
        var s = new ViewerScene();
        s.LoadAndSettle(TestPdfs.Act);
        float before = s.Viewer.Zoom;

        s.Viewer.SetZoom(asked);

        Assert.Equal(expected, s.Viewer.TargetZoom);
        Assert.Equal(PageFitting.FreeZoom, s.Viewer.PageFitting);
        s.Host.RunFor(0.1);
        Assert.InRange(s.Viewer.Zoom, MathF.Min(before, expected) + 0.01f, MathF.Max(before, expected) - 0.01f);
        s.Host.RunFor(0.15);
        Assert.Equal(expected, s.Viewer.Zoom);
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(30, 30)]
    [InlineData(10_000, 59)]
    public void GoToPage_clamps_and_brings_the_page_top_into_view(int asked, int expected)
    {
        var s = new ViewerScene();
        s.LoadAndSettle(TestPdfs.Long);
        s.Viewer.GoToPage(45);
        s.Host.Frame();

        s.Viewer.GoToPage(asked);
        s.Host.Frame();

        Assert.Equal(expected, s.Viewer.CurrentPage);
        var area = s.PageArea;
        var page = s.Viewer.PageScreenRect(expected);
        Assert.InRange(page.YMax, area.Y, area.YMax);
        // The page's top sits one margin below the view's top, unless the document ends first.
        if (expected < 59) Assert.Equal(area.YMax - PdfViewer.PageMargin, page.YMax, 1);
    }

    [Fact]
    public void Writing_the_fitting_leaves_the_shown_document_and_the_next_load_applies_it()
    {
        var s = new ViewerScene();
        var unloaded = new List<PdfDocument>();
        var loaded = new List<PdfDocument>();
        s.Viewer.DocumentLoaded.AddListener((_, d) => loaded.Add(d));
        s.Viewer.DocumentUnloaded.AddListener((_, d) => unloaded.Add(d));
        s.LoadAndSettle(TestPdfs.Act);
        var first = s.Document;
        float fitWidth = s.Viewer.Zoom;

        s.Viewer.PageFitting = PageFitting.FitHeight;
        s.Host.Frame(10);
        Assert.Equal(fitWidth, s.Viewer.Zoom);
        Assert.Equal(PageFitting.FitHeight, s.Viewer.PageFitting);

        s.LoadAndSettle(TestPdfs.Long);
        float fitHeight = (s.Viewer.ViewSize.Y - 2 * PdfViewer.PageMargin) / s.Document.GetPageSize(0).Height;
        Assert.Equal(fitHeight, s.Viewer.Zoom, 4);
        Assert.Equal([first, s.Document], loaded);
        Assert.Equal([first], unloaded);
        s.RunUntil(() => first.IsDisposed, "old document closed");
    }

    [Fact]
    public void Ctrl_wheel_zooms_keeping_the_point_under_the_pointer()
    {
        var s = new ViewerScene();
        s.LoadAndSettle(TestPdfs.Long);
        s.Viewer.GoToPage(10);
        s.Host.Frame();
        var pointer = new Vector2(300, 1100);
        var before = s.Viewer.PagePointAt(pointer);
        float zoom = s.Viewer.Zoom;

        s.Host.Wheel(pointer, 2, control: true);
        s.Host.RunFor(0.3);

        Assert.Equal(zoom * 1.2f * 1.2f, s.Viewer.Zoom, 3);
        var after = s.Viewer.PagePointAt(pointer);
        Assert.Equal(before.Page, after.Page);
        Assert.Equal(before.X, after.X, 0.5);
        Assert.Equal(before.Y, after.Y, 0.5);
        // Wider than the view now: the page can be panned sideways.
        var scroll = s.Viewer.ScrollPosition;
        s.Host.Drag(new Vector2(600, 1000), new Vector2(400, 1000));
        Assert.True(s.Viewer.ScrollPosition.X > scroll.X + 150);
    }

    [Fact]
    public void Drag_glides_on_after_release_and_comes_to_rest()
    {
        var s = new ViewerScene();
        s.LoadAndSettle(TestPdfs.Long);
        float start = s.Viewer.ScrollPosition.Y;

        // Pulling the pages up moves down the document, as far as the pointer went.
        s.Host.Drag(new Vector2(540, 600), new Vector2(540, 1000), steps: 8, release: false);
        Assert.Equal(start + 400, s.Viewer.ScrollPosition.Y, 0);
        s.Host.PointerUp(new Vector2(540, 1000));
        float released = s.Viewer.ScrollPosition.Y;

        s.Host.RunFor(0.5);
        float gliding = s.Viewer.ScrollPosition.Y;
        Assert.True(gliding > released + 50, $"glided from {released} to {gliding}");
        s.Host.RunFor(5);
        float rest = s.Viewer.ScrollPosition.Y;
        s.Host.RunFor(0.5);
        Assert.Equal(rest, s.Viewer.ScrollPosition.Y);
    }

    [Fact]
    public void Keys_scroll_unless_a_field_elsewhere_is_being_edited()
    {
        var s = new ViewerScene(topStrip: 200);
        InputField field = null!;
        s.Scene.Load(() =>
        {
            var o = s.Scene.CreateObject("Field", s.Canvas);
            o.Transform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
            o.Transform.Pivot = new Vector2(0.5f, 1);
            o.Transform.SizeDelta = new Vector2(0, 200);
            o.AddComponent<Image>();
            field = o.AddComponent<InputField>();
        });
        s.LoadAndSettle(TestPdfs.Long);
        float view = s.Viewer.ViewSize.Y;

        s.Host.PressKey(Key.PageDown);
        Assert.InRange(s.Viewer.ScrollPosition.Y, view * 0.8f, view);
        s.Host.PressKey(Key.End);
        Assert.Equal(59, s.Viewer.CurrentPage);
        s.Host.PressKey(Key.Home);
        Assert.Equal(0, s.Viewer.ScrollPosition.Y);

        // Typing in the field with the pointer over it: the keys are the field's.
        s.Host.PointerMove(new Vector2(540, 1850));
        field.ActivateInputField();
        s.Host.PressKey(Key.PageDown);
        Assert.Equal(0, s.Viewer.ScrollPosition.Y);
        // With the pointer over the pages they move the pages again.
        s.Host.PointerMove(new Vector2(540, 900));
        s.Host.PressKey(Key.PageDown);
        Assert.True(field.IsEditing);
        Assert.True(s.Viewer.ScrollPosition.Y > view * 0.8f);
    }
}
