namespace BuildingActs.FullText.Postings;

/// <summary>
/// One act's words as the index keeps them, gathered page by page: for each folded word, the pages it
/// is on with its hits there in the text and in the title, and where on the page. The title is a column of
/// its own, on the act's first page only, so its positions count from 0 apart from the text's.
/// </summary>
/// <remarks>
/// A word's pages ("docs"): each page's id less the one before (0 before the first), then its hits in the
/// text shifted left by one, the low bit set when it has hits in the title too, then those, then how many
/// bytes the page's positions take, so that a walk to a later page steps over them at once. Its positions:
/// for each page, the text's word positions and then the title's, each less the one before (0 before the first).
/// </remarks>
internal sealed class ActPostings
{
    private readonly long _actId;
    private readonly Dictionary<string, Word> _words = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Word>.AlternateLookup<ReadOnlySpan<char>> _lookup;
    private readonly List<Word> _onPage = new();
    private readonly ByteRun _lengths = new();

    public ActPostings(long actId)
    {
        _actId = actId;
        _lookup = _words.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public long ActId => _actId;

    /// <summary>Each page's count of words (title included), in page order, as varints.</summary>
    public byte[] Lengths() => _lengths.ToArray();

    /// <summary>Adds the next page (pages come in order, from 0) by its folded text and folded title ("" but on the first).</summary>
    public void Add(int page, string folded, string title)
    {
        int words = Collect(folded, inTitle: false);
        int titleWords = Collect(title, inTitle: true);
        long id = FullTextDatabase.PageId(_actId, page);
        foreach (var word in _onPage) word.EndPage(id);
        _onPage.Clear();
        _lengths.Write((ulong)(words + titleWords));
    }

    private int Collect(string text, bool inTitle)
    {
        int position = 0, i = 0;
        var span = text.AsSpan();
        while (i < span.Length)
        {
            while (i < span.Length && !FullTextWords.IsWordChar(span[i])) i++;
            int start = i;
            while (i < span.Length && FullTextWords.IsWordChar(span[i])) i++;
            if (i == start) break;
            var key = span[start..i];
            if (!_lookup.TryGetValue(key, out var word))
            {
                word = new Word();
                _words.Add(key.ToString(), word);
            }
            if (word.Text.Count == 0 && word.Title.Count == 0) _onPage.Add(word);
            (inTitle ? word.Title : word.Text).Add(position++);
        }
        return position;
    }

    /// <summary>The act's words in the index's order (ordinal, as the file sorts them), each with its pages and positions.</summary>
    public IEnumerable<(string Term, byte[] Docs, byte[] Positions, long Last)> Terms()
    {
        var terms = _words.Keys.ToArray();
        Array.Sort(terms, StringComparer.Ordinal);
        foreach (var term in terms)
        {
            var word = _words[term];
            yield return (term, word.Docs.ToArray(), word.Positions.ToArray(), word.Last);
        }
    }

    private sealed class Word
    {
        public readonly ByteRun Docs = new(16), Positions = new(32);
        public readonly List<int> Text = new(), Title = new();
        public long Last;

        public void EndPage(long id)
        {
            Docs.Write((ulong)(id - Last));
            Docs.Write((ulong)Text.Count << 1 | (Title.Count > 0 ? 1UL : 0));
            if (Title.Count > 0) Docs.Write((ulong)Title.Count);
            int before = Positions.Length;
            WritePositions(Text);
            WritePositions(Title);
            Docs.Write((ulong)(Positions.Length - before));
            Last = id;
        }

        private void WritePositions(List<int> positions)
        {
            int previous = 0;
            foreach (int p in positions)
            {
                Positions.Write((ulong)(p - previous));
                previous = p;
            }
            positions.Clear();
        }
    }
}
