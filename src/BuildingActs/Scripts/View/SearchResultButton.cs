using BuildingActs.Catalogue;
using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>One search result: the document's number label and display title; a tap opens it.</summary>
public sealed class SearchResultButton : PoolElement
{
    [SceneField] public TextLabel? number;
    [SceneField] public TextLabel? title;
    [SceneField] public Button? button;
    public string path = "";
    public string pdfName = "";
    public Action<string, string>? onClick;

    public void Set(string name, string path, Action<string, string> action)
    {
        pdfName = name;
        onClick = action;
        this.path = path;
        title!.Text = DocumentNumbering.DisplayTitle(name);
        number!.Text = DocumentNumbering.NumberLabel(path);
    }

    public void OnClick() => onClick?.Invoke(path, pdfName);

    protected override void OnSetUp() => button?.Clicked.AddListener(OnClick);
}
