using Xunit;

namespace BuildingActs.Tests.Viewer;

public class ReferenceRecogniserTests
{
    // Sentence; the reference's text; unit ("art", "§", or "" within the provision), number, ust., pkt.
    [Theory]
    [InlineData("Przepisów art. 29 nie stosuje się do robót", "art. 29", "art", "29", null, null)]
    [InlineData("o których mowa w art. 4 ust. 2, wymaga", "art. 4 ust. 2", "art", "4", "2", null)]
    [InlineData("z zastrzeżeniem art. 29 ust. 1 pkt 2 lit. a) oraz", "art. 29 ust. 1 pkt 2 lit. a)", "art", "29", "1", "2")]
    [InlineData("Do budynków, o których mowa w § 3, stosuje się", "§ 3", "§", "3", null, null)]
    [InlineData("Wymagania określone w § 12 ust. 2 dotyczą", "§ 12 ust. 2", "§", "12", "2", null)]
    [InlineData("w terminie, o którym mowa w ust. 2, organ", "ust. 2", "", null, "2", null)]
    [InlineData("w przypadkach, o których mowa w pkt 3, zgłoszenia", "pkt 3", "", null, null, "3")]
    [InlineData("Przepisy art. 5–7 stosuje się odpowiednio", "art. 5–7", "art", "5", null, null)]
    [InlineData("o którym mowa w art. 30a ust. 1–3 oraz", "art. 30a ust. 1–3", "art", "30a", "1", null)]
    [InlineData("o którym mowa w art.\r\n29 ust. 1", "art.\r\n29 ust. 1", "art", "29", "1", null)]
    [InlineData("Art. 5 stosuje się odpowiednio.", "Art. 5", "art", "5", null, null)]
    public void FindsTheReferenceAndWhereItLeads(string sentence, string reference, string unit, string? number, string? subsection, string? point)
    {
        var found = Assert.Single(ReferenceRecogniser.Find(sentence));
        Assert.Equal(reference, sentence.Substring(found.Start, found.Length));
        var target = found.Target;
        Assert.Equal(unit switch { "art" => ArticleUnit.Article, "§" => ArticleUnit.Paragraph, _ => (ArticleUnit?)null }, target.Unit);
        Assert.Equal(number, target.Number);
        Assert.Equal(subsection, target.Subsection);
        Assert.Equal(point, target.Point);
        Assert.Null(target.Act);
    }

    [Theory]
    [InlineData("Start. 5 pomiarów")]                                // "art." inside a word
    [InlineData("kart. 12 formularza")]
    [InlineData("Dz. U. z 2023 r. poz. 682")]                       // a year and a position, no provision
    [InlineData("zmienionej w ust. 2019 r. ustawą")]                // a year that looks like a number
    [InlineData("Art. 5. 1. Budowę prowadzi się")]                  // the article's own heading
    [InlineData("Tekst\r\n§ 3. Wymagania ogólne")]                 // a paragraph's heading
    [InlineData("na podstawie art. 3 ustawy określa się")]          // an act named only by its type
    [InlineData("apkt 3 i pkt.")]
    public void FindsNoReference(string sentence) => Assert.Empty(ReferenceRecogniser.Find(sentence));

