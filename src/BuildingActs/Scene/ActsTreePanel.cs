using System.Numerics;
using BuildingActs.Engine;
using BuildingActs.Pdf;

namespace BuildingActs.Scenes;

/// <summary>
/// The reader's left panel, as the app fills it: two tabs on top ("Spis treści", "Akty") over
/// the viewer's own bookmarks, and the acts tree with its row template below them.
/// </summary>
public static class ActsTreePanel
{
    /// <summary>As high as the bookmarks pane's own header, which the tabs cover.</summary>
    private const float TabsHeight = 96;
    private const float TitleSize = 30;

    public static void Build(UiFactory ui, PdfViewer viewer, PDFActView view)
    {
        var content = ui.Fill("LeftPanelApp", viewer.SceneObject);
        content.AddComponent<LeftPanelMount>().viewer = viewer;
        var manager = viewer.SceneObject.AddComponent<PDFActsManager>();
        view.actsManager = manager;

        // The tree: a clipped scroll view below the tabs; its content is the tree, rows stacked.
        var area = ui.Fill("ActsTree", content, top: TabsHeight);
        area.AddComponent<ClipRect>();
        ui.Panel(area, Theme.Panel);
        var scroll = area.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        scroll.Movement = ScrollMovement.Clamped;
        var treeObject = ui.Node("Acts", area);
        var t = treeObject.Transform;
        t.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        t.Pivot = new Vector2(0, 1);
        t.SizeDelta = new Vector2(300, 0);
        t.AnchoredPosition = new Vector2(PDFActsViewer.PanelMargin / 2, 0);
        var group = treeObject.AddComponent<VerticalLayoutGroup>();
        group.SetPadding(0, 0, 8, 24);
        group.SetChildControl(width: true, height: true, expandWidth: true, expandHeight: false);
        treeObject.AddComponent<SizeFitter>();
        scroll.Content = t;
        var alpha = treeObject.AddComponent<GroupAlpha>();
        var tree = treeObject.AddComponent<PDFActsViewer>();
        var template = Row(ui, treeObject);
        tree.Wire("m_ActsContainer", t).Wire("m_ItemTemplate", template).Wire("m_CanvasGroup", alpha).Wire("documentViewer", viewer);
        area.SetActive(false);

        // The tabs, over the bookmarks pane's header.
        var tabs = ui.TopBand("PanelTabs", content, TabsHeight);
        ui.Panel(tabs, Theme.Surface);
        var line = ui.BottomBand("Divider", tabs, 2);
        ui.Panel(line, Theme.Divider, receivesHits: false);
        var (bookmarksTab, bookmarksLabel, bookmarksMark) = Tab(ui, tabs, "BookmarksTab", "Spis treści", 0);
        var (actsTab, actsLabel, actsMark) = Tab(ui, tabs, "ActsTab", "Akty", 1);
        var panelSwitch = tabs.AddComponent<LeftPanelSwitch>();
        panelSwitch.viewer = viewer;
        panelSwitch.tree = tree;
        panelSwitch.treeArea = area;
        panelSwitch.bookmarksTab = bookmarksTab;
        panelSwitch.actsTab = actsTab;
        panelSwitch.bookmarksLabel = bookmarksLabel;
        panelSwitch.actsLabel = actsLabel;
        panelSwitch.bookmarksMark = bookmarksMark;
        panelSwitch.actsMark = actsMark;
        panelSwitch.chosenColor = Theme.Primary;
        panelSwitch.otherColor = Theme.TextMuted;
        view.leftPanelSwitch = panelSwitch;
    }

