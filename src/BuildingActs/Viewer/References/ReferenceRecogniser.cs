using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using static BuildingActs.ProvisionMarkers;

namespace BuildingActs;

/// <summary>
/// Finds the references in a page of an act's text: "art. 4", "art. 4 ust. 2 pkt 3", "§ 3",
/// "ust. 2" and "pkt 3" within the provision they stand in, ranges ("art. 5–7", which lead to the
/// first), and other acts named by type, date and title ("art. 29 ustawy z dnia 7 lipca 1994 r. –
/// Prawo budowlane"). A unit's heading at a line's start ("Art. 5.") is no reference; nor is a
/// marker inside a word ("kart. 5"), a number that is a year ("ust. 2019 r."), or a provision of an
/// act named only by its type ("art. 3 ustawy"), which this act cannot resolve. Pure and thread-safe.
/// </summary>
public static partial class ReferenceRecogniser
{
    private static readonly string[] s_months =
        ["stycznia", "lutego", "marca", "kwietnia", "maja", "czerwca", "lipca", "sierpnia", "września", "października", "listopada", "grudnia"];

    /// <summary>Longest title tail read after an act's date: no title in the library is longer.</summary>
    private const int MaxTitleLength = 240;

    public static List<TextReference> Find(string text)
    {
        var found = new List<TextReference>();
        Find(text, found);
        return found;
    }

    /// <summary>Adds the references of <paramref name="text"/> to <paramref name="into"/>, in text order.</summary>
    public static void Find(string text, List<TextReference> into)
    {
        int searchFrom = 0;
        while (searchFrom < text.Length)
        {
            var m = Reference().Match(text, searchFrom);
            if (!m.Success) break;
            searchFrom = m.Index + Math.Max(1, m.Length);
            if (IsHeading(text, m.Index)) continue;

            var target = Target(m);
            int end = m.Index + m.Length;
            var act = Act().Match(text, end);
            if (act.Success && act.Index == end)
            {
                if (!act.Groups["year"].Success) continue;   // "art. 3 ustawy": an act this text does not name
                var (mention, actEnd) = Mention(text, act);
                if (mention is null) continue;
                into.Add(new TextReference(m.Index, actEnd - m.Index, target with { Act = mention }));
                searchFrom = actEnd;
                continue;
            }
            into.Add(new TextReference(m.Index, end - m.Index, target));
        }
        FindBareActs(text, into);
    }

    /// <summary>Acts named with no provision before them ("zgodnie z ustawą z dnia …"), merged into text order.</summary>
    private static void FindBareActs(string text, List<TextReference> into)
    {
        int provisions = into.Count;
        for (var m = BareAct().Match(text); m.Success; m = m.NextMatch())
        {
            int start = m.Index + m.Length - m.Groups["act"].Length;
            if (Covered(into, provisions, start)) continue;
            var (mention, end) = Mention(text, m);
            if (mention is null) continue;
            into.Add(new TextReference(start, end - start, new ReferenceTarget(null, null, Act: mention)));
        }
        if (into.Count > provisions) into.Sort((a, b) => a.Start.CompareTo(b.Start));
    }

    private static bool Covered(List<TextReference> references, int count, int at)
    {
        for (int i = 0; i < count; i++)
            if (at >= references[i].Start && at < references[i].Start + references[i].Length) return true;
        return false;
    }

    private static ReferenceTarget Target(Match m)
    {
        string? unit = m.Groups["unit"].Success ? m.Groups["unit"].Value : null;
        string? number = Number(m.Groups["number"]), subsection = Number(m.Groups["subsection"]), point = Number(m.Groups["point"]);
        ArticleUnit? kind = unit is null ? null : unit == "§" ? ArticleUnit.Paragraph : ArticleUnit.Article;
        return new ReferenceTarget(kind, number, subsection, point);
    }

    private static string? Number(Group group) => group.Success ? group.Value.ToLowerInvariant() : null;

    /// <summary>The act's date and title words, and where its mention ends: before a bracket, a
    /// semicolon, a colon or a comma, or at a sentence's full stop.</summary>
    private static (ActMention? Mention, int End) Mention(string text, Match m)
    {
        int month = Array.IndexOf(s_months, m.Groups["month"].Value.ToLowerInvariant()) + 1;
        int day = int.Parse(m.Groups["day"].Value, CultureInfo.InvariantCulture), year = int.Parse(m.Groups["year"].Value, CultureInfo.InvariantCulture);
        if (month < 1 || day < 1 || day > DateTime.DaysInMonth(year, month)) return (null, 0);
        int at = m.Index + m.Length, limit = Math.Min(text.Length, at + MaxTitleLength), end = at;
        var words = new StringBuilder();
        for (int i = at; i < limit; i++)
        {
            char c = text[i];
            if (c is '(' or ';' or ':' or ',' || (c == '.' && (i + 1 >= text.Length || !char.IsLetterOrDigit(text[i + 1])))) break;
            if (c == '§') break;
            if (char.IsLetterOrDigit(c))
            {
                bool wordStart = !char.IsLetterOrDigit(text[i - 1]) && text[i - 1] != '-';
                // The next provision cited ("… – Prawo budowlane oraz art. 5") is no part of the title,
                // nor is the next act named ("… oraz ustawy z dnia 23 lipca 2003 r. …"), a mention of its own.
                if (WordAt(text, i, "art") || WordAt(text, i, "ust") || WordAt(text, i, "pkt")) break;
                if (wordStart && c is ('u' or 'U' or 'r' or 'R') && NextAct().IsMatch(text.AsSpan(i, Math.Min(text.Length - i, MaxActStart)))) break;
                if (words.Length > 0 && wordStart) words.Append(' ');
                words.Append(char.ToLowerInvariant(c));
                end = i + 1;
            }
        }
        // Only the date: the span ends with its "r.".
        if (words.Length == 0) end = at;
        return (new ActMention(new DateOnly(year, month, day), words.ToString()), end);
    }

