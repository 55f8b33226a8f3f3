namespace BuildingActs.Pdf.Tests.Fixtures;

/// <summary>Two pages set as an act is: a page number alone at the foot (written first, as the
/// library's typesetter does), a left column with a paragraph of full lines, a word broken by a
/// line-end hyphen and numbered points, then a right column read after it; the paragraph at the
/// right column's end goes on at the top of the second page.</summary>
internal static class ColumnPages
{
    public const float Left = 72, Right = 330, Top = 770, Leading = 14;

    public static float LineY(int line) => Top - line * Leading;

    public static readonly string[] LeftColumn =
    [
        "Art. 1. Odleglosc tego budynku od",
        "granicy dzialki nie moze byc nigdy",
        "mniejsza niz 12,0 m. Plan jest ak-",
        "tualizowana co roku.",
        "1) pierwszy punkt;",
        "2) drugi punkt.",
    ];

    public static readonly string[] RightColumn =
    [
        "Kolumna druga: tekst, ktory",
        "czytany jest po pierwszej i",
    ];

    public static readonly string[] SecondPage =
    [
        "ciagnie sie na drugiej stronie.",
        "Art. 2. Nastepny przepis.",
    ];

    /// <summary>Both pages' text as it is copied whole.</summary>
    public const string WholeText =
        "Art. 1. Odleglosc tego budynku od granicy dzialki nie moze byc nigdy mniejsza niz 12,0 m. Plan jest aktualizowana co roku.\n" +
        "1) pierwszy punkt;\n2) drugi punkt.\n" +
        "Kolumna druga: tekst, ktory czytany jest po pierwszej i ciagnie sie na drugiej stronie.\n" +
        "Art. 2. Nastepny przepis.";

    private static readonly Lazy<byte[]> s_pdf = new(() => HandPdf.Build(Page(1, LeftColumn, RightColumn), Page(2, SecondPage, [])));

    public static byte[] Pdf => s_pdf.Value;

    private static string Page(int number, string[] left, string[] right)
    {
        var content = HandPdf.Line(HandPdf.PageWidth / 2 - 12, 40, $"- {number} -");
        for (int i = 0; i < left.Length; i++) content += HandPdf.Line(Left, LineY(i), left[i]);
        for (int i = 0; i < right.Length; i++) content += HandPdf.Line(Right, LineY(i), right[i]);
        return content;
    }
}
