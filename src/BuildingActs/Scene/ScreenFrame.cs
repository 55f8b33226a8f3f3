using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>
/// The frame of a full screen: the screen object sliding in through its popup, a panel in the
/// theme's background kept to the reading column, and a title bar whose back button closes it.
/// </summary>
public static class ScreenFrame
{
    public sealed record Parts(SceneObject Screen, SceneObject Panel, SceneObject TitleBar);

    public static Parts Build(UiFactory ui, SceneObject canvas, string name, float backButtonX)
    {
        var screen = ui.Fill(name, canvas);
        var popup = screen.AddComponent<PopupWindow>();
        screen.AddComponent<FocusScope>();
        var panel = ui.Fill("Panel", screen);
        ui.Panel(panel, Theme.Background);
        panel.AddComponent<ColumnWidth>().MaxWidth = Theme.ColumnWidth;

        var bar = ui.TopBand("TitleBar", panel, Theme.TitleBarHeight);
        ui.Panel(bar, Theme.Bar);
        var back = ui.IconButton("BackButton", bar, Icons.Back, Theme.OnBar, new Vector2(0, 0.5f), Theme.BackButtonSide, new Vector2(backButtonX, 0));
        popup.Wire("_mainContent", panel.Transform).Wire("_closeButton", back);
        return new Parts(screen, panel, bar);
    }
}
