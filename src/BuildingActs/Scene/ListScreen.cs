using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>
/// The frame of a list screen: a title bar with the back button and a title (over an optional
/// smaller line), and below it a scrolling list of row cards with its no-data label.
/// </summary>
public static class ListScreen
{
    public sealed record Parts(SceneObject Screen, SceneObject Panel, TextLabel Title, TextLabel? Subtitle,
                               SceneObject List, RectTransform Content, TextLabel NoData);

    public static Parts Build(UiFactory ui, SceneObject canvas, string name, string title, bool subtitle = false)
    {
        var (screen, panel, bar) = ScreenFrame.Build(ui, canvas, name, backButtonX: 20);
        TextLabel? small = null;
        TextLabel heading;
        if (subtitle)
        {
            var over = ui.Fill("Subtitle", bar, left: Theme.TextIndent, right: Theme.Margin, top: 22, bottom: 100);
            small = ui.Label(over, "", Theme.CaptionSize, Theme.Accent, bold: true, maxLines: 1);
            var main = ui.Fill("Title", bar, left: Theme.TextIndent, right: Theme.Margin, top: 68, bottom: 14);
            heading = ui.Label(main, title, Theme.HeadingSize, Theme.OnBar, bold: true, maxLines: 1);
        }
        else
        {
            var main = ui.Fill("Title", bar, left: Theme.TextIndent, right: Theme.Margin);
            heading = ui.Label(main, title, Theme.TitleSize, Theme.OnBar, bold: true, maxLines: 1);
        }

        var list = ui.Fill("List", panel, top: Theme.TitleBarHeight);
        var (_, content) = ui.VerticalList(list, spacing: 16, padding: Theme.Margin);
        var noData = ui.Box("NoData", list, new Vector2(0.5f, 1), new Vector2(1000, 160), new Vector2(0, -80), new Vector2(0.5f, 1));
        var noDataLabel = ui.Label(noData, "", Theme.BodySize, Theme.TextMuted, alignment: TextAnchor.MiddleCenter);
        noData.SetActive(false);
        return new Parts(screen, panel, heading, small, list, content, noDataLabel);
    }

    /// <summary>A white card that tints under the pointer and when pressed, as the main screen's rows do.</summary>
    public static Button Card(UiFactory ui, SceneObject o, Tone? background = null)
    {
        var button = ui.Button(o, background ?? Theme.Surface, Theme.Radius);
        return button;
    }
}
