using BuildingActs.Engine;
using BuildingActs.Pdf;

namespace BuildingActs.Scenes;

/// <summary>
/// How the reader shows pages at night, whichever the interface's palette: light ink on dark paper
/// (pictures keep their colours), and hit and selection paints that stand out on the dark paper.
/// </summary>
public static class NightPages
{
    public static readonly Color Paper = Color.FromHex(0x16191E);
    public static readonly Color Ink = Color.FromHex(0xDDE2E8);
    public static readonly PageColours Colours = new(Paper, Ink);
    public static readonly Color Highlight = Color.FromHex(0xE8B530, 0.4f);
    public static readonly Color CurrentHighlight = Color.FromHex(0xFF7A00, 0.6f);
    public static readonly Color Selection = Color.FromHex(0x5B9BFF, 0.45f);

    /// <summary>The viewer's look in a palette, with the pages' paints for night when asked.</summary>
    public static PdfViewerLook Look(Palette palette, bool night)
    {
        var look = ReaderScreen.ViewerLook(palette);
        return night
            ? look with { Page = Paper, Highlight = Highlight, CurrentHighlight = CurrentHighlight, Selection = Selection, DarkPages = true }
            : look;
    }
}
