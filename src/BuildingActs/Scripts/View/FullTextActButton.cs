using BuildingActs.Catalogue;
using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// The head of one act's group of hits on the full-text screen: the act's number label and display
/// title as the catalogue shows them, and how many of its pages the group lists; a tap opens the act
/// at its best page.
/// </summary>
public sealed class FullTextActButton : FullTextHitButton
{
    [SceneField] public TextLabel? number;
    [SceneField] public TextLabel? title;
    /// <summary>How many of the act's pages the group under it lists.</summary>
    [SceneField] public TextLabel? pages;

    public void Set(string path, string name, int page, string words, int pages, Action<string, string, int, string> action)
    {
        SetHit(path, name, page, words, action);
        title!.Text = DocumentNumbering.DisplayTitle(name);
        this.pages!.Text = FullText.PolishWords.Pages(pages);
        number!.Text = DocumentNumbering.NumberLabel(path);
    }
}
