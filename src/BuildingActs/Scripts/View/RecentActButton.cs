using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>One act of "Ostatnio czytane": a tap opens it where it was left; its small cross takes it off the list.</summary>
public sealed class RecentActButton : DocumentRowButton
{
    [SceneField] public Button? removeButton;
    public Action<string, string>? onRemove;

    public void Set(string path, string name, Action<string, string> open, Action<string, string> remove)
    {
        Fill(path, name, open);
        onRemove = remove;
    }

    protected override void OnSetUp()
    {
        base.OnSetUp();
        removeButton?.Clicked.AddListener(() => onRemove?.Invoke(path, pdfName));
    }
}
