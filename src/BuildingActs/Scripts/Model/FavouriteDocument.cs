using System.Text.Json;
using System.Text.Json.Serialization;

namespace BuildingActs;

/// <summary>
/// One favourite as the favourites file stores it: the document's name (its full title) and its path
/// in the catalogue index. Two favourites are the same when both strings are equal.
/// </summary>
public sealed record FavouriteDocument
{
    public string name;
    public string path;

    /// <summary>Members of the entry this version does not know (a newer version's), written back as they were.</summary>
    [JsonExtensionData] public Dictionary<string, JsonElement>? otherMembers;

    public FavouriteDocument(string name, string path)
    {
        this.name = name;
        this.path = path;
    }

    public bool Equals(FavouriteDocument? other) =>
        other is not null && string.Equals(name, other.name, StringComparison.Ordinal) && string.Equals(path, other.path, StringComparison.Ordinal);

    public override int GetHashCode() => HashCode.Combine(name, path);
}
