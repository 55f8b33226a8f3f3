namespace BuildingActs.Pdf.Tests.Viewer;

/// <summary>
/// A page that takes PDFium seconds to render holds up nothing else. The order asserted holds on
/// any machine: the heavy page needs seconds more, and gives way within milliseconds to a render
/// of its own priority.
/// </summary>
[Collection(SlowRenders.Name)]
public class ViewerPreemptionTests
{
    [Fact]
    public void Another_act_shows_its_first_page_while_a_heavy_page_is_still_rendering()
    {
        var s = new ViewerScene();
        s.Load(SlowPdfs.Heavy);
        Assert.True(s.Viewer.RendersInFlight > 0);
        var second = SecondViewer(s);

        second.LoadDocument(TestPdfs.Act);
        s.Host.WaitUntil(() => second.Textures.Get(0)?.Full is not null, "the other act's first page");

        Assert.Null(s.Viewer.Textures.Get(0)?.Full);
        Assert.True(s.Viewer.RendersInFlight > 0);

        // The heavy act replaced in its own viewer: its half-done page is let go, the new one shows.
        s.Viewer.LoadDocument(TestPdfs.Act);
        s.Host.WaitUntil(() => s.Viewer.Textures.Get(0)?.Full is not null, "the act in place of the heavy one");
        s.Host.Frame();
        Assert.Equal(2, s.DrawnTextures().Count(t => t.Name == "pdf page 1"));
        Assert.Empty(s.Host.Exceptions);
        s.Scene.Unload();
    }

    [Fact]
    public void Light_pages_in_view_render_while_two_heavy_ones_above_them_are_still_rendering()
    {
        // Narrow and tall: fitted to the width, five pages are in view.
        var s = new ViewerScene(width: 300, height: 1920);
        s.Load(SlowPdfs.TwoHeavy);
        Assert.Equal((0, 4), s.Viewer.VisibleRange);

        s.Host.WaitUntil(() => Enumerable.Range(2, 3).All(p => s.Viewer.Textures.Get(p)?.Full is not null), "the light pages");

        Assert.Null(s.Viewer.Textures.Get(0)?.Full);
        Assert.Null(s.Viewer.Textures.Get(1)?.Full);
        Assert.Empty(s.Host.Exceptions);
        // The heavy pages go with the document, not on rendering for the tests after this one.
        s.Scene.Unload();
    }

    private static PdfViewer SecondViewer(ViewerScene s)
    {
        var o = s.Scene.CreateObject("Second viewer", s.Canvas);
        o.Transform.Stretch();
        var viewer = o.AddComponent<PdfViewer>();
        viewer.Look = ViewerScene.Look;
        viewer.Texts = ViewerScene.Texts;
        s.Host.Frame();
        return viewer;
    }
}
