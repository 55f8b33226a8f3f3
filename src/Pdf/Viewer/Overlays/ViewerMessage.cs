using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Pdf;

/// <summary>A line or two across the middle of the page area: the document is loading, or why it cannot be shown.</summary>
internal sealed class ViewerMessage
{
    private readonly SceneObject _root;
    private readonly TextLabel _label;

    public ViewerMessage(SceneObject pageArea)
    {
        _root = ViewerObjects.Child(pageArea, "Message");
        var t = _root.Transform;
        t.SetAnchors(new Vector2(0.1f, 0.5f), new Vector2(0.9f, 0.5f));
        t.SizeDelta = new Vector2(0, 240);
        _label = ViewerObjects.Label(_root, "", 38, PdfViewerLook.Plain.Text, TextAnchor.MiddleCenter);
        _label.LineSpacing = 1.3f;
        _root.SetActive(false);
    }

    public void Show(string text, Color color)
    {
        _label.Text = text;
        _label.Color = color;
        _root.SetActive(true);
    }

    public void Hide() => _root.SetActive(false);
}
