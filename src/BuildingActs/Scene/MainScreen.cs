using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>
/// The main screen: a title bar with the menu button, the search box with the title and number
/// toggles, the list of results, and the buttons to the specialities and the favourites.
/// </summary>
public static class MainScreen
{
    public static MainView Build(UiFactory ui, SceneObject canvas, SceneObject templates, MenuTab menuTab)
    {
        var screen = ui.Fill("MainView", canvas);
        var popup = screen.AddComponent<PopupWindow>();
        var panel = ui.Fill("Panel", screen);
        ui.Panel(panel, Theme.Background);
        panel.AddComponent<ColumnWidth>().MaxWidth = Theme.ColumnWidth;
        popup.Wire("_mainContent", panel.Transform);
        var view = screen.AddComponent<MainView>();

        // Title bar.
        var bar = ui.TopBand("TitleBar", panel, Theme.TitleBarHeight);
        ui.Panel(bar, Theme.Bar);
        view.menuButton = ui.IconButton("MenuButton", bar, Icons.Menu, Theme.OnBar, new Vector2(0, 0.5f), 130, new Vector2(80, 0));
        var title = ui.Fill("Title", bar, left: 240, right: Theme.Margin);
        ui.Label(title, "Akty budowlane", Theme.TitleSize, Theme.OnBar, bold: true);
        // Beside the side bar there is no menu button: the title takes its place.
        var titleEdges = title.AddComponent<ArrangedEdges>();
        titleEdges.target = title.Transform;
        titleEdges.narrow = new Vector2(240, Theme.Margin);
        titleEdges.wide = new Vector2(80, Theme.Margin);

        // Search box and the two mode toggles.
        var searchArea = ui.TopBand("SearchArea", panel, 300, Theme.TitleBarHeight);
        ui.Panel(searchArea, Theme.Bar);
        var box = ui.TopBand("SearchBox", searchArea, 130, 10);
        box.Transform.OffsetMin = new Vector2(Theme.Margin, box.Transform.OffsetMin.Y);
        box.Transform.OffsetMax = new Vector2(-Theme.Margin, box.Transform.OffsetMax.Y);
        view.searchInput = SearchField.Build(ui, box, out view.searchButton);

        var toggles = ui.TopBand("Toggles", searchArea, 120, 160);
        var group = toggles.AddComponent<ToggleGroup>();
        (view.titleToggle, view.titleText) = ModeToggle(ui, toggles, "TitleToggle", "Tytuł", new Vector2(1 / 6f, 0.5f), group, on: true);
        (view.numberToggle, view.numberText) = ModeToggle(ui, toggles, "NumberToggle", "Numer", new Vector2(0.5f, 0.5f), group, on: false);
        // Beside the two modes, the way to the search in the acts' text.
        view.fullTextButton = FullTextButton(ui, toggles, new Vector2(5 / 6f, 0.5f));
        view.boldFont = ui.Bold;
        view.normalFont = ui.Regular;

        // Results.
        var listArea = ui.Fill("Results", panel, bottom: Theme.BottomBarHeight, top: Theme.TitleBarHeight + 300);
        var (_, content) = ui.VerticalList(listArea, spacing: 16, padding: Theme.Margin);
        var noData = ui.Box("NoData", listArea, new Vector2(0.5f, 1), new Vector2(1000, 160), new Vector2(0, -80), new Vector2(0.5f, 1));
        var noDataLabel = ui.Label(noData, "", Theme.BodySize, Theme.TextMuted, alignment: TextAnchor.MiddleCenter);
        noData.SetActive(false);
        var row = RowCard.Document<SearchResultButton>(ui, templates, "SearchResultRow");
        row.speciality = SpecialityColumn(ui, row);
        view.Wire("_content", content).Wire("_element", row).Wire("_scrollNoDataText", noDataLabel).Wire("_isDataSplitted", true);

        // Ways to the specialities and the favourites.
        var bottom = ui.BottomBand("BottomBar", panel, Theme.BottomBarHeight);
        ui.Panel(bottom, Theme.Surface);
        var divider = ui.TopBand("Divider", bottom, 3);
        ui.Panel(divider, Theme.Divider, receivesHits: false);
        view.chooseSpecialityButton = BottomButton(ui, bottom, "SpecialitiesButton", "Specjalności", Icons.Grid, 0);
        view.favouritesButton = BottomButton(ui, bottom, "FavouritesButton", "Ulubione", Icons.Star, 1);
        view.menuTab = menuTab;
        // Tab starts where typing goes and the search is set; the rest follows in reading order.
        screen.AddComponent<FocusScope>().First(view.searchInput, view.searchButton, view.titleToggle, view.numberToggle, view.fullTextButton, view.menuButton);
        return view;
    }

