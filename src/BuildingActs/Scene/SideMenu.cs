using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>
/// The side menu on its own canvas, in front of the screens: a backdrop that fades in, and a
/// horizontal scroll view of two tabs (the menu panel, and the closed position) moved by <see cref="MenuTab"/>.
/// The panel carries the <see cref="MenuWindow"/> with its destinations.
/// </summary>
public static class SideMenu
{
    public const float PanelWidth = 820;

    public static MenuTab Build(UiFactory ui, SceneObject canvas)
    {
        var backdrop = ui.Fill("Backdrop", canvas);
        var fade = ui.Panel(backdrop, Theme.Backdrop.WithAlpha(0), receivesHits: false);

        var scrollObject = ui.Fill("MenuScroll", canvas);
        var scroll = scrollObject.AddComponent<ScrollView>();
        // The tab moves the content itself; the scroll view only holds the position.
        scroll.Horizontal = false;
        scroll.Vertical = false;
        scroll.Inertia = false;
        scroll.Movement = ScrollMovement.Clamped;

        var content = ui.Node("Content", scrollObject);
        var t = content.Transform;
        t.SetAnchors(new Vector2(0, 0), new Vector2(1, 1));
        t.Pivot = new Vector2(0, 0.5f);
        t.SizeDelta = new Vector2(1080, 0);
        t.AnchoredPosition = new Vector2(-1080, 0); // at rest, closed
        scroll.Content = t;

        var openTab = ui.Node("MenuTab0", content);
        openTab.Transform.SetAnchors(new Vector2(0, 0), new Vector2(0.5f, 1));
        openTab.Transform.SizeDelta = Vector2.Zero;
        var closedTab = ui.Node("MenuTab1", content);
        closedTab.Transform.SetAnchors(new Vector2(0.5f, 0), new Vector2(1, 1));
        closedTab.Transform.SizeDelta = Vector2.Zero;

        var tab = scrollObject.AddComponent<MenuTab>();
        tab.Wire("_fadeImage", fade).Wire("_content", t);
        backdrop.AddComponent<MenuBackdrop>().tab = tab;
        BuildPanel(ui, openTab, tab);
        return tab;
    }

    /// <summary>The menu's content: a header with the close control and one row per destination.</summary>
    private static void BuildPanel(UiFactory ui, SceneObject openTab, MenuTab tab)
    {
        var panel = ui.Node("MenuPanel", openTab);
        // Off screen while the menu is closed, so Tab stays with the screen behind it then.
        panel.AddComponent<FocusScope>();
        panel.Transform.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        panel.Transform.Pivot = new Vector2(0, 0.5f);
        panel.Transform.SizeDelta = new Vector2(PanelWidth, 0);
        ui.Panel(panel, Theme.Surface);

        var header = ui.TopBand("Header", panel, 320);
        ui.Panel(header, Theme.Bar);
        var name = ui.Fill("AppName", header, left: 60, right: 120, top: 90, bottom: 110);
        ui.Label(name, "Akty budowlane", Theme.BrandSize, Theme.OnBar, bold: true, alignment: TextAnchor.LowerLeft);
        var subtitle = ui.Fill("Subtitle", header, left: 60, right: 60, top: 220, bottom: 40);
        ui.Label(subtitle, "Prawo budowlane w zasięgu ręki", Theme.LabelSize, Theme.OnBar.WithAlpha(0.8f), alignment: TextAnchor.UpperLeft);
        var close = ui.IconButton("CloseButton", header, Icons.Close, Theme.OnBar, new Vector2(1, 1), Theme.IconButtonSide, new Vector2(-70, -70));

        var items = ui.Fill("Items", panel, top: 360);
        var group = items.AddComponent<VerticalLayoutGroup>();
        group.SetPadding(0, 0, 0, 0);
        group.Spacing = 0;
        var window = panel.AddComponent<MenuWindow>();
        window.specialityButton = Item(ui, items, "SpecialitiesItem", "Specjalności", Icons.Grid, Theme.Primary);
        window.favouriteButton = Item(ui, items, "FavouritesItem", "Ulubione", Icons.Star, Theme.Accent);
        window.fullTextButton = Item(ui, items, "FullTextItem", "Szukaj w treści", Icons.Search, Theme.Primary);
        window.aboutButton = Item(ui, items, "AboutItem", "O aplikacji", Icons.Info, Theme.Primary);
        ThemeItem(ui, items, "ThemeItem");
        // On the desktop, sending the application to the background lowers its window.
        window.closeApp = Item(ui, items, "CloseAppItem", "Zminimalizuj okno", Icons.Minimise, Theme.TextMuted);
        window.closeButton = close;
        window.tab = tab;
    }

    /// <summary>The theme row: its press cycles the theme (the switch is wired once the scene has one).</summary>
    internal static ThemeMenuItem ThemeItem(UiFactory ui, SceneObject parent, string name)
    {
        var button = Item(ui, parent, name, ThemeMenuItem.Caption + ThemeChoice.Light.Caption(), Icons.Contrast, Theme.Primary);
        var item = button.SceneObject.AddComponent<ThemeMenuItem>();
        item.button = button;
        item.label = button.SceneObject.Find("Label")!.GetComponent<TextLabel>();
        return item;
    }

    internal static Button Item(UiFactory ui, SceneObject parent, string name, string text, Sprite icon, Tone tint)
    {
        var o = ui.Node(name, parent);
        o.AddComponent<LayoutElement>().PreferredHeight = Theme.MenuRowHeight;
        var button = ui.Button(o, Theme.Surface);
        ui.Tinted(button);
        var iconObject = ui.Box("Icon", o, new Vector2(0, 0.5f), new Vector2(72, 72), new Vector2(60, 0), new Vector2(0, 0.5f));
        ui.Icon(iconObject, icon, tint);
        var label = ui.Fill("Label", o, left: Theme.TextIndent, right: 40);
        ui.Label(label, text, Theme.BodySize, Theme.Text);
        var divider = ui.BottomBand("Divider", o, 2);
        divider.Transform.OffsetMin = new Vector2(Theme.TextIndent, 0);
        ui.Panel(divider, Theme.Divider, receivesHits: false);
        return button;
    }
}
