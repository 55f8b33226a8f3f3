using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>The one look of every screen: the palette roles, sizes (canvas units, 1080 wide) and fonts.</summary>
public static class Theme
{
    // The roles a screen's graphics are bound to; the colours themselves are the palette's (see Palette).
    public static readonly Tone Background = new(PaletteRole.Background);
    public static readonly Tone Surface = new(PaletteRole.Surface);
    public static readonly Tone Bar = new(PaletteRole.Bar);
    public static readonly Tone OnBar = new(PaletteRole.OnBar);
    public static readonly Tone Primary = new(PaletteRole.Primary);
    public static readonly Tone PrimaryLight = new(PaletteRole.PrimaryLight);
    public static readonly Tone Accent = new(PaletteRole.Accent);
    public static readonly Tone Text = new(PaletteRole.Text);
    public static readonly Tone TextMuted = new(PaletteRole.TextMuted);
    public static readonly Tone Divider = new(PaletteRole.Divider);
    public static readonly Tone Guide = new(PaletteRole.Guide);
    public static readonly Tone Backdrop = new(PaletteRole.Backdrop);
    public static readonly Tone Panel = new(PaletteRole.Panel);

    public const float TitleBarHeight = 170;
    public const float TitleSize = 56;
    public const float RowTitleSize = 40;
    public const float RowNumberSize = 42;
    public const float RowMinHeight = 150;
    public const float Margin = 36;
    public const float Radius = 24;
    public const float BottomBarHeight = 170;
    /// <summary>The reader's title bar: room for the act's number over two lines of its title.</summary>
    public const float ReaderBarHeight = TitleBarHeight + 30;

    // The text sizes the screens share, canvas units.
    /// <summary>The app's name, in the menu's head and on the about card.</summary>
    public const float BrandSize = 60;
    /// <summary>A list screen's title under its subtitle.</summary>
    public const float HeadingSize = 48;
    /// <summary>Menu rows, fields, a list's empty message.</summary>
    public const float BodySize = 44;
    /// <summary>The reader's title and number, a version line.</summary>
    public const float DetailSize = 38;
    public const float LabelSize = 36;
    /// <summary>Subtitles, captions and notes.</summary>
    public const float CaptionSize = 34;

    /// <summary>Where a bar's title or a menu row's text starts: past the back button or the row's icon.</summary>
    public const float TextIndent = 170;
    public const float MenuRowHeight = 150;
    public const float BackButtonSide = 130;
    /// <summary>An icon button in a bar or a field: the menu's close, the search box's magnifier.</summary>
    public const float IconButtonSide = 110;

    /// <summary>Row titles stay at least this many screen pixels high in a low or wide window: the canvases' scale floor.</summary>
    public const float MinRowTextPixels = 14;
    public const float MinCanvasScale = MinRowTextPixels / RowTitleSize;

    /// <summary>The widest a screen's column of rows and bars gets in the narrow arrangement, in canvas units;
    /// wider windows of that arrangement centre it (the desktop one spans the window, see LayoutMetrics).</summary>
    public const float ColumnWidth = 1080;

    public const string RegularFont = "Fonts/NotoSans-Regular";
    public const string BoldFont = "Fonts/NotoSans-Bold";
}
