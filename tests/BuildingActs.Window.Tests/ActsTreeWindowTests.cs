using System.Numerics;
using BuildingActs.Engine;
using BuildingActs.Engine.Raylib.Tests;

namespace BuildingActs.Window.Tests;

/// <summary>The acts tree in the reader's left panel in the real window, a category open, saved as "reader-acts-tree.png".</summary>
[Collection(WindowCollection.Name)]
public sealed class ActsTreeWindowTests(VirtualDisplay display)
{
    private static PDFActView Reader => AppViewHelper.Instance!.PDFActView!;

    private static IEnumerable<object?> Script(AppWindow w, Dictionary<string, (string Path, Rect Panel, int Rows)> states)
    {
        foreach (var s in w.MainScreenShown()) yield return s;
        foreach (var s in w.OpenActByNumber("12.")) yield return s;
        if (Reader.documentViewer?.Document is null) yield break; // the checks below say what is missing
        foreach (var s in w.Wait(1.2)) yield return s;
        foreach (var s in w.Tap(Reader.bookmarksViewButton!.Transform.WorldRect.Center)) yield return s;
        foreach (var s in w.Until(() => Reader.documentViewer!.IsSidePanelShown)) yield return s;
        var panelSwitch = Reader.leftPanelSwitch!;
        foreach (var s in w.Tap(panelSwitch.actsTab!.Transform.WorldRect.Center)) yield return s;
        foreach (var s in w.Wait(0.3)) yield return s;
        var first = panelSwitch.tree!.TopLevelItems.FirstOrDefault();
        if (first == null) yield break;
        foreach (var s in w.Tap(first.GetComponent<PDFActListItem>()!.m_Button!.Transform.WorldRect.Center)) yield return s;
        foreach (var s in w.Wait(0.5)) yield return s;
        int rows = panelSwitch.tree.m_ActsContainer!.SceneObject.Children.Count(c => c.ActiveSelf);
        states["tree"] = (w.Capture("reader-acts-tree"), Reader.documentViewer!.LeftPanel.Transform.WorldRect, rows);
        yield return null;
    }

    [SkippableFact]
    public void The_acts_tree_shows_the_catalogue_in_the_readers_left_panel()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var states = new Dictionary<string, (string Path, Rect Panel, int Rows)>();
        var app = new AppWindow();
        app.RunToEnd(w => Script(w, states), states.Keys);
        Assert.True(states.ContainsKey("tree"), "The tree did not open.");
        var (path, panel, rows) = states["tree"];
        Assert.True(rows > 2, "opening the first category showed no rows below it");
        var shot = Screenshot.Load(path);
        Assert.True(shot.InkRect(panel) is { Height: > 200 }, "the tree shows no rows");
    }
}
