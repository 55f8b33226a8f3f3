using System.Globalization;

namespace BuildingActs.Catalogue;

/// <summary>The two orders of document lists. Both are stable: entries with equal keys keep their order.</summary>
public static class DocumentOrder
{
    /// <summary>
    /// The acts-list order of a subcategory's documents: by the length of the stem without its lower-case
    /// "a", then by the stem in the current culture's order. Numbered stems come out in natural order
    /// with each "a" document right after its number: 1, 2, 9, 10, 10a, 11, ..., 100.
    /// </summary>
    public static List<CatalogueNode> ActsListOrder(IEnumerable<CatalogueNode> nodes)
    {
        var keyed = new List<(int Length, string Stem, int Order, CatalogueNode Node)>();
        foreach (var node in nodes)
        {
            var stem = DocumentNumbering.Stem(node.Path);
            keyed.Add((stem.Length - stem.AsSpan().Count('a'), stem, keyed.Count, node));
        }
        var culture = CultureInfo.CurrentCulture.CompareInfo;
        // List.Sort is not stable; the original position breaks every tie.
        keyed.Sort((x, y) =>
        {
            if (x.Length != y.Length) return x.Length.CompareTo(y.Length);
            var byStem = culture.Compare(x.Stem, y.Stem, CompareOptions.None);
            return byStem != 0 ? byStem : x.Order.CompareTo(y.Order);
        });
        return keyed.ConvertAll(entry => entry.Node);
    }

    /// <summary>
    /// The search order of results: the documents with a numeric stem sorted by its value (7 and 007
    /// tie), then every other document, both parts in their previous order otherwise.
    /// </summary>
    public static List<CatalogueNode> SearchOrder(IEnumerable<CatalogueNode> nodes)
    {
        // Each numeric entry sorts by one 64-bit key, the value above its position, which keeps the sort
        // stable and lets it run over plain numbers: the search orders every result of every search.
        var keys = new List<long>();
        var numeric = new List<CatalogueNode>();
        var other = new List<CatalogueNode>();
        foreach (var node in nodes)
        {
            if (DocumentNumbering.TryGetNumber(DocumentNumbering.StemSpan(node.Path), out var value))
            {
                keys.Add(((long)value << 32) | (uint)numeric.Count);
                numeric.Add(node);
            }
            else
            {
                other.Add(node);
            }
        }
        keys.Sort();

        var ordered = new List<CatalogueNode>(numeric.Count + other.Count);
        foreach (var key in keys) ordered.Add(numeric[(int)(uint)key]);
        ordered.AddRange(other);
        return ordered;
    }
}
