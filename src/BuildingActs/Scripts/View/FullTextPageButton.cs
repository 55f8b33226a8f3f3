using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// One page of an act with hits, under its act's head: "Strona N" and the text around the hit, the
/// hit in bold; a tap opens the act at that page with the words highlighted.
/// </summary>
public sealed class FullTextPageButton : PoolElement
{
    [SceneField] public TextLabel? pageText;
    [SceneField] public TextLabel? fragment;
    [SceneField] public Button? button;
    public string path = "";
    public string pdfName = "";
    /// <summary>0-based, as the viewer counts pages.</summary>
    public int page;
    public string words = "";
    public Action<string, string, int, string>? onClick;

    public void Set(string path, string name, int page, string fragmentText, string words, Action<string, string, int, string> action)
    {
        this.path = path;
        pdfName = name;
        this.page = page;
        this.words = words;
        onClick = action;
        pageText!.Text = PageLabel(page);
        fragment!.Text = fragmentText;
    }

    public static string PageLabel(int page) => "Strona " + (page + 1);

    public void OnClick() => onClick?.Invoke(path, pdfName, page, words);

    protected override void OnSetUp() => button?.Clicked.AddListener(OnClick);
}
