using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Pdf;

/// <summary>The panel on the viewer's right that the app fills with its search list.</summary>
internal sealed class SearchPanel
{
    private readonly Image _paint;
    private readonly Image _edge;

    public SearchPanel(SceneObject viewer, float width, Action<float> resized)
    {
        Root = ViewerObjects.Child(viewer, "SearchPanel");
        var st = Root.Transform;
        st.SetAnchors(new Vector2(1, 0), new Vector2(1, 1));
        st.Pivot = new Vector2(1, 0.5f);
        st.SizeDelta = new Vector2(width, 0);
        _paint = ViewerObjects.Paint(Root, PdfViewerLook.Plain.Panel);
        Root.AddComponent<ClipRect>();
        var edge = ViewerObjects.Child(Root, "Edge");
        edge.Transform.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        edge.Transform.Pivot = new Vector2(0, 0.5f);
        edge.Transform.SizeDelta = new Vector2(2, 0);
        _edge = ViewerObjects.Paint(edge, PdfViewerLook.Plain.Divider);
        _edge.ReceivesHits = false;
        _divider = PanelDivider.On(Root, 0, resized);
        Root.SetActive(false);
    }

    private readonly PanelDivider _divider;

    public SceneObject Root { get; }

    public bool IsOpen => Root.ActiveSelf;

    public void Style(PdfViewerLook look)
    {
        _paint.Color = look.Panel;
        _edge.Color = look.Divider;
    }

    public void Open()
    {
        // The app fills the panel after it is made: the divider goes in front of what it put there.
        _divider.SceneObject.SetAsLastSibling();
        Root.SetActive(true);
    }

    public void Close()
    {
        if (IsOpen) Root.SetActive(false);
    }

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }
}
