using BuildingActs.Engine;

namespace BuildingActs.Pdf.Tests.Viewer;

public class ViewerPanelTests
{
    [Fact]
    public void Bookmarks_pane_follows_the_setting_and_goes_to_the_tapped_entry()
    {
        // Wide enough that the pages keep a readable width beside the pane.
        var s = new ViewerScene(width: 1920, height: 1080);
        s.LoadAndSettle(TestPdfs.Act);
        Assert.False(s.Viewer.ShowBookmarks);
        Assert.False(s.Viewer.IsSidePanelShown);
        float fullWidth = s.Viewer.PageScreenRect(0).Width;

        s.Viewer.ShowBookmarks = true;
        Assert.True(s.Viewer.ShowBookmarks);
        s.RunUntil(() => s.Viewer.IsSidePanelShown, "outline shown");
        s.Host.Frame(2);

        // The pages move over and fit the narrower area.
        Assert.False(s.Viewer.LeftPanelOverlays);
        var panel = s.Viewer.LeftPanel.Transform.WorldRect;
        var page = s.Viewer.PageScreenRect(0);
        Assert.True(page.X >= panel.XMax);
        Assert.Equal(s.PageArea.Width - 2 * PdfViewer.PageMargin * s.Viewer.PixelsPerUnit, page.Width, 0.5);
        Assert.True(page.Width < fullWidth);

        // Chapters are listed closed; the arrow opens one.
        Assert.Null(s.BookmarkRow("Art. 3."));
        s.Host.Tap(s.BookmarkRow("Rozdział 2. Organy")!.Find("Arrow")!.Transform.WorldRect.Center);
        s.Host.Frame(2);
        var article = s.BookmarkRow("Art. 3.");
        Assert.NotNull(article);

        var area = s.PageArea;
        s.Host.Tap(s.BookmarkRow("Rozdział 3. Prawa i obowiązki")!.Transform.WorldRect.Center);
        Assert.InRange(s.Viewer.PageScreenRect(3).YMax, area.Y, area.YMax);
        Assert.Equal(s.Viewer.Document!.PageCount - 1, s.Viewer.VisibleRange.Last);
        s.Host.Tap(s.BookmarkRow("Rozdział 1. Przepisy ogólne")!.Transform.WorldRect.Center);
        Assert.Equal(area.YMax - PdfViewer.PageMargin * s.Viewer.PixelsPerUnit, s.Viewer.PageScreenRect(0).YMax, 1);

        s.Viewer.ShowBookmarks = false;
        Assert.False(s.Viewer.IsSidePanelShown);
    }

    [Fact]
    public void In_a_narrow_viewer_the_pane_lies_over_the_pages_which_keep_their_width_and_zoom()
    {
        var s = new ViewerScene();
        s.LoadAndSettle(TestPdfs.Act);
        var before = s.Viewer.PageScreenRect(0);
        float zoom = s.Viewer.Zoom;

        s.Viewer.ShowBookmarks = true;
        s.RunUntil(() => s.Viewer.IsSidePanelShown, "outline shown");
        s.Host.Frame(2);

        Assert.True(s.Viewer.LeftPanelOverlays);
        Assert.Equal(zoom, s.Viewer.Zoom);
        Assert.Equal(before, s.Viewer.PageScreenRect(0));
        Assert.Equal(0, s.PageArea.X);
        // The pane is in front: a tap on it is the pane's, not the page's.
        Assert.NotNull(s.BookmarkRow("Rozdział 1. Przepisy ogólne"));
    }

    [Fact]
    public void The_arrow_opens_a_chapter_where_it_is_drawn_and_the_title_goes_to_the_entry()
    {
        var s = new ViewerScene();
        s.LoadAndSettle(TestPdfs.Act);
        s.Viewer.ShowBookmarks = true;
        s.RunUntil(() => s.Viewer.IsSidePanelShown, "outline shown");
        s.Host.Frame(2);

        // The triangle is drawn in the middle of its glyph; a tap on it, or just left of it, toggles.
        var glyph = s.BookmarkRow("Rozdział 2. Organy")!.Find("Glyph")!.Transform.WorldRect;
        s.Host.Tap(glyph.Center);
        s.Host.Frame(2);
        Assert.NotNull(s.BookmarkRow("Art. 3."));
        Assert.Equal(0, s.Viewer.CurrentPage);
        s.Host.Tap(new System.Numerics.Vector2(glyph.X + glyph.Width * 0.2f, glyph.Center.Y));
        s.Host.Frame(2);
        Assert.Null(s.BookmarkRow("Art. 3."));
        s.Host.Tap(glyph.Center);
        s.Host.Frame(2);

        // An entry that points at a place on its page brings that place to the top of the view.
        s.Host.Tap(s.BookmarkRow("Art. 3.")!.Transform.WorldRect.Center);
        var area = s.PageArea;
        var top = s.Viewer.PagePointAt(new System.Numerics.Vector2(area.Center.X, area.YMax - PdfViewer.PageMargin * s.Viewer.PixelsPerUnit - 1));
        Assert.Equal(2, top.Page);
        Assert.Equal(TestPdfs.ActOutlineTops["Art. 3."], top.Y, 1.5);
        // One that names its page only brings the page's top there.
        s.Host.Tap(s.BookmarkRow("Rozdział 2. Organy")!.Transform.WorldRect.Center);
        Assert.Equal(area.YMax - PdfViewer.PageMargin * s.Viewer.PixelsPerUnit, s.Viewer.PageScreenRect(2).YMax, 1);
    }

