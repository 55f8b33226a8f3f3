namespace BuildingActs;

/// <summary>
/// One favourite: the act's number label and display title; a tap opens it. Unlike an acts-list
/// row, a row without a number label stays where the favourites file puts it.
/// </summary>
public sealed class FavouriteButton : DocumentRowButton
{
    /// <summary>Fills the row; note the order: the path comes first.</summary>
    public void Set(string path, string name, Action<string, string> action) => Fill(path, name, action);
}
