using BuildingActs.Catalogue;
using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>One act of an acts list: its number label and display title; a tap opens it.</summary>
public sealed class ActButton : PoolElement
{
    [SceneField] public Button? button;
    [SceneField] public TextLabel? title;
    [SceneField] public TextLabel? number;
    public string pdfName = "";
    public string path = "";
    public Action<string, string>? onClick;

    /// <summary>Fills the row; a row without a number label moves to the top of its list.</summary>
    public void Set(string path, string name, Action<string, string> action)
    {
        pdfName = name;
        this.path = path;
        onClick = action;
        number!.Text = DocumentNumbering.NumberLabel(path);
        title!.Text = DocumentNumbering.DisplayTitle(name);
        if (number.Text.Length == 0) SceneObject.SetAsFirstSibling();
    }

    public void OnClick() => onClick?.Invoke(path, pdfName);

    protected override void OnSetUp() => button?.Clicked.AddListener(OnClick);
}
