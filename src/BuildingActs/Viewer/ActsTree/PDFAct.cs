using System.Xml;
using BuildingActs.Catalogue;

namespace BuildingActs;

/// <summary>
/// One element of the catalogue index as the acts tree shows it: a folder ("katalog", or the
/// top "root") named by its "nazwa", or a document ("plik") named by its full "tytul".
/// </summary>
public sealed class PDFAct
{
    // Element children only: a comment or stray text in the index is no row.
    private readonly List<XmlElement> children = new();

    public PDFAct(XmlElement node)
    {
        Node = node;
        IsFile = CatalogueIndex.IsElement(node, Constants.FILE);
        var attribute = node.GetAttributeNode(IsFile ? Constants.TITLE : Constants.NAME);
        Name = attribute?.Value;
        Path = IsFile ? node.GetAttributeNode(Constants.PATH)?.Value : null;
        for (var child = node.FirstChild; child != null; child = child.NextSibling)
            if (child is XmlElement element) children.Add(element);
    }

    public XmlElement Node { get; }

    public bool IsFile { get; }

    /// <summary>"tytul" of a document, "nazwa" of a folder; null when the attribute is missing.</summary>
    public string? Name { get; }

    /// <summary>"sciezka" of a document; null for a folder.</summary>
    public string? Path { get; }

    public bool IsRoot => Node.ParentNode is not XmlElement;

    public bool ParentIsRoot => Node.ParentNode is XmlElement parent && parent.ParentNode is not XmlElement;

    public int ChildCount => children.Count;

    public PDFAct GetChild(int index) => new(children[index]);

    public List<PDFAct> EnumerateChildrenActs() => children.ConvertAll(c => new PDFAct(c));

    /// <summary>Hands the document to the manager, which opens it in the reader; a folder has nothing to open.</summary>
    public void ExecuteActAction()
    {
        if (Path != null) PDFActsManager.Instance?.ExecuteActAction(Path, Name ?? "");
    }
}
