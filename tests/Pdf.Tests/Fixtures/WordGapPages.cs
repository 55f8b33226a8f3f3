using System.Globalization;

namespace BuildingActs.Pdf.Tests.Fixtures;

/// <summary>Pages drawn as TeX, groff and Ghostscript draw them: words placed apart with no space
/// character between, in a font subset without a space (/F3), and accents set as characters of
/// their own over the letter.</summary>
internal static class WordGapPages
{
    public const float Size = 12;

    /// <summary>The word gap drawn, 0.13 em: apart on the page, yet PDFium, which breaks words
    /// placed apart from about 0.15 em, runs them together.</summary>
    public const float Gap = 0.13f * Size;

    public static float BudowlaneLeft => 72 + HandPdf.Width("Prawo", Size) + Gap;

    private static readonly Lazy<byte[]> s_apart = new(() => HandPdf.Build(
        // Words moved to their place in one text object, as a justified line is set.
        $"BT /F3 {Size} Tf 72 770 Td (Prawo) Tj {N(HandPdf.Width("Prawo", Size) + Gap)} 0 Td (budowlane) Tj ET\n" +
        // Two text objects, each placed on its own.
        $"BT /F3 {Size} Tf 72 750 Td (LIPIEC) Tj ET BT /F3 {Size} Tf {N(72 + HandPdf.Width("LIPIEC", Size) + Gap)} 750 Td (2009) Tj ET\n" +
        // The second word right after the first, its baseline 8 points (0.67 em) lower.
        $"BT /F3 {Size} Tf 72 730 Td (nowy) Tj {N(HandPdf.Width("nowy", Size))} -8 Td (obiekt) Tj ET\n" +
        // What stays one word: letters placed one by one 0.02 em apart, and a superscript.
        $"BT /F3 {Size} Tf 72 700 Td [(b) -20 (u) -20 (d) -20 (y) -20 (n) -20 (e) -20 (k)] TJ ET\n" +
        $"BT /F3 {Size} Tf 200 700 Td (m) Tj {N(HandPdf.Width("m", Size))} 4 Td /F3 8 Tf (2) Tj ET\n"));

    /// <summary>"Garc´ıa" set as TeX sets accents: the spacing acute (code 180), a move back, then
    /// the letter under it (a dotless i, code 128); and "Jose´", the acute set after its letter and
    /// moved back over it. Each acute is centred over its letter.</summary>
    private static readonly Lazy<byte[]> s_accents = new(() => HandPdf.Build(
        $"BT /F3 {Size} Tf 72 770 Td [(Jose) {N(333 + (556 - 333) / 2f)} (\\264) {N(-(556 - 333) / 2f - 278)} " +
        $"(Garc) {N((333 - 278) / 2f)} (\\264) {N(333 - (333 - 278) / 2f)} (\\200a)] TJ ET\n"));

    public static byte[] Apart => s_apart.Value;

    public static byte[] Accents => s_accents.Value;

    private static string N(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