    [Theory]
    [InlineData("zgodnie z art. 29 ustawy z dnia 7 lipca 1994 r. – Prawo budowlane (Dz. U. z 2024 r. poz. 725)",
        "art. 29 ustawy z dnia 7 lipca 1994 r. – Prawo budowlane", "29", 1994, 7, 7, "prawo budowlane")]
    [InlineData("w rozumieniu ustawy z dnia 23 lipca 2003 r. o ochronie zabytków i opiece nad zabytkami (Dz. U.",
        "ustawy z dnia 23 lipca 2003 r. o ochronie zabytków i opiece nad zabytkami", null, 2003, 7, 23, "o ochronie zabytków i opiece nad zabytkami")]
    [InlineData("art. 5 ust. 1 ustawy z dnia 14 czerwca 1960 r. –\r\nKodeks postępowania administracyjnego; ",
        "art. 5 ust. 1 ustawy z dnia 14 czerwca 1960 r. –\r\nKodeks postępowania administracyjnego", "5", 1960, 6, 14, "kodeks postępowania administracyjnego")]
    [InlineData("przepisy rozporządzenia Ministra Infrastruktury z dnia 12 kwietnia 2002 r. w sprawie warunków technicznych, jakim",
        "rozporządzenia Ministra Infrastruktury z dnia 12 kwietnia 2002 r. w sprawie warunków technicznych", null, 2002, 4, 12, "w sprawie warunków technicznych")]
    [InlineData("ustawy z dnia 7 lipca 1994 r. – Prawo budowlane oraz art. 5",
        "ustawy z dnia 7 lipca 1994 r. – Prawo budowlane oraz", null, 1994, 7, 7, "prawo budowlane oraz")]
    public void FindsAnotherActByDateAndTitle(string sentence, string reference, string? article, int year, int month, int day, string words)
    {
        var found = ReferenceRecogniser.Find(sentence)[0];
        Assert.Equal(reference, sentence.Substring(found.Start, found.Length));
        Assert.Equal(article, found.Target.Number);
        Assert.Equal(new ActMention(new DateOnly(year, month, day), words), found.Target.Act);
    }

    [Fact]
    public void FindsEveryReferenceOfAPageInOrder()
    {
        const string page = "Art. 3. 1. W przypadku, o którym mowa w ust. 2, stosuje się art. 29 ustawy z dnia 7 lipca 1994 r. – Prawo budowlane.\r\n"
            + "2. Przepisy § 4 i pkt 2 stosuje się; zob. ustawą z dnia 31 lutego 2003 r. o niczym.";
        var found = ReferenceRecogniser.Find(page);
        Assert.Equal(["ust. 2", "art. 29 ustawy z dnia 7 lipca 1994 r. – Prawo budowlane", "§ 4", "pkt 2"],
            found.Select(r => page.Substring(r.Start, r.Length)));
    }

    [Theory]
    [InlineData("przepisy ustawy z dnia 7 lipca 1994 r. – Prawo budowlane oraz ustawy z dnia 23 lipca 2003 r. o ochronie zabytków (Dz. U.",
        "ustawy z dnia 7 lipca 1994 r. – Prawo budowlane oraz", "ustawy z dnia 23 lipca 2003 r. o ochronie zabytków")]
    [InlineData("art. 5 ustawy z dnia 7 lipca 1994 r. – Prawo budowlane i rozporządzenia Ministra Infrastruktury z dnia 12 kwietnia 2002 r. w sprawie warunków;",
        "art. 5 ustawy z dnia 7 lipca 1994 r. – Prawo budowlane i", "rozporządzenia Ministra Infrastruktury z dnia 12 kwietnia 2002 r. w sprawie warunków")]
    public void A_title_ends_where_the_next_act_is_named_and_that_act_is_found_too(string sentence, string first, string second)
    {
        var found = ReferenceRecogniser.Find(sentence);
        Assert.Equal([first, second], found.Select(r => sentence.Substring(r.Start, r.Length)));
        Assert.All(found, r => Assert.NotNull(r.Target.Act));
    }
}

/// <summary>A reference made a link ends with the title of the act the library has, not with the
/// words the sentence runs on with after it.</summary>
public class ReferenceLinkSourceTests
{
    private static readonly ReferenceLinkSource Source = new(() => new ActTitleMatcher(
    [
        new("dokumenty/12.pdf", "12. Ustawa z dnia 7 lipca 1994 r. – Prawo budowlane"),
        new("dokumenty/12a.pdf", "12a. Ustawa z dnia 13 lutego 2020 r. o zmianie ustawy – Prawo budowlane oraz niektórych innych ustaw"),
        new("dokumenty/10.pdf", "10. Ustawa z dnia 14 czerwca 1960 r. – Kodeks postępowania administracyjnego"),
    ]), () => "dokumenty/1.pdf");

