using System.Numerics;

namespace BuildingActs.Pdf.Tests.Viewer;

/// <summary>The viewer lets the window rest only once nothing is in flight and the pages in view are drawn.</summary>
public class ViewerRestTests
{
    /// <summary>Runs frames until the scene is first at rest, then checks that what a still window would keep showing is complete.</summary>
    private static void RestsWithThePagesInViewDrawn(ViewerScene s, string after)
    {
        s.RunUntil(() => s.Scene.IsAtRest, $"at rest after {after}");
        Assert.False(s.Viewer.IsLoading);
        Assert.Equal(0, s.Viewer.RendersInFlight);
        var (first, last) = s.Viewer.VisibleRange;
        for (int page = first; page <= last; page++)
            Assert.Contains(s.DrawnTextures(), t => t.Name == $"pdf page {page + 1}");
    }

    [Fact]
    public void Opening_renders_a_glide_and_a_zoom_keep_the_scene_awake_until_they_have_landed()
    {
        var s = new ViewerScene();
        s.Viewer.LoadDocument(TestPdfs.Long);
        s.Host.Frame();
        Assert.False(s.Scene.IsAtRest);
        RestsWithThePagesInViewDrawn(s, "the open");

        s.Host.Drag(new Vector2(540, 600), new Vector2(540, 1400), steps: 6);
        float released = s.Viewer.ScrollPosition.Y;
        RestsWithThePagesInViewDrawn(s, "the glide");
        Assert.True(s.Viewer.ScrollPosition.Y > released + 50, "it glided on after release");
        var still = s.Viewer.ScrollPosition;
        s.Host.Frame(30);
        Assert.Equal(still, s.Viewer.ScrollPosition);

        s.Viewer.SetZoom(s.Viewer.Zoom * 2);
        s.Host.Frame();
        Assert.False(s.Scene.IsAtRest);
        RestsWithThePagesInViewDrawn(s, "the zoom");
        Assert.Equal(s.Viewer.TargetZoom, s.Viewer.Zoom);
    }
}
