using BuildingActs.Pdf.Tests.Fixtures;

namespace BuildingActs.Pdf.Tests.Viewer;

/// <summary>A hit shown goes to its line once the page's character boxes are in; a jump made
/// meanwhile (the back key, a bookmark) is where the view stays.</summary>
[Collection(SlowRenders.Name)]
public class ViewerHitJumpTests
{
    [Fact]
    public void A_jump_made_while_the_shown_hit_waits_for_its_line_is_not_undone_when_the_line_comes()
    {
        var s = new ViewerScene();
        s.LoadAndSettle(TestPdfs.Long);
        // A word half way down the page.
        var text = s.Document.GetPageText(6);
        int at = text.Length / 2;
        while (!(char.IsLetter(text[at]) && char.IsLetter(text[at + 1]) && char.IsLetter(text[at + 2]))) at++;
        var hit = new PdfSearchHit(6, at, 3);
        var results = new IReadOnlyList<PdfSearchHit>[s.Document.PageCount];
        Array.Fill(results, []);
        results[6] = [hit];
        using (new OwnerBlock())
        {
            // The boxes of the hit's page cannot come while PDFium is held.
            s.Viewer.SetSearchResults(results);
            s.Viewer.ShowHit(hit);
            s.Host.Frame();
            s.Viewer.GoToPage(2);
            s.Host.Frame();
        }
        s.Host.Frame();
        s.RunUntil(() => s.Scene.IsAtRest, "the viewer at rest");
        Assert.Equal(hit, s.Viewer.CurrentHit);
        Assert.Equal((2, 0.0), s.Viewer.TopOfView);

        // Shown again, the hit is scrolled to as before.
        s.Viewer.ShowHit(hit);
        s.Host.Frame();
        s.RunUntil(() => s.Scene.IsAtRest, "the viewer at rest again");
        Assert.Equal(6, s.Viewer.TopOfView.Page);
        Assert.True(s.Viewer.TopOfView.Top > 0, "the view at the hit's line");
    }
}
