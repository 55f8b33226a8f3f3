using System.Xml;

namespace BuildingActs.Catalogue;

/// <summary>A category (a "katalog" under "root") or one of its subcategories (a "katalog" under a category).</summary>
public sealed class CatalogueFolder
{
    public CatalogueFolder(XmlElement element)
    {
        Element = element;
        Name = element.GetAttribute(Constants.NAME);
        Photo = element.GetAttribute(Constants.PHOTO);
    }

    public XmlElement Element { get; }

    /// <summary>"nazwa": the shown name, which is also the identifier.</summary>
    public string Name { get; }

    /// <summary>"zdjecie": the picture file name of a category; empty for a subcategory.</summary>
    public string Photo { get; }

    /// <summary>The "katalog" children, in document order.</summary>
    public List<CatalogueFolder> Subcategories()
    {
        var folders = new List<CatalogueFolder>();
        for (var child = Element.FirstChild; child != null; child = child.NextSibling)
            if (CatalogueIndex.IsElement(child, Constants.KATALOG)) folders.Add(new CatalogueFolder((XmlElement)child));
        return folders;
    }

    /// <summary>The direct "plik" children, in document order; a category's own ones form its other group.</summary>
    public List<CatalogueNode> Documents()
    {
        var documents = new List<CatalogueNode>();
        for (var child = Element.FirstChild; child != null; child = child.NextSibling)
            if (CatalogueIndex.IsElement(child, Constants.FILE)) documents.Add(new CatalogueNode((XmlElement)child));
        return documents;
    }

    /// <summary>Whether it has a "katalog" child.</summary>
    public bool HasSubcategories() => HasChild(Constants.KATALOG);

    /// <summary>Whether it has a direct "plik" child: for a category, whether it has an other group.</summary>
    public bool HasDocuments() => HasChild(Constants.FILE);

    private bool HasChild(string name)
    {
        for (var child = Element.FirstChild; child != null; child = child.NextSibling)
            if (CatalogueIndex.IsElement(child, name)) return true;
        return false;
    }

    /// <summary>The first "katalog" child whose name equals <paramref name="name"/> exactly, or null.</summary>
    public CatalogueFolder? SubcategoryByName(string name)
    {
        for (var child = Element.FirstChild; child != null; child = child.NextSibling)
            if (CatalogueIndex.IsElement(child, Constants.KATALOG)
                && string.Equals(((XmlElement)child).GetAttribute(Constants.NAME), name, StringComparison.Ordinal))
                return new CatalogueFolder((XmlElement)child);
        return null;
    }

    public override string ToString() => Name;
}
