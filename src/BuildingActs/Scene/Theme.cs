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

    // Roles seen through: the shades the screens lay over or under their content.
    /// <summary>The main screen's mode pills on the bar.</summary>
    public static readonly Tone PillGround = OnBar.WithAlpha(0.12f);
    /// <summary>The menu head's line under the app's name.</summary>
    public static readonly Tone OnBarSoft = OnBar.WithAlpha(0.8f);
    /// <summary>The backdrop under the information popup.</summary>
    public static readonly Tone PopupDim = Backdrop.WithAlpha(0.55f);
    /// <summary>The veil over the screens while loading.</summary>
    public static readonly Tone LoadingVeil = Surface.WithAlpha(0.85f);
    /// <summary>The burst where a tap lands.</summary>
    public static readonly Tone TapBurst = Accent.WithAlpha(0.7f);
    /// <summary>The search row the reader shows.</summary>
    public static readonly Tone RowHighlight = Accent.WithAlpha(0.28f);
    /// <summary>A full-text page row's page mark.</summary>
    public static readonly Tone PageMark = Primary.WithAlpha(0.55f);

    /// <summary>Paint of an area that only takes hits: a title to click, a round button's ground.</summary>
    public static readonly Color Invisible = Color.Clear;
    /// <summary>The tint that leaves a graphic as drawn.</summary>
    public static readonly Color Untinted = Color.White;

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
    /// <summary>Addresses, progress lines, a full-text page's line and fragment, the go-to box's message.</summary>
    public const float LabelSize = 36;
    /// <summary>Subtitles, captions and notes.</summary>
    public const float CaptionSize = 34;
    /// <summary>The information popup's title.</summary>
    public const float PopupTitleSize = 52;
    /// <summary>"Ładowanie…" over the screens.</summary>
    public const float LoadingSize = 48;
    /// <summary>The main screen's chosen search mode; the other one is in <see cref="RowTitleSize"/>.</summary>
    public const float ChosenModeSize = 47;
    /// <summary>A popup's message, the go-to box's entry, the search box's placeholder.</summary>
    public const float MessageSize = 42;
    /// <summary>The reader's search pane: the entry and "Brak wyników.".</summary>
    public const float PaneTextSize = 40;
    /// <summary>The placeholders of the reader's fields.</summary>
    public const float PaneHintSize = 38;
    /// <summary>Pills' labels: the diagnostic buttons.</summary>
    public const float PillLabelSize = 32;
    /// <summary>Small lines under a field or a number: a search's error, a full-text act's page count.</summary>
    public const float NoteSize = 30;
    /// <summary>The search pane's option toggles.</summary>
    public const float OptionLabelSize = 28;
    /// <summary>What of a full-text query was left out, under its box.</summary>
    public const float QueryNoteSize = 24;

    /// <summary>Where a bar's title or a menu row's text starts: past the back button or the row's icon.</summary>
    public const float TextIndent = 170;
    public const float MenuRowHeight = 150;
    public const float BackButtonSide = 130;
    /// <summary>An icon button in a bar or a field: the menu's close, the search box's magnifier.</summary>
    public const float IconButtonSide = 110;

    // The spacing and the sizes of controls the screens share, canvas units.
    /// <summary>A control's inset from its bar's or pane's edge (the back button, the star, the reader's fields), a card's text from its top.</summary>
    public const float Inset = 20;
    /// <summary>Between the rows of a list.</summary>
    public const float RowGap = 16;
    /// <summary>The rule under a bar or a tool row, and the thinner one between menu rows.</summary>
    public const float BarRuleThickness = 3;
    public const float RowRuleThickness = 2;
    /// <summary>A bar's first button where the title follows it further in (the menu button, the about screen's back).</summary>
    public const float BarButtonX = 80;
    public const float TitleAfterButton = 240;
    /// <summary>The search box on a bar's colour (main and full-text screens): its height and its top in the search area.</summary>
    public const float SearchBoxHeight = 130;
    public const float SearchBoxTop = 10;
    /// <summary>The reader's fields and tool buttons; their ends are round.</summary>
    public const float ReaderFieldHeight = 110;
    /// <summary>Where a reader field's text starts.</summary>
    public const float FieldTextInset = 36;
    /// <summary>The go button at a reader field's end, placed by its right edge.</summary>
    public const float FieldButtonSide = 96;
    public const float FieldButtonRight = 60;
    /// <summary>The main screen's mode toggles and full-text button.</summary>
    public const float PillHeight = 100;
    /// <summary>A menu row's icon, and a speciality row's expand marker.</summary>
    public const float MenuIconSide = 72;
    public const float MenuIconX = 60;
    /// <summary>An about link's icon and the popup's.</summary>
    public const float LinkIconSide = 80;
    /// <summary>The width row templates are built at, before the list lays them out.</summary>
    public const float RowTemplateWidth = 1000;
    /// <summary>Above and below a row's wrapped title; a speciality row's name gets the smaller one.</summary>
    public const float RowPadding = 56;
    public const float SpecialityRowPadding = 40;
    /// <summary>A list's empty message, centred under its top.</summary>
    public const float NoDataWidth = 1000;
    public const float NoDataHeight = 160;
    public const float NoDataTop = 80;

    /// <summary>Row titles stay at least this many screen pixels high in a low or wide window: the canvases' scale floor.</summary>
    public const float MinRowTextPixels = 14;
    public const float MinCanvasScale = MinRowTextPixels / RowTitleSize;

    /// <summary>The widest a screen's column of rows and bars gets in the narrow arrangement, in canvas units;
    /// wider windows of that arrangement centre it (the desktop one spans the window, see LayoutMetrics).</summary>
    public const float ColumnWidth = 1080;

    public const string RegularFont = "Fonts/NotoSans-Regular";
    public const string BoldFont = "Fonts/NotoSans-Bold";
}
