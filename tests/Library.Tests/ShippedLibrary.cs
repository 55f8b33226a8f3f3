using System.Xml.Linq;
using BuildingActs.LibraryGenerator;

namespace BuildingActs.Library.Tests;

/// <summary>The committed library under src/BuildingActs/Resources, loaded once for all tests.</summary>
public sealed class ShippedLibrary
{
    public string Folder { get; } = RepositoryRoot.ShippedResources();

    public XDocument Catalogue { get; }

    public ShippedLibrary()
    {
        Catalogue = XDocument.Load(Path.Combine(Folder, "dokumenty.xml"));
    }

    public IEnumerable<XElement> Specialities => Catalogue.Root!.Elements();

    public IEnumerable<XElement> Listings => Catalogue.Descendants("plik");

    public string PathOf(string relative) => Path.Combine(Folder, relative.Replace('/', Path.DirectorySeparatorChar));
}
