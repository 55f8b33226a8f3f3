namespace BuildingActs.FullText;

/// <summary>
/// One page that matched: the act, the page (from 0), the original text around the hit with the hit
/// words in &lt;b&gt;…&lt;/b&gt; (other text escaped for rich-text labels), and the page's own words that
/// matched, for the reader's highlight.
/// </summary>
public sealed record FullTextHit(string Path, string Name, int Page, string Fragment, IReadOnlyList<string> Terms);

/// <summary>A slice of the hits of a query, and whether more follow it.</summary>
public sealed record FullTextResults(IReadOnlyList<FullTextHit> Hits, bool HasMore)
{
    public static readonly FullTextResults None = new([], false);
}
