namespace BuildingActs.LibraryGenerator.Pictures;

/// <summary>The picture of each speciality.</summary>
public enum Pictogram
{
    Architecture,
    Structure,
    Sanitary,
    Electrical,
    Road,
    Bridge,
    Railway,
    Hydro,
    Telecom,
    Demolition,
}
