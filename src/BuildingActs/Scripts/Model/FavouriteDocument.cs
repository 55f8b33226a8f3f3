namespace BuildingActs;

/// <summary>
/// One favourite as the favourites file stores it: the document's name (its full title) and its path
/// in the catalogue index. Two favourites are the same when both strings are equal.
/// </summary>
public sealed record FavouriteDocument
{
    public string name;
    public string path;

    public FavouriteDocument(string name, string path)
    {
        this.name = name;
        this.path = path;
    }
}
