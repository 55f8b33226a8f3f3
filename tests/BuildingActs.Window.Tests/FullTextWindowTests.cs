using BuildingActs.Engine;
using BuildingActs.Engine.Raylib.Tests;
using BuildingActs.FullText;

namespace BuildingActs.Window.Tests;

/// <summary>
/// "Szukaj w treści" in the real window over the shipped library, saved as "fulltext.png": words
/// typed in the main screen's box, its "W treści" button, the results grouped under act heads.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FullTextWindowTests(VirtualDisplay display)
{
    private const string Words = "odległość od granicy";

    private sealed record State(string Path, Rect TitleBar, Rect List, int Heads, int Pages, string FirstHead);

    private static FullTextSearchView Screen => AppViewHelper.Instance!.FullTextSearchView!;

    /// <summary>The index of the shipped library, built before the window opens, as a first start leaves it.</summary>
    private static void BuildIndex()
    {
        var log = DiagnosticLog.InMemory();
        var resources = new Resources(AppWindow.ShippedResources, log);
        using var library = new FullTextLibrary(Path.Combine(AppEnvironment.DataFolderPath, FullTextIndexer.DatabaseFile),
            FullTextIndexer.ActReader(resources), log);
        library.StartBuilding(FullTextIndexer.CatalogueActs(resources));
        Assert.True(library.BuildCompleted.Wait(TimeSpan.FromMinutes(2)), "the index is built");
    }

    private static IEnumerable<object?> Script(AppWindow w, Dictionary<string, State> states)
    {
        foreach (var s in w.MainScreenShown()) yield return s;
        foreach (var s in w.Tap("SearchBox")) yield return s;
        foreach (var s in w.Type(Words)) yield return s;
        foreach (var s in w.Tap("FullTextButton")) yield return s;
        foreach (var s in w.Until(() => Screen.SceneObject.ActiveSelf && !Screen.GetComponent<PopupWindow>()!.IsAnimating && !Screen.IsSearching)) yield return s;
        foreach (var s in w.Wait(0.5)) yield return s;

        var list = Screen.SceneObject.Find("List")!;
        var rows = list.Find("Content")!.Children.Where(c => c.ActiveSelf).ToList();
        var heads = rows.Select(r => r.GetComponent<FullTextActButton>()).OfType<FullTextActButton>().ToList();
        states["fulltext"] = new State(w.Capture("fulltext"), Screen.SceneObject.Find("TitleBar")!.Transform.WorldRect, list.Transform.WorldRect,
            heads.Count, rows.Count(r => r.GetComponent<FullTextPageButton>() != null), heads.FirstOrDefault()?.title?.Text ?? "");
        yield return null; // the frame that saves it
    }

    [SkippableFact]
    public void The_results_screen_shows_act_heads_over_their_page_rows()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        BuildIndex();
        var states = new Dictionary<string, State>();
        var app = new AppWindow();
        app.RunToEnd(w => Script(w, states), states.Keys);
        var state = states["fulltext"];
        Assert.True(state.Heads > 0 && state.Pages >= state.Heads, $"{state.Heads} act heads and {state.Pages} page rows shown");
        var shot = Screenshot.Load(state.Path);
        Assert.True(shot.InkRect(state.List) is { Height: > 400 }, "the list shows no rows");
        Assert.True(shot.InkRect(state.TitleBar) is { Width: > 100 }, "the title bar shows no title");
    }
}
