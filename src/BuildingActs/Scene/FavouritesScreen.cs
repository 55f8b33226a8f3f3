using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>The favourites screen: a title bar with the back control, and the list of favourite acts as row cards.</summary>
public static class FavouritesScreen
{
    public const string Title = "Ulubione";

    public static FavouriteView Build(UiFactory ui, SceneObject canvas, SceneObject templates)
    {
        var screen = ui.Fill("FavouriteView", canvas);
        var popup = screen.AddComponent<PopupWindow>();
        var panel = ui.Fill("Panel", screen);
        ui.Panel(panel, Theme.Background);
        panel.AddComponent<ColumnWidth>().MaxWidth = Theme.ColumnWidth;
        var view = screen.AddComponent<FavouriteView>();

        var bar = ui.TopBand("TitleBar", panel, Theme.TitleBarHeight);
        ui.Panel(bar, Theme.Primary);
        var back = ui.IconButton("BackButton", bar, Icons.Back, Theme.OnPrimary, new Vector2(0, 0.5f), 130, new Vector2(20, 0));
        popup.Wire("_mainContent", panel.Transform).Wire("_closeButton", back);
        var title = ui.Fill("Title", bar, left: 190, right: Theme.Margin);
        ui.Label(title, Title, Theme.TitleSize, Theme.OnPrimary, bold: true);

        var listArea = ui.Fill("Favourites", panel, top: Theme.TitleBarHeight);
        var (_, content) = ui.VerticalList(listArea, spacing: 16, padding: Theme.Margin);
        var noData = ui.Box("NoData", listArea, new Vector2(0.5f, 1), new Vector2(1000, 160), new Vector2(0, -80), new Vector2(0.5f, 1));
        var noDataLabel = ui.Label(noData, "", 44, Theme.TextMuted, alignment: TextAnchor.MiddleCenter);
        noData.SetActive(false);
        view.Wire("_content", content).Wire("_element", Row(ui, templates)).Wire("_scrollNoDataText", noDataLabel).Wire("_isDataSplitted", false);
        return view;
    }

    private static FavouriteButton Row(UiFactory ui, SceneObject templates)
    {
        var card = RowCard.Build(ui, templates, "FavouriteRow");
        var row = card.Object.AddComponent<FavouriteButton>();
        row.button = card.Button;
        row.number = card.Number;
        row.title = card.Title;
        row.Wire("sizeY", Theme.RowMinHeight);
        return row;
    }
}