    private static (Button, TextLabel, Image) Tab(UiFactory ui, SceneObject tabs, string name, string text, int column)
    {
        var o = ui.Node(name, tabs);
        o.Transform.SetAnchors(new Vector2(column * 0.5f, 0), new Vector2(column * 0.5f + 0.5f, 1));
        o.Transform.OffsetMin = new Vector2(0, 2);
        o.Transform.OffsetMax = Vector2.Zero;
        var button = ui.Button(o, Theme.Surface);
        ui.Tinted(button);
        var label = ui.Label(ui.Fill("Label", o), text, 32, Theme.Primary, bold: true, alignment: TextAnchor.MiddleCenter);
        var mark = ui.BottomBand("Chosen", o, 6);
        var image = ui.Panel(mark, Theme.Primary, receivesHits: false);
        return (button, label, image);
    }

    /// <summary>The row template: the first child of the tree, never shown itself.</summary>
    private static PDFActListItem Row(UiFactory ui, SceneObject tree)
    {
        var o = ui.Node("ActRow", tree);
        o.Transform.SizeDelta = new Vector2(300, PDFActListItem.MinHeight);
        var layout = o.AddComponent<LayoutElement>();
        layout.PreferredHeight = PDFActListItem.MinHeight;
        var row = o.AddComponent<PDFActListItem>();

        // The connector lines live in the indent, left of the row's content.
        var inner = ui.Fill("Internal", o);
        var horizontal = ui.Box("HorizontalLine", inner, new Vector2(0, 0.5f), new Vector2(26, 2), new Vector2(-12, 0), new Vector2(0, 0.5f));
        ui.Panel(horizontal, Theme.Divider, receivesHits: false);
        var vertical = ui.Box("VerticalLine", inner, new Vector2(0, 0.5f), new Vector2(2, 0), new Vector2(8, 0), new Vector2(0, 1));
        ui.Panel(vertical, Theme.Divider, receivesHits: false);
        var vertical2 = ui.Box("VerticalLine2", inner, new Vector2(0, 0.5f), new Vector2(2, 0), new Vector2(-12, 0), new Vector2(0, 1));
        ui.Panel(vertical2, Theme.Divider, receivesHits: false);

        var background = ui.Fill("Background", inner, left: 14);
        var button = ui.Button(background, Theme.Panel, 12);
        ui.Tinted(button);
        var highlighted = ui.Fill("Highlighted", inner, left: 14);
        var highlight = ui.Panel(highlighted, Theme.PrimaryLight, 12, receivesHits: false);
        highlighted.SetActive(false);

        var expand = ui.Box("ExpandButton", inner, new Vector2(0, 0.5f), new Vector2(48, 48), new Vector2(16, 0), new Vector2(0, 0.5f));
        var expandButton = ui.Button(expand, Color.Clear, 24);
        var expandIcon = ui.Fill("Icon", expand, 8, 8, 8, 8);
        var expandImage = ui.Icon(expandIcon, Icons.ChevronRight, Theme.Primary);
        var icon = ui.Box("Icon", inner, new Vector2(0, 0.5f), new Vector2(44, 44), new Vector2(68, 0), new Vector2(0, 0.5f));
        var actIcon = ui.Icon(icon, Icons.Folder, Theme.Primary);
        var titleObject = ui.Fill("Title", inner, left: 124, right: 12, top: 10, bottom: 10);
        var title = ui.Label(titleObject, "", TitleSize, Theme.Text);
        title.RichText = false;

        row.m_CollapseSprite = Icons.ChevronDown;
        row.m_ExpandSprite = Icons.ChevronRight;
        row.m_ExpandImage = expandImage;
        row.m_FileSprite = Icons.Folder;
        row.m_DocumentSprite = Icons.Document;
        row.m_ActIcon = actIcon;
        row.m_Highlighted = highlight;
        row.m_HorizontalLine = horizontal.Transform;
        row.m_Internal = inner.Transform;
        row.m_VerticalLine = vertical.Transform;
        row.m_VerticalLine2 = vertical2.Transform;
        row.m_Title = title;
        row.m_ExpandButton = expandButton;
        row.m_Button = button;
        o.SetActive(false);
        return row;
    }
}
