using BuildingActs.Pdf;

namespace BuildingActs.Tests.Viewer;

/// <summary>The outline built from an act's text, as PDFium gives it (lines ended by "\r\n", the
/// page number on the first line): parts with their titles, and the articles or paragraphs under them.</summary>
public sealed class OutlineBuilderTests
{
    private static string Page(params string[] lines) => string.Join("\r\n", lines);

    /// <summary>One line an entry, "title @page", indented two spaces a level.</summary>
    private static string Shape(IReadOnlyList<PdfOutlineEntry> outline)
    {
        var lines = new List<string>();
        void Walk(IReadOnlyList<PdfOutlineEntry> entries, int depth)
        {
            foreach (var e in entries)
            {
                lines.Add($"{new string(' ', 2 * depth)}{e.Title} @{e.PageIndex}");
                Walk(e.Children, depth + 1);
            }
        }
        Walk(outline, 0);
        return string.Join("\n", lines);
    }

    public static TheoryData<string, string[], string> Acts => new()
    {
        {
            // Titles on the next line, or on the heading's own; a heading closing a page takes the
            // next page's first line with letters; references and look-alike words are no headings.
            "statute",
            [
                Page("– 1 –", "Rozdział 1.", "Przepisy ogólne", "Art. 1. Ustawa określa zasady, o których mowa w art. 29 ust. 2.",
                    "art. 29. Minister określi wymagania.", "Działka budowlana ma dostęp do drogi.", "Art. 2. 1. Do robót", "Rozdział 2."),
                Page("– 2 –", "Przepisy końcowe", "Art. 2a. Ustawa wchodzi w życie.", "Rozdział 3 Zmiany w przepisach", "Art. 3. Uchyla się.",
                    "Rozdział 2 stosuje się odpowiednio."),
            ],
            "Rozdział 1. Przepisy ogólne @0\n  Art. 1. @0\n  Art. 2. @0\nRozdział 2. Przepisy końcowe @0\n  Art. 2a. @1\n" +
            "Rozdział 3 Zmiany w przepisach @1\n  Art. 3. @1"
        },
        {
            // Divisions hold chapters, chapters subchapters; articles go under the deepest part open.
            "code",
            [
                Page("DZIAŁ I", "PRZEPISY OGÓLNE", "Art. 1. Kodeks reguluje.", "Rozdział 1", "Zakres", "Art. 2. Stosuje się.",
                    "Oddział 1", "Art. 3. Inne.", "Rozdział 2", "Art. 4. Dalsze."),
                Page("DZIAŁ II", "Rozdział 1", "Skutki", "Art. 5. Koniec."),
            ],
            "DZIAŁ I PRZEPISY OGÓLNE @0\n  Art. 1. @0\n  Rozdział 1 Zakres @0\n    Art. 2. @0\n    Oddział 1 @0\n      Art. 3. @0\n" +
            "  Rozdział 2 @0\n    Art. 4. @0\nDZIAŁ II @1\n  Rozdział 1 Skutki @1\n    Art. 5. @1"
        },
        {
            // A regulation of paragraphs, the first before any chapter; Roman chapter numbers.
            "regulation",
            [
                Page("§ 1. Rozporządzenie określa warunki.", "Rozdział II", "Wymagania", "§ 2. 1. Budynek", "2. Dach."),
                Page("– 2 –", "§ 2a. Schody.", "ROZDZIAŁ III. PRZEPISY KOŃCOWE", "§ 3. Wchodzi w życie."),
            ],
            "§ 1. @0\nRozdział II Wymagania @0\n  § 2. @0\n  § 2a. @1\nROZDZIAŁ III. PRZEPISY KOŃCOWE @1\n  § 3. @1"
        },
        {
            "no headings",
            [Page("– 1 –", "Zarządzenie porządkowe", "Ustala się godziny pracy."), ""],
            ""
        },
    };

    [Theory]
    [MemberData(nameof(Acts))]
    public void The_outline_holds_the_acts_parts_and_their_articles_with_their_pages(string act, string[] pages, string expected)
    {
        _ = act;
        Assert.Equal(expected, Shape(OutlineBuilder.Build(pages)));
    }

    [Fact]
    public void A_title_running_on_is_cut()
    {
        var outline = OutlineBuilder.Build([Page("Rozdział 1", new string('A', 5000))]);
        Assert.InRange(outline[0].Title.Length, 20, 200);
        Assert.EndsWith("…", outline[0].Title);
    }
}
