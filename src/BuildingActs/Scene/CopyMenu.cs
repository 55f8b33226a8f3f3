using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>The menu a right click on a hit row opens, over the area it is built in: its one entry
/// copies the row's fragment with the act's citation. Built last, so it lies over the rows.</summary>
public static class CopyMenu
{
    public static ContextMenu Build(UiFactory ui, SceneObject area)
    {
        var o = ui.Node("CopyMenu", area);
        var menu = o.AddComponent<ContextMenu>();
        o.AddComponent<ThemedMenu>().ApplyPalette(ui.Palette);
        return menu;
    }
}
