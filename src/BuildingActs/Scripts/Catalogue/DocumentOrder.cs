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
        var numeric = new List<(int Value, int Order, CatalogueNode Node)>();
        var other = new List<CatalogueNode>();
        foreach (var node in nodes)
        {
            if (DocumentNumbering.TryGetNumber(DocumentNumbering.Stem(node.Path), out var value))
                numeric.Add((value, numeric.Count, node));
            else
                other.Add(node);
        }
        numeric.Sort(static (x, y) => x.Value != y.Value ? x.Value.CompareTo(y.Value) : x.Order.CompareTo(y.Order));

        var ordered = new List<CatalogueNode>(numeric.Count + other.Count);
        foreach (var entry in numeric) ordered.Add(entry.Node);
        ordered.AddRange(other);
        return ordered;
    }
}
