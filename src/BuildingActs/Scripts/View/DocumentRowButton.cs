using BuildingActs.Catalogue;
using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// A row that stands for one act: its number label and display title, and the (path, name) pair a
/// tap hands to the row's action. The rows differ only in how they are filled and placed.
/// </summary>
public abstract class DocumentRowButton : PoolElement
{
    [SceneField] public Button? button;
    [SceneField] public TextLabel? title;
    [SceneField] public TextLabel? number;
    public string path = "";
    public string pdfName = "";
    public Action<string, string>? onClick;

    protected void Fill(string path, string name, Action<string, string> action)
    {
        pdfName = name;
        this.path = path;
        onClick = action;
        number!.Text = DocumentNumbering.NumberLabel(path);
        title!.Text = DocumentNumbering.DisplayTitle(name);
    }

    public void OnClick() => onClick?.Invoke(path, pdfName);

    protected override void OnSetUp() => button?.Clicked.AddListener(OnClick);
}
