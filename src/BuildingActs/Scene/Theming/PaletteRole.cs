using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>What a colour is for. Graphics are bound to a role, so a change of palette recolours them.</summary>
public enum PaletteRole
{
    Background,
    Surface,
    /// <summary>The title and bottom bars, and buttons that read as part of them.</summary>
    Bar,
    /// <summary>Text and icons on the bars.</summary>
    OnBar,
    /// <summary>The app's colour for text and icons on surfaces: row numbers, chosen tabs, links.</summary>
    Primary,
    /// <summary>A pale wash of the primary colour: chips, hovered rows, light buttons.</summary>
    PrimaryLight,
    Accent,
    Text,
    TextMuted,
    Divider,
    /// <summary>The tree guides of the specialities list.</summary>
    Guide,
    Focus,
    Backdrop,
    /// <summary>Behind the pages of an act.</summary>
    PageBackground,
    PageShadow,
    /// <summary>Side panels beside the pages (bookmarks, search results).</summary>
    Panel,
    /// <summary>What went wrong: a field's outline and message.</summary>
    Error,
}

/// <summary>A role with an opacity: how a graphic's colour is given, read from whichever palette is current.</summary>
public readonly record struct Tone(PaletteRole Role, float Alpha = 1)
{
    public Tone WithAlpha(float alpha) => this with { Alpha = alpha };

    public Color In(Palette palette)
    {
        var c = palette[Role];
        return c with { A = c.A * Alpha };
    }
}