    [Fact]
    public void A_document_without_an_outline_shows_no_pane_even_when_asked()
    {
        var s = new ViewerScene();
        s.Viewer.ShowBookmarks = true;
        s.LoadAndSettle(TestPdfs.Long);
        s.RunUntil(() => s.Viewer.OutlineKnown, "outline read");
        s.Host.Frame(2);

        Assert.True(s.Viewer.ShowBookmarks);
        Assert.False(s.Viewer.IsSidePanelShown);
    }

    [Fact]
    public void With_bookmarks_off_the_left_panel_is_the_apps_and_a_load_leaves_it_open()
    {
        var s = new ViewerScene(width: 1920, height: 1080);
        s.Scene.Load(() =>
        {
            var tree = s.Scene.CreateObject("ActsTree", s.Viewer.LeftPanelContent.SceneObject);
            tree.Transform.Stretch();
            tree.AddComponent<BuildingActs.Engine.TextLabel>().Text = "Akty";
        });
        s.Viewer.LeftPanel.SetActive(true);

        s.LoadAndSettle(TestPdfs.Act);
        s.LoadAndSettle(TestPdfs.Long);

        Assert.True(s.Viewer.IsSidePanelShown);
        Assert.True(s.Viewer.PageScreenRect(0).X >= s.Viewer.LeftPanel.Transform.WorldRect.XMax);
        string drawn = s.DrawnText();
        Assert.Contains("Akty", drawn);
        Assert.DoesNotContain("Spistreści", drawn);
    }

    [Fact]
    public void Search_panel_opens_closes_and_toggles()
    {
        var s = new ViewerScene();
        s.LoadAndSettle(TestPdfs.Act);
        float width = s.Viewer.PageScreenRect(0).Width;

        s.Viewer.CloseSearchPanel();
        Assert.False(s.Viewer.IsSearchPanelOpen);
        s.Viewer.ToggleSearchPanel();
        s.Host.Frame(2);
        Assert.True(s.Viewer.IsSearchPanelOpen);
        Assert.True(s.Viewer.SearchPanel.ActiveInHierarchy);
        Assert.True(s.Viewer.PageScreenRect(0).XMax <= s.Viewer.SearchPanel.Transform.WorldRect.X);
        s.Viewer.OpenSearchPanel();
        Assert.True(s.Viewer.IsSearchPanelOpen);
        s.Viewer.ToggleSearchPanel();
        s.Host.Frame(2);
        Assert.False(s.Viewer.IsSearchPanelOpen);
        Assert.Equal(width, s.Viewer.PageScreenRect(0).Width, 0);
    }

    [Fact]
    public void A_look_handed_in_after_building_recolours_the_panels_pages_and_badge()
    {
        var s = new ViewerScene();
        s.LoadAndSettle(TestPdfs.Act);
        var look = ViewerScene.Look with { Background = Color.FromHex(0x102030), Panel = Color.FromHex(0x203040), Accent = Color.FromHex(0x304050) };

        s.Viewer.Look = look;
        s.Host.Frame();

        Assert.Equal(look.Panel, s.Viewer.LeftPanel.GetComponent<Image>()!.Color);
        Assert.Equal(look.Panel, s.Viewer.SearchPanel.GetComponent<Image>()!.Color);
        Assert.Equal(1, s.RectsDrawnIn(look.Background));
        Assert.Equal(look.Accent with { A = look.Accent.A * 0.88f }, s.Viewer.SceneObject.Find("PageBadge")!.GetComponent<Image>()!.Color);
    }
}
