namespace BuildingActs.LibraryGenerator.Text;

/// <summary>
/// Writes the text of an act from <see cref="Vocabulary"/> and the act's <see cref="Theme"/>:
/// general provisions with definitions, subject chapters until the length is reached,
/// penal provisions for statutes, closing provisions and an annex. The same brief gives the same text.
/// </summary>
public static class ActComposer
{
    /// <summary>
    /// Characters one page holds on average, counted as the composer counts them (text plus
    /// <see cref="ParagraphOverhead"/>); measured on the written acts so page targets come out close.
    /// </summary>
    public const int CharsPerPage = 4650;

    /// <summary>Characters a paragraph costs beyond its text: the unfilled last line and the spacing.</summary>
    private const int ParagraphOverhead = 55;

    /// <summary>Roughly what the closing chapter costs.</summary>
    private const int Closing = 1200;

    public static ActText Compose(ActBrief brief)
    {
        var composer = new Composition(brief);
        return composer.Compose();
    }

    private sealed class Composition(ActBrief brief)
    {
        private readonly Random _random = new(brief.Seed);
        private readonly Theme _theme = brief.Theme;
        private readonly List<Chapter> _chapters = [];
        private Queue<string>? _titles;
        private int _nextArticle = 1;
        private long _used;

        public ActText Compose()
        {
            // The last page holds the annex; the penal chapter of a statute needs room of its own.
            var penal = brief.Type == ActType.Statute && brief.Pages >= 12;
            var reserve = CharsPerPage * (penal ? 2.2 : 0.8);
            var budget = (long)(Math.Max(1, brief.Pages - 1) * CharsPerPage - reserve);
            AddChapter("Przepisy ogólne", [Scope(), Definitions()]);
            var perChapter = 3 + brief.Pages / 25;
            while (_used < budget - Closing * 2)
            {
                var count = _random.Next(perChapter, perChapter * 2 + 1);
                var articles = new List<Article>();
                for (var i = 0; i < count && _used < budget - Closing; i++)
                {
                    articles.Add(SubjectArticle());
                }
                AddChapter(NextTitle(), articles);
            }
            if (penal)
            {
                AddChapter("Przepisy karne", Enumerable.Range(0, _random.Next(2, 5)).Select(_ => Penal()).ToList());
            }
            AddChapter(brief.Pages >= 8 ? "Przepisy przejściowe i końcowe" : "Przepisy końcowe", Closings());
            return new ActText(brief.TitleBlock, _chapters, Annex());
        }

        private void AddChapter(string title, IReadOnlyList<Article> articles) =>
            _chapters.Add(new Chapter(_chapters.Count + 1, title, articles));

        private Article NewArticle(params Provision[] provisions)
        {
            foreach (var provision in provisions)
            {
                _used += provision.Text.Length + ParagraphOverhead;
                foreach (var point in provision.Points)
                {
                    _used += point.Length + ParagraphOverhead;
                }
            }
            return new Article(_nextArticle++, provisions);
        }

        private Article Scope()
        {
            var provisions = new List<Provision>
            {
                Plain($"{brief.Nominative} określa {_theme.Scope}."),
                Plain($"Przepisy {brief.Genitive} stosuje się również przy nadbudowie, rozbudowie i zmianie sposobu użytkowania obiektów."),
            };
            if (_random.Next(2) == 0)
            {
                provisions.Add(Plain($"Przepisów {brief.Genitive} nie stosuje się do {Pick(Vocabulary.Extensions)}."));
            }
            return NewArticle([.. provisions]);
        }

        private Article Definitions()
        {
            var count = Math.Min(_theme.Definitions.Length + Vocabulary.Definitions.Length, _random.Next(4, 9) + brief.Pages / 60);
            // The act's own terms come first, as they would in a real act.
            var chosen = _theme.Definitions.Concat(Take(Vocabulary.Definitions, count - _theme.Definitions.Length)).ToList();
            return NewArticle(List($"Ilekroć w {brief.Locative} jest mowa o:", chosen));
        }

        private Article SubjectArticle()
        {
            var count = _random.Next(100) switch
            {
                < 30 => 1,
                < 55 => 2,
                < 75 => 3,
                < 90 => 4,
                _ => 5,
            };
            var provisions = new Provision[count];
            var said = new HashSet<string>();
            for (var i = 0; i < count; i++)
            {
                provisions[i] = _random.Next(100) < 24 ? ListProvision(i) : Plain(Sentences(i, said));
            }
            return NewArticle(provisions);
        }

