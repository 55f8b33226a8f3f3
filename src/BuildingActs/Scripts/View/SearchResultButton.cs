namespace BuildingActs;

/// <summary>One search result: the document's number label and display title; a tap opens it.</summary>
public sealed class SearchResultButton : DocumentRowButton
{
    /// <summary>Fills the row; note the order: the name comes first.</summary>
    public void Set(string name, string path, Action<string, string> action) => Fill(path, name, action);
}
