using System.Numerics;
using BuildingActs.Engine;
using BuildingActs.Pdf;

namespace BuildingActs.Scenes;

/// <summary>
/// The reader: a title bar with the back control, the act's number and title and the favourite star;
/// a tool row with the zoom step, bookmarks, search and go-to; the PDF viewer below, with the go-to box over its top.
/// </summary>
public static class ReaderScreen
{
    private const float ToolRowHeight = 140;
    private const int ToolColumns = 5;
    private const float ToolButtonWidth = 190, ToolIconWidth = 150, ToolIconHeight = 70;
    private const float StarSide = 90;
    /// <summary>The act's number over its title in the bar.</summary>
    private const float NumberWidth = 600, NumberHeight = 60, NumberTop = 26, TitleTop = 80, TitleBottom = 6;

    /// <summary>The viewer's colours, from a palette.</summary>
    public static PdfViewerLook ViewerLook(Palette palette) => new()
    {
        Background = palette.PageBackground,
        Page = palette.Surface,
        PageShadow = palette.PageShadow,
        Accent = palette.Bar,
        OnAccent = palette.OnBar,
        Highlight = palette.Highlight,
        CurrentHighlight = palette.CurrentHighlight,
        Selection = palette.Selection,
        Panel = palette.Panel,
        Divider = palette.Divider,
        Text = palette.Text,
        MutedText = palette.TextMuted,
    };

    /// <summary>The words the viewer shows.</summary>
    public static readonly PdfViewerTexts ViewerTexts = new()
    {
        Loading = "Wczytywanie dokumentu…",
        CannotOpen = "Nie można otworzyć dokumentu.",
        NotPdf = "Plik nie jest dokumentem PDF.",
        Damaged = "Plik jest uszkodzony.",
        PasswordProtected = "Dokument jest chroniony hasłem.",
        UnsupportedSecurity = "Dokument jest zabezpieczony w sposób, którego czytnik nie obsługuje.",
        NoPages = "Dokument nie ma żadnych stron.",
        UnexpectedError = "Wystąpił nieoczekiwany błąd.",
        Missing = "Nie znaleziono dokumentu.",
        Refused = "Odmowa dostępu do pliku spoza biblioteki.",
        NotRegularFile = "Plik dokumentu jest pusty albo nie jest zwykłym plikiem.",
        TooLarge = "Plik dokumentu jest zbyt duży, by go otworzyć.",
        Unreadable = "Nie można odczytać pliku dokumentu.",
        Contents = "Spis treści",
        BuiltOutlineNote = "Spis zbudowany z tekstu aktu",
        ShowBuiltOutline = "Pokaż spis z tekstu",
        ShowDocumentOutline = "Pokaż zakładki dokumentu",
        Copy = "Kopiuj",
        CopyWithReference = "Kopiuj z oznaczeniem przepisu",
        Copying = "Kopiowanie tekstu… {0}%",
    };

