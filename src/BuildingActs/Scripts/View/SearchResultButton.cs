using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>One search result: the document's number label and display title; a tap opens it.</summary>
public sealed class SearchResultButton : DocumentRowButton
{
    /// <summary>The speciality the act is listed under, where the row shows it (a wide window's second column).</summary>
    [SceneField(Optional = true)] public TextLabel? speciality;

    /// <summary>Fills the row with an act of the catalogue, its speciality too.</summary>
    public void Set(Catalogue.CatalogueNode node, Action<string, string> action)
    {
        Set(node.Title, node.Path, action);
        if (speciality != null) speciality.Text = node.Speciality;
    }

    /// <summary>Fills the row; note the order: the name comes first.</summary>
    public void Set(string name, string path, Action<string, string> action) => Fill(path, name, action);
}