    private static (Toggle, TextLabel) ModeToggle(UiFactory ui, SceneObject parent, string name, string text, Vector2 anchor, ToggleGroup group, bool on)
    {
        var o = ui.Box(name, parent, anchor, new Vector2(ModeWidth, 100), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var background = ui.Panel(o, Theme.OnBar.WithAlpha(0.12f), 50);
        var toggle = o.AddComponent<Toggle>();
        toggle.TargetGraphic = background;
        var check = ui.Fill("Checkmark", o);
        ui.Panel(check, Theme.Surface, 50, receivesHits: false);
        toggle.Checkmark = check.GetComponent<Image>();
        var labelObject = ui.Fill("Label", o);
        var label = ui.Label(labelObject, text, on ? 47 : 40, on ? Theme.Primary : Theme.OnBar, bold: on, alignment: TextAnchor.MiddleCenter);
        toggle.SetIsOnWithoutNotify(on);
        toggle.Group = group;
        // The label's colour follows the toggle so the chosen mode reads on both backgrounds.
        toggle.ValueChanged.AddListener(isOn => label.SetTone(isOn ? Theme.Primary : Theme.OnBar));
        return (toggle, label);
    }

    private const float ModeWidth = 320;
    private const float SpecialityWidth = 600;

    /// <summary>The act's speciality beside its title, where a wide window leaves room.</summary>
    private static TextLabel SpecialityColumn(UiFactory ui, SearchResultButton row)
    {
        var o = ui.Node("Speciality", row.SceneObject);
        o.Transform.SetAnchors(new Vector2(1, 0), new Vector2(1, 1));
        o.Transform.Pivot = new Vector2(1, 0.5f);
        o.Transform.SizeDelta = new Vector2(SpecialityWidth, -40);
        o.Transform.AnchoredPosition = new Vector2(-40, 0);
        var label = ui.Label(o, "", Theme.CaptionSize, Theme.TextMuted, maxLines: 2);
        var edges = row.SceneObject.AddComponent<ArrangedEdges>();
        edges.target = row.title!.Transform;
        edges.wideOnly = o;
        edges.narrow = new Vector2(RowCard.TitleLeft, RowCard.TitleRight);
        edges.wide = new Vector2(RowCard.TitleLeft, SpecialityWidth + 80);
        return label;
    }

    /// <summary>A pill like the mode toggles, with a magnifier, that opens "Szukaj w treści".</summary>
    private static Button FullTextButton(UiFactory ui, SceneObject parent, Vector2 anchor)
    {
        var o = ui.Box("FullTextButton", parent, anchor, new Vector2(ModeWidth, 100), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var button = ui.Button(o, Theme.OnBar.WithAlpha(0.12f), 50);
        var iconObject = ui.Box("Icon", o, new Vector2(0, 0.5f), new Vector2(52, 52), new Vector2(38, 0), new Vector2(0, 0.5f));
        ui.Icon(iconObject, Icons.Search, Theme.OnBar);
        var label = ui.Fill("Label", o, left: 100, right: 20);
        ui.Label(label, "W treści", Theme.RowTitleSize, Theme.OnBar, maxLines: 1);
        return button;
    }

    private static Button BottomButton(UiFactory ui, SceneObject bar, string name, string text, Sprite icon, int column)
    {
        var o = ui.Node(name, bar);
        o.Transform.SetAnchors(new Vector2(column * 0.5f, 0), new Vector2(column * 0.5f + 0.5f, 1));
        o.Transform.OffsetMin = new Vector2(Theme.Margin / 2, 20);
        o.Transform.OffsetMax = new Vector2(-Theme.Margin / 2, -20);
        var button = ui.Button(o, Theme.PrimaryLight, Theme.Radius);
        var iconObject = ui.Box("Icon", o, new Vector2(0, 0.5f), new Vector2(70, 70), new Vector2(50, 0), new Vector2(0, 0.5f));
        ui.Icon(iconObject, icon, column == 1 ? Theme.Accent : Theme.Primary);
        var label = ui.Fill("Label", o, left: 140, right: 20);
        ui.Label(label, text, Theme.BodySize, Theme.Primary, bold: true);
        return button;
    }
}