    [Theory]
    [InlineData("ustawy z dnia 7 lipca 1994 r. – Prawo budowlane oraz art. 5", "ustawy z dnia 7 lipca 1994 r. – Prawo budowlane")]
    [InlineData("art. 29 ustawy z dnia 7 lipca 1994 r. – Prawo budowlane stosuje się odpowiednio.", "art. 29 ustawy z dnia 7 lipca 1994 r. – Prawo budowlane")]
    [InlineData("art. 5 ust. 1 ustawy z dnia 14 czerwca 1960 r. –\r\nKodeks postępowania administracyjnego w sprawach", "art. 5 ust. 1 ustawy z dnia 14 czerwca 1960 r. –\r\nKodeks postępowania administracyjnego")]
    // The longer title the library has wins, and its words are all the link's.
    [InlineData("ustawy z dnia 13 lutego 2020 r. o zmianie ustawy – Prawo budowlane oraz niektórych innych ustaw (Dz. U.", "ustawy z dnia 13 lutego 2020 r. o zmianie ustawy – Prawo budowlane oraz niektórych innych ustaw")]
    [InlineData("w art. 4 ust. 2 oraz dalej", "art. 4 ust. 2")]
    public void The_link_spans_the_reference_up_to_the_last_word_of_the_act_s_title(string sentence, string link)
    {
        // The document plays no part in finding a page's links.
        var found = Source.Find(null!, 0, sentence)[0];
        Assert.Equal(link, sentence.Substring(found.Start, found.Length));
    }
}

public class ActTitleMatcherTests
{
    private static readonly ActTitleMatcher Library = new(
    [
        new("dokumenty/12.pdf", "12. Ustawa z dnia 7 lipca 1994 r. – Prawo budowlane"),
        new("dokumenty/12a.pdf", "12a. Ustawa z dnia 13 lutego 2020 r. o zmianie ustawy – Prawo budowlane oraz niektórych innych ustaw"),
        new("dokumenty/5.pdf", "5. Ustawa z dnia 23 lipca 2003 r. o ochronie zabytków i opiece nad zabytkami"),
        new("dokumenty/45.pdf", "45. Rozporządzenie Ministra Infrastruktury z dnia 12 kwietnia 2002 r. w sprawie warunków technicznych, jakim powinny odpowiadać budynki i ich usytuowanie"),
        new("dokumenty/140.pdf", "140. ŻURAWIE WIEŻOWE – WYMAGANIA BHP"),
    ]);

    [Theory]
    [InlineData("art. 29 ustawy z dnia 7 lipca 1994 r. – Prawo budowlane (Dz. U.", "dokumenty/12.pdf")]
    [InlineData("ustawy z dnia 13 lutego 2020 r. o zmianie ustawy – Prawo budowlane oraz niektórych innych ustaw (Dz. U.", "dokumenty/12a.pdf")]
    [InlineData("w ustawie z dnia 23 lipca 2003 r. o ochronie zabytków i opiece nad zabytkami;", "dokumenty/5.pdf")]
    [InlineData("rozporządzenia Ministra Infrastruktury z dnia 12 kwietnia 2002 r. w sprawie warunków technicznych, jakim", "dokumenty/45.pdf")]
    [InlineData("ustawy z dnia 7 lipca 1995 r. – Prawo budowlane", null)]           // another date
    [InlineData("ustawy z dnia 7 lipca 1994 r. – Prawo wodne", null)]              // another title
    [InlineData("Załącznik do ustawy z dnia 7 lipca 1994 r.\r\nWYMAGANIA SZCZEGÓŁOWE", null)]
    public void MatchesByDateAndTitleWords(string sentence, string? path)
    {
        var mention = ReferenceRecogniser.Find(sentence).First(r => r.Target.Act is not null).Target.Act!;
        Assert.Equal(path, Library.Match(mention)?.Path);
    }
}
