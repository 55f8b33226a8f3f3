using System.Numerics;
using BuildingActs.Engine;
using BuildingActs.Engine.Raylib.Tests;

namespace BuildingActs.Window.Tests;

/// <summary>
/// The reader's search panel in the real window, saved as "reader-search.png": a search with
/// Ctrl+F and Enter, the first page row opened into its hit rows, the hits painted on the page;
/// then a blank search, its outline and message saved as "reader-search-blank.png".
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReaderSearchWindowTests(VirtualDisplay display)
{
    private sealed record State(string Path, Rect Panel, Rect Viewer, int Rows, int HitRows);
    private sealed record Blank(string Path, Rect Outline, Rect Message);

    private static PDFActView Reader => AppViewHelper.Instance!.PDFActView!;

    private static IEnumerable<object?> Script(AppWindow w, Dictionary<string, State> states, List<Blank> blank)
    {
        foreach (var s in w.MainScreenShown()) yield return s;
        foreach (var s in w.OpenActByNumber("112.")) yield return s;
        if (Reader.documentViewer?.Document is null) yield break; // the checks below say what is missing
        foreach (var s in w.Wait(1.0)) yield return s;

        foreach (var s in w.Press(Key.F, control: true)) yield return s;
        foreach (var s in w.Type("budowlanego", enter: true)) yield return s;
        var panel = Reader.searchViewer!;
        foreach (var s in w.Until(() => panel.ProgressiveSearch is { IsSearching: false } && panel.Hits.Count > 0)) yield return s;
        foreach (var s in w.Wait(0.3)) yield return s;
        var first = panel.resultsContainer!.SceneObject.Children.Skip(2).Select(c => c.GetComponent<PDFSearchListItem>()!).First();
        foreach (var s in w.Tap(first.m_ExpandButton!.Transform.WorldRect.Center)) yield return s;
        foreach (var s in w.Wait(1.0)) yield return s;
        var rows = panel.resultsContainer.SceneObject.Children.Skip(2).Select(c => c.GetComponent<PDFSearchListItem>()!).Where(r => r.SceneObject.ActiveSelf).ToList();
        states["reader-search"] = new State(w.Capture("reader-search"), Reader.documentViewer!.SearchPanel.Transform.WorldRect,
            Reader.documentViewer.Transform.WorldRect, rows.Count(r => r.Indent == 0), rows.Count(r => r.Indent == 1));

        foreach (var s in w.Press(Key.F, control: true)) yield return s;
        foreach (var s in w.Press(Key.A, control: true)) yield return s;
        foreach (var s in w.Type("   ", enter: true)) yield return s;
        foreach (var s in w.Wait(0.3)) yield return s;
        blank.Add(new Blank(w.Capture("reader-search-blank"), w.Scene.Find("SearchOutline")!.Transform.WorldRect,
            w.Scene.Find("SearchMessage")!.Transform.WorldRect));
        yield return null;
    }

    [SkippableFact]
    public void The_search_panel_shows_page_rows_opened_into_hit_rows_beside_the_highlighted_page()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var states = new Dictionary<string, State>();
        var blank = new List<Blank>();
        var app = new AppWindow();
        app.RunToEnd(w => Script(w, states, blank), states.Keys);
        var state = states["reader-search"];
        Assert.True(state.Rows > 0 && state.HitRows > 0, $"{state.Rows} page rows and {state.HitRows} hit rows shown");
        var shot = Screenshot.Load(state.Path);
        Assert.True(shot.InkRect(state.Panel) is { Height: > 200 }, "the search panel shows no rows");

        // The blank search: a red ring round the field and the message in red below it.
        var outlined = Screenshot.Load(Assert.Single(blank).Path);
        var red = new Color(0.76f, 0, 0);
        var ring = blank[0].Outline;
        Assert.True(outlined.Share(new Rect(ring.X + ring.Width / 2, ring.Y, 4, ring.Height), red, 60) > 0.02, "no red outline round the field");
        Assert.True(outlined.Share(blank[0].Message, red, 80) > 0.005, "no red message under the field");
    }
}
