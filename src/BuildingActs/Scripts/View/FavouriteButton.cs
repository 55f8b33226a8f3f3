using BuildingActs.Catalogue;
using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// One favourite: the act's number label and display title; a tap opens it. Unlike an acts-list
/// row, a row without a number label stays where the favourites file puts it.
/// </summary>
public sealed class FavouriteButton : PoolElement
{
    [SceneField] public Button? button;
    [SceneField] public TextLabel? title;
    [SceneField] public TextLabel? number;
    public string path = "";
    public string pdfName = "";
    public Action<string, string>? onClick;

    /// <summary>Fills the row; note the order: the path comes first.</summary>
    public void Set(string path, string name, Action<string, string> action)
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
