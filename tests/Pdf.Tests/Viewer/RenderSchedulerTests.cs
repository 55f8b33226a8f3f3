namespace BuildingActs.Pdf.Tests.Viewer;

public class RenderSchedulerTests
{
    [Fact]
    public void Pages_in_view_get_textures_and_pages_far_away_are_released()
    {
        var s = new ViewerScene();
        s.LoadAndSettle(TestPdfs.Long);
        var (first, last) = s.Viewer.VisibleRange;
        for (int page = first; page <= last; page++)
            Assert.Contains(s.DrawnTextures(), t => t.Name == $"pdf page {page + 1}");
        // With room in the budget the next pages are rendered ahead of the view.
        Assert.NotNull(s.Viewer.Textures.Get(last + 1)?.Full);

        s.Viewer.GoToPage(40);
        s.Settle();

        Assert.Null(s.Viewer.Textures.Get(0));
        Assert.NotNull(s.Viewer.Textures.Get(40)?.Full);
        Assert.Contains(s.DrawnTextures(), t => t.Name == "pdf page 41");
    }

    [Fact]
    public void Under_a_tiny_budget_only_the_pages_in_view_keep_textures()
    {
        var s = new ViewerScene();
        s.Viewer.TextureBudgetBytes = 1;
        s.LoadAndSettle(TestPdfs.Long);

        for (int target = 10; target <= 14; target++)
        {
            s.Viewer.GoToPage(target);
            s.Settle();
            var (first, last) = s.Viewer.VisibleRange;
            var held = s.Viewer.Textures.Pages.Order().ToArray();
            Assert.Equal(Enumerable.Range(first, last - first + 1), held);
            Assert.All(held, page => Assert.NotNull(s.Viewer.Textures.Get(page)!.Full));
        }
    }

    [Fact]
    public void At_high_zoom_only_the_part_in_view_is_rendered_within_the_texture_limit()
    {
        var s = new ViewerScene();
        s.LoadAndSettle(TestPdfs.Act);
        var wholePage = s.Viewer.Textures.Get(0)!.Full!;

        s.Viewer.SetZoom(8);
        s.Host.RunFor(0.3);
        s.Settle();

        var (first, last) = s.Viewer.VisibleRange;
        Assert.Equal(first, last);
        var slot = s.Viewer.Textures.Get(first)!;
        var part = slot.Part!;
        Assert.InRange(part.Width, 1, PdfViewer.MaxTextureSide);
        Assert.InRange(part.Height, 1, PdfViewer.MaxTextureSide);
        var (pageWidth, pageHeight) = s.Document.GetPagePixelSize(first, s.Viewer.Zoom * s.Viewer.PixelsPerUnit);
        Assert.True(pageWidth > PdfViewer.MaxTextureSide);
        Assert.True(slot.PartRect.Width < pageWidth || slot.PartRect.Height < pageHeight);

        // The part covers the whole view; the old whole-page texture stays under it as a preview.
        var area = s.PageArea;
        var drawn = s.DrawnTextures().Last(t => t.Name == $"pdf page {first + 1}").Rect;
        Assert.True(drawn.X <= area.X && drawn.Y <= area.Y && drawn.XMax >= area.XMax && drawn.YMax >= area.YMax, $"{drawn} covers {area}");
        if (first == 0) Assert.Same(wholePage, slot.Full);
    }
}
