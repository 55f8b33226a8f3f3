namespace BuildingActs.Pdf.Tests.Viewer;

/// <summary>
/// A page that takes PDFium seconds to render holds up nothing else. The order asserted holds on
/// any machine: the heavy page needs seconds more, and gives way within milliseconds to a render
/// of its own priority.
/// </summary>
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
