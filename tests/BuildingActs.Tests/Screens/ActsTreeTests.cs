using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Tests.Screens;

/// <summary>The catalogue as a tree in the reader's left panel, on the search fixture (two categories).</summary>
[Collection(ScreensCollection.Name)]
public sealed class ActsTreeTests : IDisposable
{
    public ActsTreeTests()
    {
        if (File.Exists(Favourites.filePath)) File.Delete(Favourites.filePath);
    }

    public void Dispose()
    {
        if (File.Exists(Favourites.filePath)) File.Delete(Favourites.filePath);
    }

    private static PDFActView Reader => AppViewHelper.Instance!.PDFActView!;
    private static LeftPanelSwitch Switch => Reader.leftPanelSwitch!;
    private static PDFActsViewer Tree => Switch.tree!;

    private static void OpenLaw(AppHost app)
    {
        app.Host.Tap(app.CenterOf("NumberToggle"));
        app.Search("112.");
        var row = app.Object("Results").Find("Content")!.Children.First(c => c.ActiveSelf);
        app.Host.Tap(row.Transform.WorldRect.Center);
        WaitForDocument(app);
    }

    private static void WaitForDocument(AppHost app)
    {
        app.Host.WaitUntil(() => Reader.documentViewer!.Document != null && !Reader.documentViewer.IsLoading, "the act loads");
        app.Host.RunFor(0.9);
        app.WaitForFavourites();
    }

    private static void Tap(AppHost app, Component control)
    {
        app.Host.Tap(control.Transform.WorldRect.Center);
        app.Host.Frame(3);
    }

    /// <summary>Opens the panel with the bookmarks button and chooses the tree's tab.</summary>
    private static void ShowTree(AppHost app)
    {
        Tap(app, Reader.bookmarksViewButton!);
        app.Host.WaitUntil(() => Reader.documentViewer!.IsSidePanelShown, "the bookmarks pane opens");
        Tap(app, Switch.actsTab!);
    }

    /// <summary>The tree's rows on show, in screen order.</summary>
    private static List<PDFActListItem> Rows() =>
        Tree.m_ActsContainer!.SceneObject.Children.Where(c => c.ActiveSelf)
            .Select(c => c.GetComponent<PDFActListItem>()!).ToList();

    private static PDFActListItem Row(string title) => Rows().Single(r => r.m_Title!.Text == title);

