using System.Globalization;
using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Pdf;

/// <summary>
/// "page / pages" in the bottom right corner of the page area, away from the page number a page
/// prints at its foot, remade only when either changes. It shows while the view moves and fades out
/// a moment after it stops, so it covers no text at rest. It is also the page box: a click on it (or
/// Ctrl+G) turns it into a field for a page number, Enter goes there, Escape or a click elsewhere
/// leaves the view where it is.
/// </summary>
internal sealed class PageBadge
{
    private const float Height = 64, Margin = 24;

    /// <summary>Seconds the badge stays after the view last moved, and the seconds it then takes to fade out.</summary>
    public const double HoldSeconds = 1.5, FadeSeconds = 0.4;

    private readonly SceneObject _root;
    private readonly Image _face;
    private readonly TextLabel _label;
    private readonly SceneObject _box;
    private readonly InputField _field;
    private readonly TextLabel _fieldText;
    private readonly Action<int, double> _goTo;
    private readonly GroupAlpha _group;
    private int _shownPage = -1, _shownCount = -1;
    private double _movedAt = double.NegativeInfinity, _scrollX = double.NaN, _scrollY = double.NaN;
    private float _zoom = float.NaN;

    public PageBadge(SceneObject pageArea, Action<int, double> goTo)
    {
        _goTo = goTo;
        _root = ViewerObjects.Pinned(pageArea, "PageBadge", new Vector2(1, 0), new Vector2(200, Height), new Vector2(-Margin, Margin));
        _group = _root.AddComponent<GroupAlpha>();
        _face = ViewerObjects.Paint(_root, PdfViewerLook.Plain.Accent, 32);
        _root.AddComponent<Button>().Clicked.AddListener(BeginEdit);
        var text = ViewerObjects.Stretched(_root, "Text");
        _label = ViewerObjects.Label(text, "", 30, PdfViewerLook.Plain.OnAccent, TextAnchor.MiddleCenter);
        _label.Wrap = false;

        _box = ViewerObjects.Stretched(_root, "PageBox", 8, 6, 8, 6);
        ViewerObjects.Paint(_box, PdfViewerLook.Plain.Page, 26);
        var area = ViewerObjects.Stretched(_box, "Text", 20, 0, 20, 0);
        _fieldText = ViewerObjects.Label(area, "", 30, PdfViewerLook.Plain.Text, TextAnchor.MiddleLeft);
        _field = _box.AddComponent<InputField>().Wire("_textLabel", _fieldText).Wire("_characterLimit", 6);
        _field.EditEnded.AddListener(EditEnded);
        _box.SetActive(false);
        _root.SetActive(false);
    }

    /// <summary>A page number is being typed.</summary>
    public bool IsEditing => _box.ActiveSelf;

    public void Style(PdfViewerLook look)
    {
        _face.Color = look.Accent with { A = look.Accent.A * 0.88f };
        _label.Color = look.OnAccent;
        _fieldText.Color = look.Text;
        _box.GetComponent<Image>()!.Color = look.Page;
    }

    /// <summary>
    /// Shows the page of the view at <paramref name="scrollX"/>, <paramref name="scrollY"/> and
    /// <paramref name="zoom"/> at time <paramref name="now"/>; answers the clock time the badge next
    /// changes on its own (the fade's start while it holds, now while it fades), or null once faded.
    /// </summary>
    public double? Show(int page, int count, double scrollX, double scrollY, float zoom, double now)
    {
        _root.SetActive(true);
        if (scrollX != _scrollX || scrollY != _scrollY || zoom != _zoom || page != _shownPage || count != _shownCount || IsEditing)
        {
            (_scrollX, _scrollY, _zoom) = (scrollX, scrollY, zoom);
            _movedAt = now;
        }
        double since = now - _movedAt;
        float alpha = Visibility(since);
        _group.Alpha = alpha;
        // Faded out, it is no target: a click goes to the page beneath.
        _group.BlocksHits = _group.Interactable = alpha > 0;
        if (page != _shownPage || count != _shownCount)
        {
            (_shownPage, _shownCount) = (page, count);
            _label.Text = $"{page + 1} / {count}";
            float width = _label.EffectiveFont is null ? 200 : _label.PreferredWidth + 56;
            _root.Transform.SizeDelta = new Vector2(Math.Max(120, width), Height);
        }
        if (alpha <= 0) return null;
        return since < HoldSeconds ? _movedAt + HoldSeconds : now;
    }

    /// <summary>How visible the badge is <paramref name="since"/> seconds after the view last moved.</summary>
    public static float Visibility(double since) =>
        since <= HoldSeconds ? 1 : since >= HoldSeconds + FadeSeconds ? 0 : (float)(1 - (since - HoldSeconds) / FadeSeconds);

    public void Hide()
    {
        _box.SetActive(false);
        _root.SetActive(false);
        _shownPage = _shownCount = -1;
        _movedAt = double.NegativeInfinity;
        _scrollX = _scrollY = double.NaN;
        _zoom = float.NaN;
    }

    /// <summary>Opens the field with the current page number, all of it selected, so typing replaces it.</summary>
    public void BeginEdit()
    {
        if (!_root.ActiveSelf || _shownCount <= 0) return;
        _box.SetActive(true);
        // Seen again at once, faded or not; it stays while the number is typed.
        _group.Alpha = 1;
        _group.BlocksHits = _group.Interactable = true;
        _field.SetTextWithoutNotify((_shownPage + 1).ToString(CultureInfo.InvariantCulture));
        _field.ActivateInputField();
        _field.SelectionAnchor = 0;
    }

    private void EditEnded(string text, EndEditReason reason)
    {
        if (_box.ActiveSelf) _box.SetActive(false);
        if (reason != EndEditReason.Submit) return;
        if (int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int number) && _shownCount > 0)
            _goTo(Math.Clamp(number, 1, _shownCount) - 1, double.NaN);
    }
}