        /// <summary>One or two sentences for the paragraph at <paramref name="index"/> of its article.</summary>
        private string Sentences(int index, HashSet<string> said)
        {
            var first = FreshSentence(index, said);
            return _random.Next(100) < 35 ? $"{first} {FreshSentence(index, said)}" : first;
        }

        /// <summary>
        /// A sentence whose opening words the article has not used yet: two rules that differ
        /// only in a figure would read as a mistake.
        /// </summary>
        private string FreshSentence(int index, HashSet<string> said)
        {
            var sentence = Sentence(index);
            for (var attempt = 0; attempt < 6 && !said.Add(Opening(sentence)); attempt++)
            {
                sentence = Sentence(index);
            }
            return sentence;
        }

        private static string Opening(string sentence) => sentence.Length > 36 ? sentence[..36] : sentence;

        private string Sentence(int index)
        {
            var roll = _random.Next(index > 0 ? 110 : 100);
            return roll switch
            {
                < 14 => $"{Capital(Pick(Vocabulary.Participants).Nom)} jest obowiązany {Pick(Vocabulary.Duties)}.",
                < 26 => Circumstance(),
                < 38 => Requirement(),
                < 48 => Handling(),
                < 70 => Deal(_theme.Sentences),
                < 80 => MeasureSentence(),
                < 87 => $"{Capital(Pick(Vocabulary.Participants).Nom)} przekazuje właściwemu organowi {Pick(Vocabulary.Filings)} " +
                        $"w terminie {Pick(Vocabulary.Days)} dni od dnia {Pick(Vocabulary.Events)}.",
                < 93 when _nextArticle > 4 =>
                    $"Do {Pick(Vocabulary.Extensions)} stosuje się odpowiednio przepisy art. {_random.Next(2, _nextArticle - 1)}.",
                < 100 when brief.Type == ActType.Statute => Delegation(),
                < 100 => Requirement(),
                < 105 => $"Przepis ust. {_random.Next(1, index + 1)} stosuje się odpowiednio do {Pick(Vocabulary.Extensions)}.",
                _ => $"Przepisu ust. {_random.Next(1, index + 1)} nie stosuje się do {Pick(Vocabulary.Extensions)}.",
            };
        }

        private string Circumstance()
        {
            var circumstance = Pick(Vocabulary.Circumstances);
            // A circumstance with its own clause ("stwierdzenia, że …") is closed off by a comma.
            var comma = circumstance.Contains(',') ? "," : "";
            return $"W przypadku {circumstance}{comma} {Pick(Vocabulary.Authorities).Nom} {Pick(Vocabulary.AuthorityActions)}.";
        }

        private string Requirement()
        {
            var thing = PickThing();
            return $"{Capital(thing.Nom)} {thing.Should} {Pick(Vocabulary.Requirements)}.";
        }

        private string Handling()
        {
            var thing = PickThing();
            return $"{Capital(thing.Acc)} należy {Pick(Vocabulary.Handlings)} w sposób {Pick(Vocabulary.Manners)}.";
        }

        private string MeasureSentence()
        {
            var measure = Pick(_theme.Measures);
            return measure.From is null
                ? $"Szerokość {measure.Of} nie może być mniejsza niż {Pick(Vocabulary.Widths)} m."
                : $"Odległość {measure.Of} od {measure.From} nie może być mniejsza niż {Pick(Vocabulary.Distances)} m.";
        }

        private string Delegation()
        {
            string[] aims = ["bezpieczeństwo ludzi i mienia", "ochronę środowiska", "zapewnienie dostępności obiektów", "jednolitość stosowanych rozwiązań"];
            return "Minister właściwy do spraw budownictwa, planowania i zagospodarowania przestrzennego oraz mieszkalnictwa określi, " +
                   $"w drodze rozporządzenia, szczegółowe wymagania dotyczące {Pick(_theme.Subjects)}, mając na względzie {Pick(aims)}.";
        }

