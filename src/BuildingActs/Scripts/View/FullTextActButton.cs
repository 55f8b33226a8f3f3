using BuildingActs.Catalogue;
using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// The head of one act's group of hits on the full-text screen: the act's number label and display
/// title as the catalogue shows them; a tap opens the act at its best page.
/// </summary>
public sealed class FullTextActButton : PoolElement
{
    [SceneField] public TextLabel? number;
    [SceneField] public TextLabel? title;
    [SceneField] public Button? button;
    public string path = "";
    public string pdfName = "";
    public int page;
    public string words = "";
    public Action<string, string, int, string>? onClick;

    public void Set(string path, string name, int page, string words, Action<string, string, int, string> action)
    {
        this.path = path;
        pdfName = name;
        this.page = page;
        this.words = words;
        onClick = action;
        title!.Text = DocumentNumbering.DisplayTitle(name);
        number!.Text = DocumentNumbering.NumberLabel(path);
    }

    public void OnClick() => onClick?.Invoke(path, pdfName, page, words);

    protected override void OnSetUp() => button?.Clicked.AddListener(OnClick);
}
