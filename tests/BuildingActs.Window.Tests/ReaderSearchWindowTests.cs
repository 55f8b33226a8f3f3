using System.Numerics;
using BuildingActs.Engine;
using BuildingActs.Engine.Raylib.Tests;

namespace BuildingActs.Window.Tests;

/// <summary>
/// The reader's search panel in the real window, saved as "reader-search.png": a search with
/// Ctrl+F and Enter, the first page row opened into its hit rows, the hits painted on the page.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReaderSearchWindowTests(VirtualDisplay display)
{
    private sealed record State(string Path, Rect Panel, Rect Viewer, int Rows, int HitRows);

    private static PDFActView Reader => AppViewHelper.Instance!.PDFActView!;

    private static IEnumerable<object?> Script(AppWindow w, Dictionary<string, State> states)
    {
        foreach (var s in w.MainScreenShown()) yield return s;
        foreach (var s in w.OpenActByNumber("112.")) yield return s;
        if (Reader.documentViewer?.Document is null) yield break; // the checks below say what is missing
        foreach (var s in w.Wait(1.0)) yield return s;

        w.Input.Enqueue(i => { i.SetKeyDown(Key.F); i.Control = true; });
        foreach (var s in w.Played()) yield return s;
        w.Input.Enqueue(i => i.TypedText = "budowlanego");
        w.Input.Enqueue(i => i.SetKeyDown(Key.Enter));
        foreach (var s in w.Played()) yield return s;
        var panel = Reader.searchViewer!;
        foreach (var s in w.Until(() => panel.ProgressiveSearch is { IsSearching: false } && panel.Hits.Count > 0)) yield return s;
        foreach (var s in w.Wait(0.3)) yield return s;
        var first = panel.resultsContainer!.SceneObject.Children.Skip(2).Select(c => c.GetComponent<PDFSearchListItem>()!).First();
        foreach (var s in w.Tap(first.m_ExpandButton!.Transform.WorldRect.Center)) yield return s;
        foreach (var s in w.Wait(1.0)) yield return s;
        var rows = panel.resultsContainer.SceneObject.Children.Skip(2).Select(c => c.GetComponent<PDFSearchListItem>()!).Where(r => r.SceneObject.ActiveSelf).ToList();
        states["reader-search"] = new State(w.Capture("reader-search"), Reader.documentViewer!.SearchPanel.Transform.WorldRect,
            Reader.documentViewer.Transform.WorldRect, rows.Count(r => r.Indent == 0), rows.Count(r => r.Indent == 1));
        yield return null;
    }

    [SkippableFact]
    public void The_search_panel_shows_page_rows_opened_into_hit_rows_beside_the_highlighted_page()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var states = new Dictionary<string, State>();
        var app = new AppWindow();
        int code = app.Run(w => Script(w, states));

        Assert.Equal(0, code);
        Assert.True(app.Finished, $"The script did not finish; it got to: {string.Join(", ", states.Keys)}.");
        Assert.Empty(app.Exceptions);
        var state = states["reader-search"];
        Assert.True(state.Rows > 0 && state.HitRows > 0, $"{state.Rows} page rows and {state.HitRows} hit rows shown");
        var shot = Screenshot.Load(state.Path);
        Assert.True(shot.InkRect(state.Panel) is { Height: > 200 }, "the search panel shows no rows");
    }
}
