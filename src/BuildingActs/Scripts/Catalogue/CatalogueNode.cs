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

    public XmlElement Element { get; }

    /// <summary>"sciezka": the document's resource path, such as "dokumenty/12.pdf"; empty when missing.</summary>
    public string Path { get; }

    /// <summary>"tytul": the document's full title, leading number included; empty when missing.</summary>
    public string Title { get; }

    public override string ToString() => Path;
}
