using System.Xml;
using BuildingActs.Engine;

namespace BuildingActs.Catalogue;

/// <summary>
/// One parse of the catalogue index "dokumenty". Screens load it afresh each time they need it and
/// nothing is cached between loads. The queries walk the tree instead of compiling XPath; each gives
/// the same nodes, in document order, as its XPath 1.0 form in the member's summary.
/// </summary>
public sealed class CatalogueIndex
{
    internal const string RootElement = "root";

    private CatalogueIndex(XmlDocument document, CatalogueProblem problem = CatalogueProblem.None)
    {
        Document = document;
        Problem = problem;
    }

    public XmlDocument Document { get; }

    /// <summary>Why the index was read as an empty one; <see cref="CatalogueProblem.None"/> when it was read.</summary>
    public CatalogueProblem Problem { get; }

    /// <summary>
    /// Loads and parses the text resource "dokumenty". A missing, unreadable or malformed index is
    /// logged and read as an empty one (with its <see cref="Problem"/>), so the screens show empty
    /// lists and say why instead of failing.
    /// </summary>
    public static CatalogueIndex Load(Resources resources) => Read(resources, Parse, Empty);

    /// <summary>
    /// What <c>Load(resources)</c> gives as <see cref="AllDocumentsForSearch"/> and <see cref="Problem"/>,
    /// read in one pass over the text without building its tree (<see cref="CatalogueSearchList"/>):
    /// the main screen reads every document each time it opens.
    /// </summary>
    public static (List<CatalogueNode> Documents, CatalogueProblem Problem) LoadDocumentsForSearch(Resources resources) =>
        Read(resources, xml => (CatalogueSearchList.Parse(xml), CatalogueProblem.None), problem => (new List<CatalogueNode>(), problem));

    private static T Read<T>(Resources resources, Func<string, T> parse, Func<CatalogueProblem, T> empty)
    {
        string? text;
        AssetProblem problem;
        try { (text, problem) = resources.ReadText(Constants.DOCUMENTS_FOLDER); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            resources.Log.Write($"Catalogue index \"{Constants.DOCUMENTS_FOLDER}\" in {resources.Root} cannot be read ({e.Message}); showing an empty catalogue.");
            return empty(CatalogueProblem.Unreadable);
        }
        if (text == null)
        {
            // An empty file cannot be told from a pipe without opening it, so neither is read: both are no catalogue.
            var (reason, shown) = problem switch
            {
                AssetProblem.Missing => ("not found", CatalogueProblem.Missing),
                AssetProblem.NotRegularFile => ("empty or not a plain file", CatalogueProblem.Malformed),
                _ => ($"not read ({problem})", CatalogueProblem.Unreadable),
            };
            resources.Log.Write($"Catalogue index \"{Constants.DOCUMENTS_FOLDER}\" in {resources.Root} {reason}; showing an empty catalogue.");
            return empty(shown);
        }
        try
        {
            return parse(text);
        }
        catch (XmlException e)
        {
            resources.Log.Write($"Catalogue index \"{Constants.DOCUMENTS_FOLDER}\" in {resources.Root} is not well-formed XML ({e.Message}); showing an empty catalogue.");
            return empty(CatalogueProblem.Malformed);
        }
    }

    /// <summary>Parses an index text; throws <see cref="XmlException"/> when it is not well-formed.</summary>
    public static CatalogueIndex Parse(string xml)
    {
        var document = new XmlDocument { XmlResolver = null };
        document.LoadXml(xml);
        return new CatalogueIndex(document);
    }

    private static CatalogueIndex Empty(CatalogueProblem problem)
    {
        var document = new XmlDocument { XmlResolver = null };
        document.LoadXml($"<{RootElement}/>");
        return new CatalogueIndex(document, problem);
    }

    /// <summary>"/root/katalog": every category.</summary>
    public List<CatalogueFolder> Categories()
    {
        var categories = new List<CatalogueFolder>();
        foreach (var category in CategoryElements()) categories.Add(new CatalogueFolder(category));
        return categories;
    }

    /// <summary>The first category whose name equals <paramref name="name"/> exactly, or null.</summary>
    public CatalogueFolder? CategoryByName(string name)
    {
        foreach (var category in CategoryElements())
            if (string.Equals(category.GetAttribute(Constants.NAME), name, StringComparison.Ordinal))
                return new CatalogueFolder(category);
        return null;
    }

    /// <summary>"/root/katalog//plik": every document entry at any depth below any category.</summary>
    public List<CatalogueNode> AllDocuments()
    {
        var documents = new List<CatalogueNode>();
        foreach (var category in CategoryElements()) AddDocumentsBelow(category, documents);
        return documents;
    }

    /// <summary>
    /// All documents for the article search: <see cref="AllDocuments"/> keeping only the first entry of
    /// each path, so a document listed in several places is found once, with its first title.
    /// </summary>
    public List<CatalogueNode> AllDocumentsForSearch() => AllDocuments().Distinct(new MainView.NodesComparer()).ToList();

    private IEnumerable<XmlElement> CategoryElements()
    {
        if (Document.DocumentElement is not { } root || !IsElement(root, RootElement)) yield break;
        for (var child = root.FirstChild; child != null; child = child.NextSibling)
            if (IsElement(child, Constants.KATALOG)) yield return (XmlElement)child;
    }

    // Pre-order, so the entries come in document order.
    private static void AddDocumentsBelow(XmlNode parent, List<CatalogueNode> into)
    {
        for (var child = parent.FirstChild; child != null; child = child.NextSibling)
        {
            if (child is not XmlElement element) continue;
            if (IsElement(element, Constants.FILE)) into.Add(new CatalogueNode(element));
            AddDocumentsBelow(element, into);
        }
    }

    /// <summary>The XPath name test: an element of that local name in no namespace.</summary>
    internal static bool IsElement(XmlNode node, string name) =>
        node is XmlElement element && element.NamespaceURI.Length == 0 && element.LocalName == name;
}
