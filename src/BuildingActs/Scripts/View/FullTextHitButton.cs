using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// A row of the full-text screen that opens its act: where (the act's path and name, a 0-based page)
/// and which words to highlight there, handed to the screen on a tap.
/// </summary>
public abstract class FullTextHitButton : PoolElement
{
    [SceneField] public Button? button;
    public string path = "";
    public string pdfName = "";
    /// <summary>0-based, as the viewer counts pages.</summary>
    public int page;
    public string words = "";
    public Action<string, string, int, string>? onClick;

    protected void SetHit(string path, string name, int page, string words, Action<string, string, int, string> action)
    {
        this.path = path;
        pdfName = name;
        this.page = page;
        this.words = words;
        onClick = action;
    }

    public void OnClick() => onClick?.Invoke(path, pdfName, page, words);

    protected override void OnSetUp() => button?.Clicked.AddListener(OnClick);
}
