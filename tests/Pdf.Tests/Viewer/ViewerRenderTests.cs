namespace BuildingActs.Pdf.Tests.Viewer;

public class ViewerRenderTests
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

    [Theory]
    // visible range, direction, pages, ahead, behind, unfinished pages, picked
    [InlineData(3, 5, 1, 10, 2, 1, "4,6", 4)]      // a page in view first
    [InlineData(3, 5, -1, 10, 2, 1, "5,3", 3)]     // in view: top to bottom whatever the direction
    [InlineData(3, 5, 1, 10, 2, 1, "2,7", 7)]      // then ahead, downwards
    [InlineData(3, 5, -1, 10, 2, 1, "2,7", 2)]     // ahead is upwards when scrolling up
    [InlineData(3, 5, 0, 10, 2, 1, "1,7", 7)]      // at rest counts as downwards
    [InlineData(3, 5, 1, 10, 2, 1, "2", 2)]        // behind once ahead is done
    [InlineData(3, 5, 1, 10, 2, 1, "1,8", -1)]     // nothing beyond ahead and behind
    [InlineData(8, 9, 1, 10, 2, 1, "7", 7)]        // the document's end cuts ahead short
    [InlineData(0, 0, -1, 10, 2, 1, "1", 1)]       // and its start
    [InlineData(0, 3, 1, 10, 2, 1, "", -1)]
    [InlineData(0, -1, 1, 10, 2, 1, "0", -1)]      // nothing in view
    public void Picks_the_next_page_to_render(int first, int last, int direction, int pages, int ahead, int behind, string unfinished, int expected)
    {
        var set = unfinished.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToHashSet();
        Assert.Equal(expected, RenderPicker.PickNext(first, last, direction, pages, ahead, behind, set.Contains));
    }
}
