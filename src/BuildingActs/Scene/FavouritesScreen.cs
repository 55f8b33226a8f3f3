using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>The favourites screen: a title bar with the back control, and the list of favourite acts as row cards.</summary>
public static class FavouritesScreen
{
    public const string Title = "Ulubione";

    public static FavouriteView Build(UiFactory ui, SceneObject canvas, SceneObject templates)
    {
        var parts = ListScreen.Build(ui, canvas, "FavouriteView", Title);
        var view = parts.Screen.AddComponent<FavouriteView>();
        view.Wire("_content", parts.Content).Wire("_element", RowCard.Document<FavouriteButton>(ui, templates, "FavouriteRow")).Wire("_scrollNoDataText", parts.NoData).Wire("_isDataSplitted", false);
        return view;
    }
}
