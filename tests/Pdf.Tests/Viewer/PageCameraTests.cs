using System.Numerics;

namespace BuildingActs.Pdf.Tests.Viewer;

/// <summary>The camera alone: plain numbers in, scroll and zoom out.</summary>
public class PageCameraTests
{
    private const float M = PageLayout.Margin;
    private const float Frame = 1 / 60f;

    private static readonly PdfSize A4 = new(595, 842);

    private static PageLayout Pages(int count, PdfSize? size = null) =>
        new(Enumerable.Repeat(size ?? A4, count).ToArray());

    private static PageCamera Shown(PageLayout layout, Vector2 view, PageFitting fitting = PageFitting.FitWidth, float? zoom = null, int page = 0)
    {
        var camera = new PageCamera();
        camera.Show(layout, view, fitting, zoom, page);
        return camera;
    }

    [Theory]
    // fitting, view width, view height, expected zoom (A4 pages; the range is 0.25 .. 8)
    [InlineData(PageFitting.FitWidth, 1080, 1920, (1080 - 2 * M) / 595)]
    [InlineData(PageFitting.FitWidth, 540, 960, (540 - 2 * M) / 595)]
    [InlineData(PageFitting.FitWidth, 3000, 1000, (3000 - 2 * M) / 595)]
    [InlineData(PageFitting.FitWidth, 100, 400, 0.25f)]             // clamped to the minimum
    [InlineData(PageFitting.FitHeight, 1080, 1920, (1920 - 2 * M) / 842)]
    [InlineData(PageFitting.WholePage, 1080, 1920, (1080 - 2 * M) / 595)]
    [InlineData(PageFitting.WholePage, 1920, 1080, (1080 - 2 * M) / 842)]
    [InlineData(PageFitting.FreeZoom, 1080, 1920, 1f)]              // the zoom in force stays
    public void Show_fits_the_pages_to_the_view(PageFitting fitting, float width, float height, float expected)
    {
        var camera = Shown(Pages(5), new Vector2(width, height), fitting);

        Assert.Equal(expected, camera.Zoom, 4);
        Assert.Equal(expected, camera.TargetZoom, 4);
        // The first page's top sits one margin below the view's top, centred across.
        var (left, top, w, _) = camera.PageInView(0);
        Assert.Equal(M, top, 3);
        Assert.Equal(Math.Max(width, w + 2 * M) / 2, left + w / 2, 3);
    }

    private static readonly PdfSize A0 = new(2384, 3370), A4Landscape = new(842, 595);

    public static readonly TheoryData<string, PdfSize[], float, float> MixedActs = new()
    {
        // what, pages, width and height the fit goes by
        { "one A0 sheet among A4 pages", [A4, A4, A0, A4, A4], 595, 842 },
        { "mostly A0 sheets", [A0, A4, A0, A0], 2384, 3370 },
        { "a tie goes to the first page", [A4Landscape, A4], 842, 595 },
        { "and the other way round", [A4, A4Landscape], 595, 842 },
        { "A4 rounded two ways is one size, fitted by its wider form", [new(595.28f, 841.89f), A4, new(595.28f, 841.89f), A0], 595.28f, 842 },
    };

    [Theory]
    [MemberData(nameof(MixedActs))]
    public void Fitting_goes_by_the_size_most_pages_have(string what, PdfSize[] sizes, float width, float height)
    {
        var view = new Vector2(1080, 1920);
        (float w, float h) = ((view.X - 2 * M) / width, (view.Y - 2 * M) / height);
        var layout = new PageLayout(sizes);

        foreach (var (fitting, expected) in new[] { (PageFitting.FitWidth, w), (PageFitting.FitHeight, h), (PageFitting.WholePage, MathF.Min(w, h)) })
        {
            Assert.True(Math.Abs(expected - Shown(layout, view, fitting).Zoom) < 1e-4, $"{what}: {fitting}");
            // The opening fit, worked out from the sizes before any layout, agrees.
            Assert.Equal(expected, PageLayout.FitZoom(fitting, sizes, view.X, view.Y, 1, 0.01f, 8), 4);
        }
    }