    [Fact]
    public void The_tree_shows_the_categories_in_order_and_opens_a_folder_one_level_deeper_titled_in_full()
    {
        using var app = new AppHost().Started();
        OpenLaw(app);
        ShowTree(app);

        Assert.True(Switch.IsTreeShown);
        Assert.True(Reader.documentViewer!.IsSidePanelShown);
        Assert.Equal(["architektoniczna", "drogowa"], Rows().Select(r => r.m_Title!.Text));
        Assert.All(Rows(), r => Assert.Equal(0, r.m_Internal!.OffsetMin.X));
        Assert.Equal(1, Tree.m_CanvasGroup!.Alpha);

        Tap(app, Row("architektoniczna").m_Button!);
        Assert.Equal(["architektoniczna", "Warunki techniczne", "Ustawy", "drogowa"], Rows().Select(r => r.m_Title!.Text));
        Assert.Equal(PDFActListItem.IndentWidth, Row("Ustawy").m_Internal!.OffsetMin.X);

        Tap(app, Row("Ustawy").m_ExpandButton!);
        var documents = Rows().Skip(3).Take(4).ToList();
        Assert.Equal(["120. Ustawa o planowaniu i zagospodarowaniu przestrzennym", "12a. Ustawa o wyrobach budowlanych",
            "112. Ustawa – Prawo budowlane", "140. ŻURAWIE WIEŻOWE – WYMAGANIA BHP"], documents.Select(r => r.m_Title!.Text));
        Assert.All(documents, r => Assert.Equal(2 * PDFActListItem.IndentWidth, r.m_Internal!.OffsetMin.X));
        Assert.All(documents, r => Assert.Equal(Scenes.Icons.Document, r.m_ActIcon!.Sprite));
        Assert.All(documents, r => Assert.False(r.m_ExpandImage!.SceneObject.ActiveSelf));

        // Closing the category hides everything below it; opening it again makes no new rows.
        int made = Tree.m_ActsContainer!.SceneObject.ChildCount;
        app.Host.RunFor(0.6);
        Tap(app, Row("architektoniczna").m_Button!);
        Assert.Equal(["architektoniczna", "drogowa"], Rows().Select(r => r.m_Title!.Text));
        app.Host.RunFor(0.6);
        Tap(app, Row("architektoniczna").m_Button!);
        Assert.Equal(["architektoniczna", "Warunki techniczne", "Ustawy", "drogowa"], Rows().Select(r => r.m_Title!.Text));
        Assert.Equal(made, Tree.m_ActsContainer.SceneObject.ChildCount);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void The_tabs_and_the_bookmarks_button_switch_the_panel_between_the_bookmarks_and_the_tree()
    {
        using var app = new AppHost().Started();
        OpenLaw(app);
        var viewer = Reader.documentViewer!;
        ShowTree(app);

        Tap(app, Switch.bookmarksTab!);
        app.Host.WaitUntil(() => viewer.IsSidePanelShown, "the bookmarks come back");
        Assert.True(viewer.ShowBookmarks);
        Assert.False(Switch.IsTreeShown);

        Tap(app, Switch.actsTab!);
        Assert.True(Switch.IsTreeShown);
        Assert.False(viewer.ShowBookmarks);

        // The button closes the panel and opens it again on the tab chosen last.
        Tap(app, Reader.bookmarksViewButton!);
        Assert.False(viewer.IsSidePanelShown);
        Tap(app, Reader.bookmarksViewButton!);
        Assert.True(Switch.IsTreeShown);
        Assert.Equal(["architektoniczna", "drogowa"], Rows().Select(r => r.m_Title!.Text));

        // The search button does nothing while the tree is shown.
        Tap(app, Reader.searchButton!);
        Assert.False(viewer.IsSearchPanelOpen);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void A_document_row_opens_its_act_in_place_with_number_title_and_star_and_the_tree_stays()
    {
        using var app = new AppHost().Started();
        Favourites.Add("140. ŻURAWIE WIEŻOWE – WYMAGANIA BHP", "dokumenty/140.pdf");
        OpenLaw(app);
        ShowTree(app);
        Tap(app, Row("architektoniczna").m_Button!);
        Tap(app, Row("Ustawy").m_Button!);
        var first = Reader.documentViewer!.Document;

        var row = Row("140. ŻURAWIE WIEŻOWE – WYMAGANIA BHP");
        Tap(app, row.m_Button!);
        WaitForDocument(app);

        Assert.NotSame(first, Reader.documentViewer!.Document);
        Assert.Equal(("dokumenty/140.pdf", "140. ŻURAWIE WIEŻOWE – WYMAGANIA BHP"), (Reader.path, Reader.pdfName));
        Assert.Equal("140.", Reader.numberText!.Text);
        Assert.Equal("ŻURAWIE WIEŻOWE – WYMAGANIA BHP", Reader.titleText!.Text);
        Assert.True(Reader.favouriteToggle!.IsOn);
        Assert.Equal(PDFActView.ZoomScale.one, Reader.scale);
        // The tree is as the user left it, the chosen row marked.
        Assert.True(Switch.IsTreeShown);
        Assert.True(row.IsAlive() && row.m_Highlighted!.SceneObject.ActiveSelf);
        Assert.Equal(8, Rows().Count);

        // Another document moves the mark; the reader still goes back to the main screen.
        app.Host.RunFor(0.6);
        Tap(app, Row("112. Ustawa – Prawo budowlane").m_Button!);
        WaitForDocument(app);
        Assert.False(row.m_Highlighted!.SceneObject.ActiveSelf);
        Assert.Equal("112.", Reader.numberText.Text);
        Assert.False(Reader.favouriteToggle.IsOn);

        app.Host.PressBack();
        app.Host.RunFor(0.6);
        Assert.True(app.Main.SceneObject.ActiveSelf);
        Assert.False(Reader.SceneObject.ActiveSelf);
        // The act is let go with the screen, and the tree's rows with it.
        Assert.False(Tree.IsInitialized);
        Assert.Equal(1, Tree.m_ActsContainer!.SceneObject.ChildCount);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void Initialize_builds_once_per_load_and_the_tree_keeps_to_the_panel_width_less_its_margin()
    {
        using var app = new AppHost().Started();
        var tree = Tree;
        int Made() => tree.m_ActsContainer!.SceneObject.ChildCount - 1;

        tree.Initialize();
        tree.Initialize();
        app.Host.Frame();
        Assert.Equal(2, Made());
        Assert.Equal(2, tree.TopLevelItems.Count);

        tree.Cleanup();
        app.Host.Frame();
        Assert.Equal(0, Made());
        Assert.False(tree.m_ItemTemplate!.SceneObject.ActiveSelf);
        tree.Initialize();
        app.Host.Frame();
        Assert.Equal(2, Made());

        tree.Transform.Parent!.SetSize(0, 300);
        tree.DoUpdate();
        Assert.Equal(276, tree.Transform.Width);
        Assert.Empty(app.Host.Exceptions);
    }
}