        private Provision ListProvision(int index)
        {
            var count = _random.Next(2, 7);
            switch (_random.Next(5))
            {
                case 0:
                    return List($"Do obowiązków {Pick(Vocabulary.Participants).Gen} należy w szczególności:", Take(Vocabulary.DutyItems, count));
                case 1:
                    var thing = PickThing();
                    return List($"{Capital(thing.Nom)} {thing.Should}:", Take(Vocabulary.Requirements, count));
                case 2 when index > 0:
                    return List($"Do wniosku, o którym mowa w ust. {_random.Next(1, index + 1)}, należy dołączyć:", Take(Vocabulary.Attachments, count));
                case 2:
                    return List("Wniosek zawiera w szczególności:", Take(Vocabulary.Attachments, count));
                case 3:
                    return List($"{Capital(Pick(Vocabulary.Participants).Nom)} jest obowiązany w szczególności:", Take(Vocabulary.Duties, count));
                default:
                    return List($"{Capital(Pick(Vocabulary.Authorities).Nom)} prowadzi ewidencję, która zawiera:", Take(Vocabulary.RegisterItems, count));
            }
        }

        private Article Penal()
        {
            var first = Plain($"Kto {Pick(Vocabulary.Offences)}, podlega {Pick(Vocabulary.Penalties)}.");
            return _random.Next(3) == 0
                ? NewArticle(first, Plain($"Tej samej karze podlega, kto {Pick(Vocabulary.Offences)}."))
                : NewArticle(first);
        }

        private List<Article> Closings()
        {
            var articles = new List<Article>();
            var transitions = brief.Pages >= 8 ? _random.Next(1, 4) : 0;
            foreach (var rule in Take(Vocabulary.Transitions, transitions))
            {
                articles.Add(NewArticle(Plain(string.Format(rule, brief.Genitive, brief.Locative))));
            }
            var days = brief.Type == ActType.Statute ? "30" : "14";
            articles.Add(NewArticle(Plain($"{brief.Nominative} wchodzi w życie po upływie {days} dni od dnia ogłoszenia.")));
            return articles;
        }

        private Annex Annex()
        {
            var items = AnnexItems.Always.Concat(Take(AnnexItems.Optional, _random.Next(2, 6))).ToList();
            Shuffle(items);
            return new Annex(brief.AnnexCaption, Pick(AnnexItems.Headings), items);
        }

        private string NextTitle()
        {
            if (_titles is null || _titles.Count == 0)
            {
                var combined = Vocabulary.ChapterPrefixes
                    .SelectMany(prefix => _theme.Subjects.Select(subject => $"{prefix} {subject}"))
                    .ToList();
                Shuffle(combined);
                var fixedTitles = _titles is null ? _theme.ChapterTitles.Concat(Take(Vocabulary.ChapterTitles, 3)).ToList() : [];
                Shuffle(fixedTitles);
                _titles = new Queue<string>(fixedTitles.Concat(combined));
            }
            return _titles.Dequeue();
        }

        private Noun PickThing() => _random.Next(3) == 0 ? Pick(Vocabulary.Things) : Pick(_theme.Things);

        private Provision Plain(string text) => new(text, []);

        private static Provision List(string leadIn, IReadOnlyList<string> items) =>
            new(leadIn, items.Select((item, i) => i == items.Count - 1 ? item + "." : item + ";").ToList());

        private T Pick<T>(IReadOnlyList<T> items) => items[_random.Next(items.Count)];

        private readonly Dictionary<string[], Queue<string>> _decks = new(ReferenceEqualityComparer.Instance);

        /// <summary>
        /// Draws from a shuffled deck of the items, so a small list is used up before any item repeats:
        /// a theme has only a few sentences of its own and neighbouring articles should not echo each other.
        /// </summary>
        private string Deal(string[] items)
        {
            if (!_decks.TryGetValue(items, out var deck) || deck.Count == 0)
            {
                deck = new Queue<string>(Take(items, items.Length));
                _decks[items] = deck;
            }
            return deck.Dequeue();
        }

        /// <summary>Up to <paramref name="count"/> distinct items in random order.</summary>
        private List<T> Take<T>(IReadOnlyList<T> items, int count)
        {
            var copy = items.ToList();
            Shuffle(copy);
            return copy.Take(Math.Max(0, count)).ToList();
        }

        private void Shuffle<T>(List<T> items)
        {
            for (var i = items.Count - 1; i > 0; i--)
            {
                var j = _random.Next(i + 1);
                (items[i], items[j]) = (items[j], items[i]);
            }
        }

        private static string Capital(string text) => char.ToUpperInvariant(text[0]) + text[1..];
    }
}
