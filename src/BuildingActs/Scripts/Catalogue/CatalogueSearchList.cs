using System.Xml;

namespace BuildingActs.Catalogue;

/// <summary>
/// The search list of an index text read in one forward pass, without its tree: every "plik" below a
/// category ("/root/katalog//plik"), the first entry of each path kept, in document order. It reads
/// the text with the same reader settings the tree is built with, and gives what
/// <see cref="CatalogueIndex.AllDocumentsForSearch"/> gives on <see cref="CatalogueIndex.Parse"/> of
/// the same text; an index with a document type (whose entities and default attributes the tree
/// resolves) is read through the tree instead.
/// </summary>
public static class CatalogueSearchList
{
    /// <summary>Throws <see cref="XmlException"/> when the text is not well-formed.</summary>
    public static List<CatalogueNode> Parse(string xml)
    {
        var found = new List<CatalogueNode>();
        var paths = new HashSet<string>(StringComparer.Ordinal);
        using var reader = new XmlTextReader(new StringReader(xml))
        {
            XmlResolver = null,
            DtdProcessing = DtdProcessing.Parse,
            // With no document type every entity but the five built-in ones is undeclared, which the tree refuses too.
            EntityHandling = EntityHandling.ExpandEntities,
            WhitespaceHandling = WhitespaceHandling.None,
        };
        bool underRoot = false, inCategory = false;
        string speciality = "";
        while (reader.Read())
        {
            if (reader.NodeType == XmlNodeType.DocumentType) return CatalogueIndex.Parse(xml).AllDocumentsForSearch();
            if (reader.NodeType != XmlNodeType.Element) continue;
            // An element at depth 2 or more lies below the last one at depth 1.
            switch (reader.Depth)
            {
                case 0:
                    underRoot = IsElement(reader, CatalogueIndex.RootElement);
                    break;
                case 1:
                    inCategory = underRoot && IsElement(reader, Constants.KATALOG);
                    speciality = inCategory ? reader.GetAttribute(Constants.NAME) ?? "" : "";
                    break;
                default:
                    if (!inCategory || !IsElement(reader, Constants.FILE)) break;
                    var path = reader.GetAttribute(Constants.PATH) ?? "";
                    if (paths.Add(path)) found.Add(new CatalogueNode(path, reader.GetAttribute(Constants.TITLE) ?? "", speciality));
                    break;
            }
        }
        return found;
    }

    private static bool IsElement(XmlReader reader, string name) => reader.NamespaceURI.Length == 0 && reader.LocalName == name;
}
