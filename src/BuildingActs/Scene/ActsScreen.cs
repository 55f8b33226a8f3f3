using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>The acts list: the list screen's frame with the category over the subcategory's name, and act rows.</summary>
public static class ActsScreen
{
    public static ActsView Build(UiFactory ui, SceneObject canvas, SceneObject templates)
    {
        var parts = ListScreen.Build(ui, canvas, "ActsView", "", subtitle: true);
        var view = parts.Screen.AddComponent<ActsView>();
        view.Wire("_content", parts.Content).Wire("_element", ActRow.Build(ui, templates)).Wire("_scrollNoDataText", parts.NoData);
        view.titleText = parts.Title;
        view.categoryText = parts.Subtitle;
        return view;
    }
}

/// <summary>The template of an act row: the number label and the display title, as tall as the title needs.</summary>
public static class ActRow
{
    public static ActButton Build(UiFactory ui, SceneObject templates)
    {
        var o = ui.Node("ActRow", templates);
        o.Transform.SizeDelta = new Vector2(1000, Theme.RowMinHeight);
        var button = ListScreen.Card(ui, o);
        var number = ui.Box("Number", o, new Vector2(0, 0.5f), new Vector2(170, 100), new Vector2(30, 0), new Vector2(0, 0.5f));
        var numberLabel = ui.Label(number, "", Theme.RowNumberSize, Theme.Primary, bold: true);
        var titleObject = ui.Fill("Title", o, left: 200, right: 30, top: 20, bottom: 20);
        var title = ui.Label(titleObject, "", Theme.RowTitleSize, Theme.Text, maxLines: 3);
        // Measured without its current height as a cap, so the row grows to three lines.
        title.Overflow = TextOverflow.Overflow;
        var row = o.AddComponent<ActButton>();
        row.number = numberLabel;
        row.title = title;
        row.button = button;
        row.Wire("sizeY", Theme.RowMinHeight);
        o.AddComponent<RowHeight>().Wire("_title", title);
        return row;
    }
}
