using System.Numerics;

namespace BuildingActs.Scenes;

/// <summary>
/// The measures of the two arrangements, in one place. Narrow windows keep the phone's column,
/// scaled from the 1080 x 1920 reference to the window; wide ones get the desktop arrangement, whose
/// scale comes from the monitor's scale factor and the user's text size, not the window's width.
/// </summary>
public static class LayoutMetrics
{
    /// <summary>The fewest logical pixels (screen pixels over the monitor's scale) of a desktop arrangement's width.</summary>
    public const float DesktopMinWidth = 1000;

    /// <summary>Screen pixels per canvas unit in the desktop arrangement at 100 % and the default text size:
    /// row titles of 40 units come out 16 px high.</summary>
    public const float DesktopPixelsPerUnit = 0.4f;

    /// <summary>The side bar's width in the desktop arrangement, canvas units (240 px at 100 %).</summary>
    public const float SidebarWidth = 600;

    /// <summary>The reader's side panes (search, bookmarks, the acts tree): their default width in canvas units
    /// (320 px at 100 % in the desktop arrangement) and the most of the reader each may take.</summary>
    public const float DesktopPaneWidth = 800;
    public const float DesktopPaneMaxShare = 0.4f;
    public const float NarrowPaneWidth = 520;
    /// <summary>A phone-width reader keeps the wider share: at 40 % the search pane's option labels are cut.</summary>
    public const float NarrowPaneMaxShare = 0.45f;

    /// <summary>The user's text size: a factor on every measure of the desktop arrangement, in steps.</summary>
    public const float MinTextSize = 0.8f;
    public const float MaxTextSize = 1.6f;
    public const float TextSizeStep = 0.1f;

    /// <summary>
    /// A window gets the desktop arrangement when it is wide enough in logical pixels and not taller than
    /// wide: a portrait window reads best as the reference's column.
    /// </summary>
    public static bool IsDesktop(Vector2 screen, float monitorScale) =>
        screen.X / MathF.Max(0.5f, monitorScale) >= DesktopMinWidth && screen.X >= screen.Y;

    /// <summary>Screen pixels per canvas unit of the desktop arrangement.</summary>
    public static float DesktopScale(float monitorScale, float textSize) =>
        DesktopPixelsPerUnit * MathF.Max(0.5f, monitorScale) * ClampTextSize(textSize);

    public static float ClampTextSize(float textSize) =>
        float.IsFinite(textSize) ? Math.Clamp(textSize, MinTextSize, MaxTextSize) : 1;

    /// <summary>The widest a screen's column gets, canvas units: the reference's width when narrow, the whole content area when wide.</summary>
    public static float ColumnWidth(bool desktop) => desktop ? float.PositiveInfinity : Theme.ColumnWidth;
}
