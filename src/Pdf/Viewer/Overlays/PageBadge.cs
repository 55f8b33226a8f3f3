using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Pdf;

/// <summary>"page / pages" at the bottom of the page area, remade only when either changes.</summary>
internal sealed class PageBadge
{
    private readonly SceneObject _root;
    private readonly Image _face;
    private readonly TextLabel _label;
    private int _shownPage = -1, _shownCount = -1;

    public PageBadge(SceneObject pageArea)
    {
        _root = ViewerObjects.Pinned(pageArea, "PageBadge", new Vector2(0.5f, 0), new Vector2(200, 64), new Vector2(0, 28));
        _face = ViewerObjects.Paint(_root, PdfViewerLook.Plain.Accent, 32);
        _face.ReceivesHits = false;
        var text = ViewerObjects.Stretched(_root, "Text");
        _label = ViewerObjects.Label(text, "", 30, PdfViewerLook.Plain.OnAccent, TextAnchor.MiddleCenter);
        _label.Wrap = false;
        _root.SetActive(false);
    }

    public void Style(PdfViewerLook look)
    {
        _face.Color = look.Accent with { A = look.Accent.A * 0.88f };
        _label.Color = look.OnAccent;
    }

    public void Show(int page, int count)
    {
        _root.SetActive(true);
        if (page == _shownPage && count == _shownCount) return;
        (_shownPage, _shownCount) = (page, count);
        _label.Text = $"{page + 1} / {count}";
        float width = _label.EffectiveFont is null ? 200 : _label.PreferredWidth + 56;
        _root.Transform.SizeDelta = new Vector2(Math.Max(120, width), 64);
    }

    public void Hide()
    {
        _root.SetActive(false);
        _shownPage = _shownCount = -1;
    }
}
