using BuildingActs.Engine;

namespace BuildingActs.Pdf.Tests.Viewer;

/// <summary>Night pages switched on and off in the viewer: no page stays in the old colours.</summary>
public class ViewerNightPagesTests
{
    private static readonly PageColours Night = new(Color.FromHex(0x16191E), Color.FromHex(0xDDE2E8));

    private static (int R, int G, int B) Corner(ViewerScene s, int page)
    {
        var pixels = s.Viewer.Textures.Get(page)!.FullPixels!;
        var p = pixels.Span;
        return (p[0], p[1], p[2]);
    }

    [Fact]
    public void A_change_drops_the_pages_drawn_and_renders_those_in_view_again_in_the_new_colours()
    {
        var s = new ViewerScene();
        s.LoadAndSettle(TestPdfs.Long);
        var (first, last) = s.Viewer.VisibleRange;
        Assert.Equal((255, 255, 255), Corner(s, first));

        s.Viewer.PageColours = Night;
        Assert.Empty(s.Viewer.Textures.Pages);
        s.Settle();
        for (int page = first; page <= last; page++)
            Assert.Equal((0x16, 0x19, 0x1E), Corner(s, page));

        s.Viewer.PageColours = null;
        Assert.Empty(s.Viewer.Textures.Pages);
        s.Settle();
        Assert.Equal((255, 255, 255), Corner(s, first));
    }

    [Fact]
    public void An_act_opened_at_night_comes_in_the_night_colours_from_its_first_page()
    {
        var s = new ViewerScene();
        s.Viewer.PageColours = Night;
        s.LoadAndSettle(TestPdfs.Long);
        var (first, last) = s.Viewer.VisibleRange;
        for (int page = first; page <= last; page++)
            Assert.Equal((0x16, 0x19, 0x1E), Corner(s, page));
    }
}
