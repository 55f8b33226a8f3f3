using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>
/// The desktop arrangement's side bar, on its own canvas beside the screens: the side menu's
/// destinations always in view, under a header as tall as the screens' title bars. Its
/// <see cref="MenuWindow"/> sits on an empty object of its own, so a screen that hides its caller
/// while it shows leaves the bar in view.
/// </summary>
public static class Sidebar
{
    public static SceneObject Build(UiFactory ui, SceneObject canvas, MenuTab menuTab)
    {
        var panel = ui.Node("Sidebar", canvas);
        // Tab reaches its destinations after the controls of the screen beside it.
        panel.AddComponent<FocusScope>().Beside = true;
        panel.Transform.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        panel.Transform.Pivot = new Vector2(0, 0.5f);
        panel.Transform.SizeDelta = new Vector2(LayoutMetrics.SidebarWidth, 0);
        ui.Panel(panel, Theme.Surface);

        var header = ui.TopBand("Header", panel, Theme.TitleBarHeight);
        ui.Panel(header, Theme.Bar);
        var name = ui.Fill("AppName", header, left: 50, right: 30);
        ui.Label(name, "Akty budowlane", Theme.TitleSize, Theme.OnBar, bold: true, maxLines: 1);

        var items = ui.Fill("Items", panel, top: Theme.TitleBarHeight + 20);
        var group = items.AddComponent<VerticalLayoutGroup>();
        group.SetPadding(0, 0, 0, 0);
        group.Spacing = 0;
        var destinations = ui.Node("SidebarWindow", canvas);
        var window = destinations.AddComponent<MenuWindow>();
        window.specialityButton = SideMenu.Item(ui, items, "SidebarSpecialities", "Specjalności", Icons.Grid, Theme.Primary);
        window.favouriteButton = SideMenu.Item(ui, items, "SidebarFavourites", "Ulubione", Icons.Star, Theme.Accent);
        window.fullTextButton = SideMenu.Item(ui, items, "SidebarFullText", "Szukaj w treści", Icons.Search, Theme.Primary);
        window.aboutButton = SideMenu.Item(ui, items, "SidebarAbout", "O aplikacji", Icons.Info, Theme.Primary);
        SideMenu.ThemeItem(ui, items, "SidebarTheme");
        window.closeApp = SideMenu.Item(ui, items, "SidebarCloseApp", "Zminimalizuj okno", Icons.Minimise, Theme.TextMuted);
        // Last, so the items' white does not cover the line between the bar and the screens.
        var edge = ui.Node("Edge", panel);
        edge.Transform.SetAnchors(new Vector2(1, 0), new Vector2(1, 1));
        edge.Transform.Pivot = new Vector2(1, 0.5f);
        edge.Transform.SizeDelta = new Vector2(3, 0);
        ui.Panel(edge, Theme.Divider, receivesHits: false);
        // The slide-in menu is away in this arrangement; closing it again does nothing.
        window.tab = menuTab;
        return canvas;
    }
}
