namespace BuildingActs.FullText;

/// <summary>
/// One page that matched: the act, the page (from 0), the original text around the hit with the hit
/// words in &lt;b&gt;…&lt;/b&gt; (other text escaped for rich-text labels), and the page's own words that
/// matched, for the reader's highlight.
/// </summary>
public sealed record FullTextHit(string Path, string Name, int Page, string Fragment, IReadOnlyList<string> Terms);

/// <summary>A slice of the hits of a query, the best pages not given before grouped by act, and where
/// the next slice begins (null when none follows).</summary>
public sealed record FullTextResults(IReadOnlyList<FullTextHit> Hits, FullTextCursor? Next)
{
    public static readonly FullTextResults None = new([], null);

    public bool HasMore => Next is not null;

    /// <summary>How many hits, from <paramref name="start"/> on, are of the act of the hit there: its group's size.</summary>
    public static int GroupSize(IReadOnlyList<FullTextHit> hits, int start)
    {
        int end = start;
        while (end < hits.Count && hits[end].Path == hits[start].Path) end++;
        return end - start;
    }
}

/// <summary>
/// Where the next slice of a query's hits begins: in the order of the pages the first slice was
/// taken from, kept, so a build that indexes or drops acts meanwhile neither repeats a hit nor
/// skips one in the slices that follow. The index's own rank is not stable across a build, so the
/// order is carried rather than worked out again.
/// </summary>
public sealed class FullTextCursor
{
    internal FullTextCursor(FullTextQuery query, Postings.RankedOrder order, int next)
    {
        Query = query;
        Order = order;
        Next = next;
    }

    internal FullTextQuery Query { get; }

    /// <summary>The pages, best first; never changed by the index once made.</summary>
    internal Postings.RankedOrder Order { get; }

    internal int Next { get; }
}
