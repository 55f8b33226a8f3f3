using BuildingActs.Engine;

namespace BuildingActs.Pdf.Tests.Viewer;

/// <summary>The viewer's search on pages whose words PDFium runs together: whole words are found,
/// painted over their own glyphs only, and shown apart in the text around the hit.</summary>
public class ViewerWordBreakTests
{
    [Theory]
    [InlineData("apart", "budowlane", "budowlane", "Prawo budowlane LIPIEC 2009")]
    [InlineData("apart", "2009", "2009", "LIPIEC 2009 nowy obiekt")]
    [InlineData("accents", "García", "Garcia", "José García")]
    public void A_whole_word_search_finds_the_word_drawn_apart_and_paints_only_it(string fixture, string query, string drawn, string around)
    {
        var s = new ViewerScene();
        s.LoadAndSettle(fixture == "apart" ? WordGapPages.Apart : WordGapPages.Accents);
        var search = s.Viewer.CreateProgressiveSearch(s.Document, s.Viewer.SearchTimeBudgetMs);
        var finished = new List<IReadOnlyList<IReadOnlyList<PdfSearchHit>>>();
        search.Finished.AddListener(finished.Add);

        search.StartSearch(query, (int)PdfFindFlags.WholeWord);
        s.RunUntil(() => finished.Count > 0, "search finished");
        var hit = Assert.Single(Assert.Single(finished[0]));
        s.Viewer.SetSearchResults(finished[0]);
        s.RunUntil(() => s.RectsDrawnIn(ViewerScene.Look.Highlight) > 0, "hit painted");

        var painted = new List<Rect>();
        foreach (var c in s.Scene.DrawList.Commands)
            if (c.Kind == DrawKind.Rect && c.Color == ViewerScene.Look.Highlight) painted.Add(c.Rect);
        var rect = Assert.Single(painted);
        float scale = s.Viewer.PageScreenRect(0).Width / HandPdf.PageWidth;
        float width = HandPdf.Width(drawn, WordGapPages.Size) * scale;
        // The painted rectangle pads the glyphs by about a point each side; a neighbour word would add tens.
        Assert.True(Math.Abs(rect.Width - width) < 3 * scale, $"{rect.Width} for {width} at {scale}");
        Assert.Contains(around, s.Viewer.TextAround(hit));
    }
}
