using BuildingActs.LibraryGenerator.Pictures;

namespace BuildingActs.LibraryGenerator.Catalogue;

/// <summary>An act as listed in one place of the catalogue, with the title shown there.</summary>
public sealed record Listing(Act Act, string Title);

public sealed record Subcategory(string Name, IReadOnlyList<Listing> Listings);

/// <summary>A top-level category; <see cref="Own"/> are its documents outside any subcategory.</summary>
public sealed record Speciality(
    string Name, string PictureFile, Pictogram Pictogram, IReadOnlyList<Subcategory> Subcategories, IReadOnlyList<Listing> Own)
{
    public IEnumerable<Listing> AllListings => Subcategories.SelectMany(s => s.Listings).Concat(Own);
}

/// <summary>The catalogue tree; the acts to write are the distinct ones it lists.</summary>
public sealed record Library(IReadOnlyList<Speciality> Specialities)
{
    public IEnumerable<Listing> AllListings => Specialities.SelectMany(s => s.AllListings);

    public IReadOnlyList<Act> DistinctActs =>
        AllListings.Select(l => l.Act).DistinctBy(a => a.Stem).ToList();
}
