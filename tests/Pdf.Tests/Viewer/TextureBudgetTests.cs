namespace BuildingActs.Pdf.Tests.Viewer;

public class TextureBudgetTests
{
    [Fact]
    public void However_large_the_budget_only_what_the_view_needs_keeps_textures()
    {
        var s = new ViewerScene();
        s.Viewer.TextureBudgetBytes = 1L << 40;
        s.LoadAndSettle(TestPdfs.Long);

        for (int target = 10; target <= 40; target += 3)
        {
            s.Viewer.GoToPage(target);
            s.Settle();
            var (first, last) = s.Viewer.VisibleRange;
            int inView = last - first + 1;
            // Twice the pages in view, or those with the ones rendered ahead and behind (three).
            Assert.InRange(s.Viewer.Textures.Pages.Count(), inView, Math.Max(2 * inView, inView + 3));
            for (int page = first; page <= last; page++) Assert.NotNull(s.Viewer.Textures.Get(page)?.Full);
        }
        // Still a page rendered ahead of the view, so the next one down is ready.
        Assert.NotNull(s.Viewer.Textures.Get(s.Viewer.VisibleRange.Last + 1)?.Full);
    }
}
