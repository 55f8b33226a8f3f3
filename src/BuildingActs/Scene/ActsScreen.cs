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
        view.Wire("_content", parts.Content).Wire("_element", RowCard.Document<ActButton>(ui, templates, "ActRow")).Wire("_scrollNoDataText", parts.NoData);
        view.titleText = parts.Title;
        view.categoryText = parts.Subtitle;
        return view;
    }
}