    public static PDFActView Build(UiFactory ui, SceneObject canvas)
    {
        var screen = ui.Fill("PDFActView", canvas);
        var popup = screen.AddComponent<PopupWindow>();
        screen.AddComponent<FocusScope>();
        var panel = ui.Fill("Panel", screen);
        ui.Panel(panel, Theme.Background);
        var view = screen.AddComponent<PDFActView>();

        // Title bar: back, number and title, favourite.
        var bar = ui.TopBand("TitleBar", panel, Theme.ReaderBarHeight);
        ui.Panel(bar, Theme.Bar);
        var back = ui.IconButton("BackButton", bar, Icons.Back, Theme.OnBar, new Vector2(0, 0.5f), Theme.BackButtonSide, new Vector2(Theme.Inset, 0));
        popup.Wire("_mainContent", panel.Transform).Wire("_closeButton", back);
        var number = ui.Box("Number", bar, new Vector2(0, 1), new Vector2(NumberWidth, NumberHeight), new Vector2(Theme.TextIndent, -NumberTop));
        view.numberText = ui.Label(number, "", Theme.DetailSize, Theme.Accent, bold: true);
        var title = ui.Fill("Title", bar, left: Theme.TextIndent, right: Theme.TextIndent, top: TitleTop, bottom: TitleBottom);
        view.titleText = ui.Label(title, "", Theme.DetailSize, Theme.OnBar, alignment: TextAnchor.UpperLeft, maxLines: 2);
        // A click on the title shows it whole.
        var titleHit = ui.Fill("TitleButton", title);
        var titleHitPaint = ui.Panel(titleHit, Theme.Invisible);
        view.titleButton = titleHit.AddComponent<Button>();
        view.titleButton.TargetGraphic = titleHitPaint;
        view.favouriteToggle = Star(ui, bar);

        // Tool row: zoom step, bookmarks, search, go to, night pages.
        var tools = ui.TopBand("Tools", panel, ToolRowHeight, Theme.ReaderBarHeight);
        ui.Panel(tools, Theme.Surface);
        var divider = ui.BottomBand("Divider", tools, Theme.BarRuleThickness);
        ui.Panel(divider, Theme.Divider, receivesHits: false);
        view.oneScale = new TextSprite("zoom-1", ui.Bold, "1×");
        view.oneHalfScale = new TextSprite("zoom-1.5", ui.Bold, "1,5×");
        view.twoScale = new TextSprite("zoom-2", ui.Bold, "2×");
        view.scaleButton = ToolButton(ui, tools, "ScaleButton", view.oneScale, 0, out view.scaleButtonImg);
        view.bookmarksViewButton = ToolButton(ui, tools, "BookmarksButton", Icons.Bookmarks, 1, out _);
        view.searchButton = ToolButton(ui, tools, "SearchButton", Icons.Search, 2, out _);
        view.goToButton = ToolButton(ui, tools, "GoToButton", Icons.GoTo, 3, out _);
        var night = ToolButton(ui, tools, "NightPagesButton", Icons.Moon, 4, out var nightIcon);
        var nightPages = night.SceneObject.AddComponent<NightPagesButton>();
        nightPages.button = night;
        nightPages.icon = nightIcon;

        // The document.
        var viewerObject = ui.Fill("Viewer", panel, top: Theme.ReaderBarHeight + ToolRowHeight);
        var viewer = viewerObject.AddComponent<PdfViewer>();
        viewerObject.AddComponent<ThemedViewer>().ApplyPalette(ui.Palette);
        viewer.Texts = ViewerTexts;
        // Acts without bookmarks (a user's own, a scan with a text layer) get an outline from their headings.
        viewer.OutlineBuilder = OutlineBuilder.BuildAsync;
        view.documentViewer = viewer;
        ActsTreePanel.Build(ui, viewer, view);
        // In-document search: the panel in the viewer, and the way its rows move the viewer.
        view.searchViewer = ReaderSearchPanel.Build(ui, viewer);
        var searchManager = viewerObject.AddComponent<PDFSearchManager>();
        searchManager.documentViewer = viewer;
        searchManager.searchViewer = view.searchViewer;
        // Go to an article, a paragraph or a page: Ctrl+G opens this box instead of the viewer's page box.
        view.goToPanel = ArticleGoToBox.Build(ui, panel, viewer, Theme.ReaderBarHeight + ToolRowHeight);
        viewer.PageEntryShortcut = false;
        return view;
    }

    /// <summary>An outlined star that fills in when the act is a favourite.</summary>
    private static Toggle Star(UiFactory ui, SceneObject bar)
    {
        var o = ui.Box("FavouriteToggle", bar, new Vector2(1, 0.5f), new Vector2(Theme.BackButtonSide, Theme.BackButtonSide), new Vector2(-Theme.Inset, 0));
        var hit = ui.Panel(o, Theme.Invisible, Theme.BackButtonSide / 2);
        var toggle = o.AddComponent<Toggle>();
        toggle.TargetGraphic = hit;
        var outline = ui.Box("Outline", o, new Vector2(0.5f, 0.5f), new Vector2(StarSide, StarSide), Vector2.Zero);
        ui.Icon(outline, Icons.StarOutline, Theme.OnBar);
        var filled = ui.Box("Filled", o, new Vector2(0.5f, 0.5f), new Vector2(StarSide, StarSide), Vector2.Zero);
        toggle.Checkmark = ui.Icon(filled, Icons.Star, Theme.Accent);
        return toggle;
    }

    private static Button ToolButton(UiFactory ui, SceneObject row, string name, Sprite icon, int column, out Image image)
    {
        var o = ui.Box(name, row, new Vector2((column + 0.5f) / ToolColumns, 0.5f), new Vector2(ToolButtonWidth, Theme.ReaderFieldHeight), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var button = ui.Button(o, Theme.PrimaryLight, Theme.ReaderFieldHeight / 2);
        var iconObject = ui.Box("Icon", o, new Vector2(0.5f, 0.5f), new Vector2(ToolIconWidth, ToolIconHeight), Vector2.Zero);
        image = ui.Icon(iconObject, icon, Theme.Primary);
        return button;
    }
}
