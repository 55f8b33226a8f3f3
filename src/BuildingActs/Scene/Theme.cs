using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>The one look of every screen: colours, sizes (canvas units, 1080 wide) and fonts.</summary>
public static class Theme
{
    public static readonly Color Background = Color.FromHex(0xF2F4F7);
    public static readonly Color Surface = Color.White;
    public static readonly Color Primary = Color.FromHex(0x1F3A5F);
    public static readonly Color PrimaryLight = Color.FromHex(0xE3EAF3);
    public static readonly Color Accent = Color.FromHex(0xE8A317);
    public static readonly Color Text = Color.FromHex(0x1C2430);
    public static readonly Color TextMuted = Color.FromHex(0x5E6B7A);
    public static readonly Color Divider = Color.FromHex(0xDCE1E8);
    public static readonly Color OnPrimary = Color.White;
    public static readonly Color Backdrop = Color.FromHex(0x0B1420);
    /// <summary>Behind the pages of an act.</summary>
    public static readonly Color PageBackground = Color.FromHex(0xE6E9EE);
    public static readonly Color PageShadow = new(0.05f, 0.09f, 0.15f, 0.16f);
    /// <summary>Side panels beside the pages (bookmarks, search results).</summary>
    public static readonly Color Panel = Color.FromHex(0xF7F8FA);
    /// <summary>Painted over search hits on a page: the primary colour, see-through.</summary>
    public static readonly Color Highlight = Primary with { A = 0.3f };
    /// <summary>Painted over selected text on a page: a clear blue, see-through, unlike the hits.</summary>
    public static readonly Color Selection = Color.FromHex(0x2F6FD0, 0.3f);

    public const float TitleBarHeight = 170;
    public const float TitleSize = 56;
    public const float RowTitleSize = 40;
    public const float RowNumberSize = 42;
    public const float RowMinHeight = 150;
    public const float Margin = 36;
    public const float Radius = 24;
    public const float BottomBarHeight = 170;

    /// <summary>Row titles stay at least this many screen pixels high in a low or wide window: the canvases' scale floor.</summary>
    public const float MinRowTextPixels = 14;
    public const float MinCanvasScale = MinRowTextPixels / RowTitleSize;

    /// <summary>The widest a screen's column of rows and bars gets in the narrow arrangement, in canvas units;
    /// wider windows of that arrangement centre it (the desktop one spans the window, see LayoutMetrics).</summary>
    public const float ColumnWidth = 1080;

    public const string RegularFont = "Fonts/NotoSans-Regular";
    public const string BoldFont = "Fonts/NotoSans-Bold";
}