    [Fact]
    public void A_sheet_wider_than_the_fit_is_drawn_at_the_same_zoom_and_scrolls_sideways()
    {
        var view = new Vector2(1080, 1920);
        var camera = Shown(new PageLayout([A4, A4, A0, A4, A4]), view);
        float zoom = (view.X - 2 * M) / 595;
        Assert.Equal(zoom, camera.Zoom, 4);

        // The A4 pages are centred in the view, fitted across less the margins.
        var first = camera.PageInView(0);
        Assert.Equal(M, first.Left, 3);
        Assert.Equal(view.X - 2 * M, first.Width, 3);

        camera.ScrollToPage(2);
        var sheet = camera.PageInView(2);
        Assert.Equal(2384 * zoom, sheet.Width, 2);
        Assert.Equal((view.X - sheet.Width) / 2, sheet.Left, 2);   // its middle in view, as the A4 pages were

        // Across to its right edge, one margin inside the view, and no further...
        camera.ScrollBy(1e9, 0, jump: false);
        Assert.Equal(view.X - M, camera.PageInView(2).Left + sheet.Width, 2);
        // ...and to its left edge by a drag.
        int frame = 0;
        camera.BeginDrag();
        camera.Drag(new Vector2(-1e7f, 0), Frame, ++frame);
        camera.EndDrag(frame + 10);
        Assert.Equal(M, camera.PageInView(2).Left, 2);

        // Going to an A4 page brings it back to the middle.
        camera.ScrollToPage(4);
        Assert.Equal(M, camera.PageInView(4).Left, 2);
        // Going to the sheet from there shows its middle again; from its edge, the edge stays.
        camera.ScrollBy(0, -1e9, jump: true);
        camera.ScrollBy(-1e9, 0, jump: true);
        camera.ScrollToPage(2);
        Assert.Equal(M, camera.PageInView(2).Left, 2);
    }

    [Theory]
    // page to fit alone, from the fit width of an act of A4 pages with an A0 sheet and an A5 page
    [InlineData(2, 2384)]
    [InlineData(4, 420)]
    [InlineData(0, 595)]
    public void Fitting_one_page_zooms_it_across_the_view_keeping_the_point_at_middle_height(int page, float width)
    {
        var view = new Vector2(1080, 1920);
        var camera = Shown(new PageLayout([A4, A4, A0, A4, new(420, 595), A4]), view);
        float opening = camera.Zoom;
        camera.ScrollToPage(page);
        camera.ScrollBy(300, 50, jump: false);   // off the page's middle across, its middle height still on it
        var middle = camera.PagePointAt(view / 2);

        bool moves = camera.BeginFitPage(page);
        float expected = (view.X - 2 * M) / width;
        Assert.Equal(expected != opening, moves);
        camera.StepZoom((camera.Zoom + expected) / 2);
        camera.EndZoom();

        Assert.Equal(expected, camera.Zoom, 4);
        Assert.Equal(PageFitting.FreeZoom, camera.Fitting);
        var (left, _, w, _) = camera.PageInView(page);
        Assert.Equal(M, left, 2);
        Assert.Equal(view.X - 2 * M, w, 2);
        var now = camera.PagePointAt(view / 2);
        Assert.Equal(middle.Page, now.Page);
        Assert.Equal(middle.Y, now.Y, 0.05);
    }

    [Fact]
    public void A_resized_view_fits_again_keeping_the_page_at_the_top()
    {
        var camera = Shown(Pages(20), new Vector2(1080, 1920));
        camera.ScrollToPage(7);

        camera.Resize(new Vector2(560, 1920));

        Assert.Equal((560 - 2 * M) / 595, camera.Zoom, 4);
        Assert.Equal(M, camera.PageInView(7).Top, 1);
    }

    [Theory]
    // anchor in the view, zoom asked for, zoom expected
    [InlineData(540, 960, 3f, 3f)]
    [InlineData(100, 200, 2.5f, 2.5f)]
    [InlineData(900, 1700, 1.2f, 1.2f)]
    [InlineData(540, 960, 100f, 8f)]      // clamped to the maximum
    [InlineData(540, 960, 0.01f, 0.25f)]  // and the minimum
    public void A_zoom_keeps_the_page_point_under_its_anchor(float x, float y, float asked, float expected)
    {
        var camera = Shown(Pages(30), new Vector2(1080, 1920), page: 10);
        var anchor = new Vector2(x, y);
        var before = camera.PagePointAt(anchor);

        Assert.True(camera.BeginZoom(asked, anchor));
        Assert.Equal(PageFitting.FreeZoom, camera.Fitting);
        Assert.True(camera.IsZooming);
        camera.StepZoom((camera.Zoom + expected) / 2);   // a step on the way
        var midway = camera.PagePointAt(anchor);
        camera.EndZoom();

        Assert.False(camera.IsZooming);
        Assert.Equal(expected, camera.Zoom);
        var after = camera.PagePointAt(anchor);
        // Kept unless the document's edge stops the scroll.
        if (camera.ScrollX > 0 && camera.ScrollY > 0)
        {
            Assert.Equal(before.Page, after.Page);
            Assert.Equal(before.X, after.X, 0.05);
            Assert.Equal(before.Y, after.Y, 0.05);
            Assert.Equal(before.Page, midway.Page);
        }
    }

