using BuildingActs.LibraryGenerator.Pdf;

namespace BuildingActs.LibraryGenerator.Text;

/// <summary>
/// An act whose articles do little but cite: every sentence a run of references of each kind the
/// reader links ("art. 4", "art. 4 ust. 2", "§ 3", "ust. 2", "pkt 3", ranges "art. 5–7", "§ 8
/// ust. 1 pkt 2 lit. a)") and, every few, another act by its type, date and title, so a full page
/// holds several hundred. Deterministic: the same act every time.
/// </summary>
public static class DenseReferenceAct
{
    public const string Title = "Ustawa z dnia 2 lutego 2025 r. o odesłaniach";

    /// <summary>Acts the sentences cite by date and title, as a library's catalogue titles them.</summary>
    public static readonly IReadOnlyList<string> CitedTitles =
    [
        "Ustawa z dnia 7 lipca 1994 r. – Prawo budowlane",
        "Ustawa z dnia 27 marca 2003 r. o planowaniu i zagospodarowaniu przestrzennym",
        "Ustawa z dnia 23 lipca 2003 r. o ochronie zabytków i opiece nad zabytkami",
        "Ustawa z dnia 14 czerwca 1960 r. – Kodeks postępowania administracyjnego",
    ];

    // The act mentions as a sentence puts them, in the genitive; the last is one the library lacks.
    private static readonly string[] s_mentions =
    [
        "ustawy z dnia 7 lipca 1994 r. – Prawo budowlane",
        "ustawy z dnia 27 marca 2003 r. o planowaniu i zagospodarowaniu przestrzennym",
        "ustawy z dnia 23 lipca 2003 r. o ochronie zabytków i opiece nad zabytkami",
        "ustawy z dnia 14 czerwca 1960 r. – Kodeks postępowania administracyjnego",
        "ustawy z dnia 3 marca 1999 r. o sprawach nieznanych",
    ];

    public static WrittenAct Write(int articles = 12) => ActPdfWriter.Write(Compose(articles), Title, "dense-references");

    public static ActText Compose(int articles)
    {
        var chapter = new List<Article>();
        int n = 0;
        for (int a = 1; a <= articles; a++)
        {
            var provisions = new List<Provision>();
            for (int p = 0; p < 3; p++)
                provisions.Add(new Provision(Sentence(ref n, 32), []));
            chapter.Add(new Article(a, provisions));
        }
        var title = new TitleBlock("USTAWA", null, "z dnia 2 lutego 2025 r.", "o odesłaniach");
        return new ActText(title, [new Chapter(1, "Przepisy odsyłające", chapter)], new Annex("Załącznik do ustawy z dnia 2 lutego 2025 r.", "WYKAZ ODESŁAŃ", []));
    }

    /// <summary>"Przepisy art. 4, art. 5 ust. 2, … stosuje się odpowiednio.": <paramref name="count"/> references.</summary>
    private static string Sentence(ref int n, int count)
    {
        var sentence = new System.Text.StringBuilder("Przepisy ");
        string separator = "";
        for (int i = 0; i < count; i++, n++)
        {
            // Most are short, as in a provision that lists what it refers to; one in sixteen names another act.
            int k = n % 32, number = 2 + n % 47, cycle = n / 32;
            sentence.Append(separator).Append(k switch
            {
                30 => $"art. {number} ust. {1 + n % 3} {s_mentions[cycle % s_mentions.Length]}",
                31 => s_mentions[(cycle + 2) % s_mentions.Length],
                _ => (k % 10) switch
                {
                    0 => $"art. {number}",
                    1 => $"art. {number} ust. {1 + n % 5}",
                    2 => $"§ {number}",
                    3 => $"ust. {1 + n % 6}",
                    4 => $"pkt {1 + n % 8}",
                    5 => $"art. {number}–{number + 2}",
                    6 => $"§ {number} ust. {1 + n % 4} pkt {1 + n % 7} lit. {(char)('a' + n % 4)})",
                    7 => $"ust. {1 + n % 4}–{3 + n % 4}",
                    8 => $"§ {number}–{number + 1}",
                    _ => $"art. {number} ust. {1 + n % 3} pkt {1 + n % 5}",
                },
            });
            // A title run on into the next word, as in "… – Prawo budowlane oraz art. 5".
            separator = k >= 30 && cycle % 2 == 0 ? " oraz " : ", ";
        }
        return sentence.Append(" stosuje się odpowiednio.").ToString();
    }
}
