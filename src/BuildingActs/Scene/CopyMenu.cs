using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>The menu a right click on a hit row opens, over the area it is built in: its one entry
/// copies the row's fragment with the act's citation. Built last, so it lies over the rows.</summary>
public static class CopyMenu
{
    public static ContextMenu Build(UiFactory ui, SceneObject area)
    {
        var menu = ui.Node("CopyMenu", area).AddComponent<ContextMenu>();
        menu.Background = Theme.Surface;
        menu.Border = Theme.Divider;
        menu.Text = Theme.Text;
        menu.Hover = Theme.PrimaryLight;
        return menu;
    }
}
