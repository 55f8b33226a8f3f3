namespace BuildingActs.Pdf.Tests.Fixtures;

/// <summary>A page whose text is not a plain run of letters: glyphs without Unicode values, a
/// word broken by a line-end hyphen, a line set past the page's right edge.</summary>
internal static class MarkedPages
{
    /// <summary>Where "budowa" starts on the first line: after five boxes 7.2 points wide.</summary>
    public const float BudowaLeft = 72 + 5 * 7.2f;

    public const float HyphenLine = 740, NextLine = 726;

    private static readonly Lazy<byte[]> s_page = new(() => HandPdf.Build(
        HandPdf.LineWithUnmapped(72, 770, "#####budowa Przed ## budowa obiektu#budowa") +
        HandPdf.Line(72, HyphenLine, "Plan jest ak-") +
        HandPdf.Line(72, NextLine, "tualizowana co roku, budowa-") +
        HandPdf.Line(72, 712, "nie; dwa-trzy.") +
        HandPdf.Line(HandPdf.PageWidth + 40, 690, "ukryte budowa")));

    public static byte[] Page => s_page.Value;
}
