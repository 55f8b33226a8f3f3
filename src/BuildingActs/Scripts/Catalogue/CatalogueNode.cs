using System.Xml;

namespace BuildingActs.Catalogue;

/// <summary>
/// A document entry ("plik") of a parsed catalogue index. Lists of documents hold these and rows
/// read <see cref="Path"/> and <see cref="Title"/> when they are filled.
/// </summary>
public sealed class CatalogueNode
{
    public CatalogueNode(XmlElement element)
    {
        Element = element;
        // The index is immutable, so the two attributes are read once.
        Path = element.GetAttribute(Constants.PATH);
        Title = element.GetAttribute(Constants.TITLE);
    }

    /// <summary>An entry read without the index's tree (<see cref="CatalogueSearchList"/>), listed under the speciality named.</summary>
    public CatalogueNode(string path, string title, string speciality)
    {
        Path = path;
        Title = title;
        _speciality = speciality;
    }

    private string? _speciality;

    /// <summary>The entry's element in the index's tree; null for an entry read without the tree.</summary>
    public XmlElement? Element { get; }

    /// <summary>"sciezka": the document's resource path, such as "dokumenty/12.pdf"; empty when missing.</summary>
    public string Path { get; }

    /// <summary>"tytul": the document's full title, leading number included; empty when missing.</summary>
    public string Title { get; }

    /// <summary>The name of the speciality (the top category) the entry is listed under; empty when it has none.</summary>
    public string Speciality => _speciality ??= SpecialityOf(Element);

    private static string SpecialityOf(XmlElement? element)
    {
        for (var e = element?.ParentNode as XmlElement; e != null; e = e.ParentNode as XmlElement)
            if (e.ParentNode is XmlElement { ParentNode: XmlDocument } && e.Name == Constants.KATALOG) return e.GetAttribute(Constants.NAME);
        return "";
    }

    public override string ToString() => Path;
}