    /// <summary>Where a reference ends when its act is named by the first <paramref name="words"/>
    /// of its title words: a mention reads its title on to the sentence's next stop, and the act
    /// found by it may have a shorter title ("… – Prawo budowlane oraz" names "Prawo budowlane").</summary>
    public static int TitleEnd(string text, TextReference reference, int words)
    {
        int end = reference.Start + reference.Length;
        if (reference.Target.Act is not { } act || words <= 0) return end;
        int extra = CountWords(act.TitleWords) - words;
        if (extra <= 0) return end;
        // Back over the extra words, each from its last letter to its first.
        for (int i = end - 1; extra > 0 && i > reference.Start; i--)
        {
            if (!char.IsLetterOrDigit(text[i]) || (char.IsLetterOrDigit(text[i - 1]) || text[i - 1] == '-')) continue;
            extra--;
            end = i;
        }
        while (end > reference.Start && !char.IsLetterOrDigit(text[end - 1])) end--;
        return end;
    }

    private static int CountWords(string words) => words.Length == 0 ? 0 : words.AsSpan().Count(' ') + 1;

    private static bool WordAt(string text, int at, string word) =>
        (at == 0 || !char.IsLetterOrDigit(text[at - 1])) && string.CompareOrdinal(text, at, word, 0, word.Length) == 0
        && (at + word.Length >= text.Length || !char.IsLetter(text[at + word.Length]));

    /// <summary>The match stands where a line starts with a unit's heading ("Art. 5." or "§ 3.").</summary>
    private static bool IsHeading(string text, int at)
    {
        int lineStart = at;
        while (lineStart > 0 && text[lineStart - 1] is not ('\n' or '\r')) lineStart--;
        if (SkipSpaces(text, lineStart, at) != at) return false;
        return UnitHeading(text, at, LineEnd(text, at), out _, out _, out _);
    }

    // A number: up to four digits and a letter or two ("29a"), not run on into a word, and no year ("2019 r.").
    private const string N = @"\d{1,4}[a-z]{0,3}(?![\p{L}\d])(?!\s*r\.)";
    private const string Dash = @"\s*[-–—]\s*";

    [GeneratedRegex(@"(?<![\p{L}\d])(?:"
        + @"(?<unit>art\.|§)\s*(?<number>" + N + ")(?:" + Dash + N + @")?(?:\s+ust\.\s*(?<subsection>" + N + ")(?:" + Dash + N + @")?)?(?:\s+pkt\s*(?<point>" + N + ")(?:" + Dash + N + @")?)?"
        + @"|ust\.\s*(?<subsection>" + N + ")(?:" + Dash + N + @")?(?:\s+pkt\s*(?<point>" + N + ")(?:" + Dash + N + @")?)?"
        + @"|pkt\s*(?<point>" + N + ")(?:" + Dash + N + @")?"
        + @")(?:\s+lit\.\s*[a-z]{1,2}\))?",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex Reference();

    private const string Date = @"z\s+dnia\s+(?<day>\d{1,2})\s+(?<month>\p{L}+)\s+(?<year>\d{4})\s*r\.";

    // Longest start of an act's mention: its type, a minister's name and its date.
    private const int MaxActStart = 160;

    // An act's mention starting right here, as the next act named after a title.
    [GeneratedRegex(@"^(?:[uU]staw(?:ie|a|ą|y)|[rR]ozporządzeni(?:em|a|u|e))(?![\p{L}])\s+(?:[\p{Lu}][\p{L}]*\s+(?:i\s+)?){0,8}?" + Date,
        RegexOptions.CultureInvariant)]
    private static partial Regex NextAct();

    // The act right after a provision: its type word, and its date when the sentence gives one.
    [GeneratedRegex(@"\s+(?:ustaw(?:ie|a|ą|y)|rozporządzeni(?:em|a|u|e))(?![\p{L}])(?:\s+(?:[\p{Lu}][\p{L}]*\s+){0,8}?" + Date + ")?",
        RegexOptions.CultureInvariant)]
    private static partial Regex Act();

    // An act named on its own; the minister's name may stand between its type and its date.
    [GeneratedRegex(@"(?<![\p{L}])(?<act>(?:[uU]staw(?:ie|a|ą|y)(?![\p{L}])|[rR]ozporządzeni(?:em|a|u|e)(?![\p{L}]))\s+(?:[\p{Lu}][\p{L}]*\s+(?:i\s+)?){0,8}?" + Date + ")",
        RegexOptions.CultureInvariant)]
    private static partial Regex BareAct();
}
