using System.Text;
using System.Xml;

namespace BuildingActs.LibraryGenerator.Catalogue;

/// <summary>
/// Writes dokumenty.xml: root → katalog (nazwa, zdjecie) → katalog (nazwa) → plik (sciezka, tytul),
/// with a category's own plik elements after its subcategories.
/// </summary>
public static class CatalogueXml
{
    public static byte[] Write(Library library)
    {
        var settings = new XmlWriterSettings
        {
            Encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false),
            Indent = true,
            IndentChars = "  ",
            NewLineChars = "\n",
        };
        using var buffer = new MemoryStream();
        using (var xml = XmlWriter.Create(buffer, settings))
        {
            xml.WriteStartDocument();
            xml.WriteStartElement("root");
            foreach (var speciality in library.Specialities)
            {
                xml.WriteStartElement("katalog");
                xml.WriteAttributeString("nazwa", speciality.Name);
                xml.WriteAttributeString("zdjecie", speciality.PictureFile);
                foreach (var subcategory in speciality.Subcategories)
                {
                    xml.WriteStartElement("katalog");
                    xml.WriteAttributeString("nazwa", subcategory.Name);
                    WriteListings(xml, subcategory.Listings);
                    xml.WriteEndElement();
                }
                WriteListings(xml, speciality.Own);
                xml.WriteEndElement();
            }
            xml.WriteEndElement();
            xml.WriteEndDocument();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void WriteListings(XmlWriter xml, IEnumerable<Listing> listings)
    {
        foreach (var listing in listings)
        {
            xml.WriteStartElement("plik");
            xml.WriteAttributeString("sciezka", listing.Act.Path);
            xml.WriteAttributeString("tytul", listing.Title);
            xml.WriteEndElement();
        }
    }
}
