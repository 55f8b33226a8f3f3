using Microsoft.Data.Sqlite;

namespace BuildingActs.FullText.Postings;

/// <summary>
/// The postings of one query word, from every segment: of each folded word it is a prefix of, or of the
/// word itself when short. The pages' hits are read first; positions only when asked for, since most
/// queries rank without them.
/// </summary>
internal sealed class WordPostings
{
    private readonly string _word;
    private readonly List<byte[]> _docs = new();
    private List<byte[]>? _positions;

    private WordPostings(string word) => _word = word;

    public IReadOnlyList<byte[]> Docs => _docs;

    public static WordPostings Read(SqliteTransaction snapshot, IndexedPages pages, string word)
    {
        var postings = new WordPostings(word);
        postings.Select(snapshot, pages, "docs", postings._docs);
        return postings;
    }

    /// <summary>Each docs list's positions, in the same order; read on first use, in the same snapshot.</summary>
    public IReadOnlyList<byte[]> Positions(SqliteTransaction snapshot, IndexedPages pages)
    {
        if (_positions is null)
        {
            _positions = new List<byte[]>(_docs.Count);
            Select(snapshot, pages, "positions", _positions);
        }
        return _positions;
    }

    private void Select(SqliteTransaction snapshot, IndexedPages pages, string column, List<byte[]> into)
    {
        bool prefix = FullTextQuery.IsPrefix(_word);
        using var command = snapshot.Connection!.CreateCommand();
        command.Transaction = snapshot;
        // Every word the prefix begins, and no other: word characters are never surrogates, so all of them sort
        // (as UTF-8, the way the file sorts text) below the prefix followed by the last code point.
        command.CommandText = prefix
            ? $"SELECT {column} FROM postings WHERE segment = $segment AND term >= $word AND term < $end ORDER BY term"
            : $"SELECT {column} FROM postings WHERE segment = $segment AND term = $word";
        var segment = command.Parameters.Add("$segment", SqliteType.Integer);
        command.Parameters.AddWithValue("$word", _word);
        if (prefix) command.Parameters.AddWithValue("$end", _word + char.ConvertFromUtf32(0x10FFFF));
        foreach (long id in pages.Segments)
        {
            segment.Value = id;
            using var reader = command.ExecuteReader();
            while (reader.Read()) into.Add((byte[])reader[0]);
        }
    }

    /// <summary>The word's hits on each page, by ordinal, in the text and in the title; and on how many pages.</summary>
    public (int[] Text, int[] Title, int Pages) Hits(IndexedPages pages)
    {
        var text = new int[pages.Count];
        var title = new int[pages.Count];
        int count = 0;
        foreach (var docs in _docs)
        {
            long id = 0;
            for (int at = 0; at < docs.Length;)
            {
                id += (long)Varint.Read(docs, ref at);
                ulong hits = Varint.Read(docs, ref at);
                int inText = (int)(hits >> 1), inTitle = (hits & 1) != 0 ? (int)Varint.Read(docs, ref at) : 0;
                int ordinal = pages.Ordinal(id);
                if (ordinal < 0) continue;
                if (text[ordinal] == 0 && title[ordinal] == 0) count++;
                text[ordinal] += inText;
                title[ordinal] += inTitle;
            }
        }
        return (text, title, count);
    }
}

/// <summary>
/// Walks one docs list and its positions forward to the pages asked for, in ordinal order, skipping the
/// positions of the pages between.
/// </summary>
internal sealed class PositionCursor(byte[] docs, byte[] positions, IndexedPages pages)
{
    private int _at, _positionAt;
    private long _id;
    private int _inText, _inTitle;
    private bool _positionsRead = true;

    /// <summary>The page the cursor is on: -1 for an act no longer indexed, int.MaxValue past the end.</summary>
    public int Ordinal { get; private set; } = -1;

    /// <summary>Moves to the page <paramref name="ordinal"/>, or past it when the word is not there.</summary>
    public bool MoveTo(int ordinal)
    {
        while (Ordinal < ordinal)
        {
            if (!_positionsRead) Varint.Skip(positions, ref _positionAt, _inText + _inTitle);
            _positionsRead = false;
            if (_at >= docs.Length)
            {
                Ordinal = int.MaxValue;
                return false;
            }
            _id += (long)Varint.Read(docs, ref _at);
            ulong hits = Varint.Read(docs, ref _at);
            _inText = (int)(hits >> 1);
            _inTitle = (hits & 1) != 0 ? (int)Varint.Read(docs, ref _at) : 0;
            Ordinal = pages.Ordinal(_id);
        }
        return Ordinal == ordinal;
    }

    /// <summary>Adds the page's positions in the text and in the title; once for each page moved to.</summary>
    public void ReadPositions(List<int> text, List<int> title)
    {
        if (_positionsRead) return;
        _positionsRead = true;
        int position = 0;
        for (int i = 0; i < _inText; i++) text.Add(position += (int)Varint.Read(positions, ref _positionAt));
        position = 0;
        for (int i = 0; i < _inTitle; i++) title.Add(position += (int)Varint.Read(positions, ref _positionAt));
    }
}