    [Fact]
    public void Another_move_ends_a_zoom_at_its_target_and_later_steps_are_ignored()
    {
        var camera = Shown(Pages(30), new Vector2(1080, 1920), page: 5);
        camera.BeginZoom(2, new Vector2(540, 960));
        camera.StepZoom(1.9f);

        camera.ScrollBy(0, 100, jump: false);
        camera.StepZoom(1.95f);

        Assert.False(camera.IsZooming);
        Assert.Equal(2, camera.Zoom);
        Assert.False(camera.BeginZoom(2, Vector2.Zero));   // already there: nothing to animate
        Assert.False(camera.BeginZoom(float.NaN, Vector2.Zero));
    }

    [Theory]
    // page asked for, page at the top (or -1: the view ends at the document's end)
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(12, 12)]
    [InlineData(19, -1)]
    [InlineData(500, -1)]
    public void Scrolls_are_clamped_to_the_document(int asked, int top)
    {
        var camera = Shown(Pages(20), new Vector2(1080, 1920));
        camera.ScrollToPage(asked);

        double end = camera.Layout!.Height(camera.Zoom) - 1920;
        if (top >= 0) Assert.Equal(M, camera.PageInView(top).Top, 3);
        else Assert.Equal(end, camera.ScrollY, 3);
        Assert.InRange(camera.ScrollY, 0, end);

        camera.ScrollBy(-1e9, double.NegativeInfinity, jump: true);
        Assert.Equal(0, camera.ScrollX);
        Assert.Equal(0, camera.ScrollY);
        camera.ScrollBy(1e9, double.PositiveInfinity, jump: true);
        Assert.Equal(0, camera.ScrollX, 3);   // fit width: nothing to pan
        Assert.Equal(end, camera.ScrollY, 3);
    }

    [Fact]
    public void A_glide_slows_and_comes_to_rest()
    {
        var camera = Shown(Pages(60), new Vector2(1080, 1920));
        int frame = 0;
        camera.BeginDrag();
        for (int i = 0; i < 5; i++) camera.Drag(new Vector2(0, 40), Frame, ++frame);
        camera.EndDrag(frame);
        // The speed is learnt smoothly: half of what is left each frame.
        Assert.Equal(2400 * (1 - 1 / 32f), camera.Velocity.Y, 0);

        double released = camera.ScrollY, last = released;
        int frames = 0;
        while (camera.IsMoving && frames < 1000)
        {
            camera.Step(Frame, ++frame);
            Assert.True(camera.ScrollY >= last);
            last = camera.ScrollY;
            frames++;
        }

        Assert.False(camera.IsMoving);
        // Frame by frame the glide covers v·dt / (1 − rate^dt): about 1181 units, less the few
        // left when it drops below the rest speed.
        float v = 2400 * (1 - 1 / 32f);
        double glide = v * Frame / (1 - Math.Pow(PageCamera.DecelerationRate, Frame));
        Assert.InRange(camera.ScrollY - released, glide - PageCamera.RestSpeed, glide);
        Assert.InRange(frames, 60, 200);
        Assert.Equal(1, camera.Direction);
    }

    [Fact]
    public void A_glide_stops_at_the_document_end_and_a_still_release_does_not_glide()
    {
        var camera = Shown(Pages(2), new Vector2(1080, 1920));
        int frame = 0;
        camera.BeginDrag();
        for (int i = 0; i < 5; i++) camera.Drag(new Vector2(0, 100), Frame, ++frame);
        camera.EndDrag(frame);
        for (int i = 0; i < 60 && camera.IsMoving; i++) camera.Step(Frame, ++frame);
        Assert.False(camera.IsMoving);
        Assert.Equal(camera.Layout!.Height(camera.Zoom) - 1920, camera.ScrollY, 3);

        camera.ScrollToPage(0);
        camera.BeginDrag();
        camera.Drag(new Vector2(0, 60), Frame, ++frame);
        frame += 10;    // held still before letting go
        camera.EndDrag(frame);
        Assert.False(camera.IsMoving);
    }
}
