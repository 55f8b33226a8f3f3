using BuildingActs.Catalogue;
using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// One page of an act with hits, under its act's head: "Strona N" and the text around the hit, the
/// hit in bold; a tap opens the act at that page with the words highlighted.
/// </summary>
public sealed class FullTextPageButton : FullTextHitButton, ICitedCopySource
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

    /// <summary>The fragment, without its bold, quoted with the provision it lies in; the act is read
    /// for it off the frame loop.</summary>
    public bool CopyWithCitation()
    {
        string text = CitedCopy.PlainFragment(fragment!.Text);
        if (text.Length == 0 || path.Length == 0) return false;
        var citation = HitCitation.ForAsync(Scene.Resources, path, page, text, DocumentNumbering.DisplayTitle(pdfName));
        CitedCopy.Start(this, text, citation);
        return true;
    }
}
