namespace BuildingActs;

/// <summary>One act of an acts list: its number label and display title; a tap opens it.</summary>
public sealed class ActButton : DocumentRowButton
{
    /// <summary>Fills the row; a row without a number label moves to the top of its list.</summary>
    public void Set(string path, string name, Action<string, string> action)
    {
        Fill(path, name, action);
        if (number!.Text.Length == 0) SceneObject.SetAsFirstSibling();
    }
}
