using BuildingActs.LibraryGenerator.Pictures;

namespace BuildingActs.LibraryGenerator.Catalogue;

/// <summary>The specialities of building licences, with their picture files and pictograms.</summary>
public static class LicenceBranches
{
    public sealed record Kind(string Name, string PictureFile, Pictogram Pictogram);

    public static readonly Kind Architecture = new("architektoniczna", "architektoniczna.jpg", Pictogram.Architecture);
    public static readonly Kind Structure = new("konstrukcyjno-budowlana", "konstrukcyjno-budowlana.jpg", Pictogram.Structure);
    public static readonly Kind Sanitary = new("instalacyjna w zakresie sieci i instalacji sanitarnych", "instalacyjna-sanitarna.jpg", Pictogram.Sanitary);
    public static readonly Kind Electrical = new("instalacyjna w zakresie sieci i instalacji elektrycznych", "instalacyjna-elektryczna.jpg", Pictogram.Electrical);
    public static readonly Kind Road = new("drogowa", "drogowa.jpg", Pictogram.Road);
    public static readonly Kind Bridge = new("mostowa", "mostowa.jpg", Pictogram.Bridge);
    public static readonly Kind Railway = new("kolejowa", "kolejowa.jpg", Pictogram.Railway);
    public static readonly Kind Hydro = new("hydrotechniczna", "hydrotechniczna.jpg", Pictogram.Hydro);
    public static readonly Kind Telecom = new("telekomunikacyjna", "telekomunikacyjna.jpg", Pictogram.Telecom);
    public static readonly Kind Demolition = new("wyburzeniowa", "wyburzeniowa.jpg", Pictogram.Demolition);

    public static readonly Kind[] All =
        [Architecture, Structure, Sanitary, Electrical, Road, Bridge, Railway, Hydro, Telecom, Demolition];
}
