using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// One page of an act with hits, under its act's head: "Strona N" and the text around the hit, the
/// hit in bold; a tap opens the act at that page with the words highlighted.
/// </summary>
public sealed class FullTextPageButton : FullTextHitButton
{
    [SceneField] public TextLabel? pageText;
    [SceneField] public TextLabel? fragment;

    public void Set(string path, string name, int page, string fragmentText, string words, Action<string, string, int, string> action)
    {
        SetHit(path, name, page, words, action);
        pageText!.Text = PageLabel(page);
        fragment!.Text = fragmentText;
    }

    public static string PageLabel(int page) => "Strona " + (page + 1);
}
