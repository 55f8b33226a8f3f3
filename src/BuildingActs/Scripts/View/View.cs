using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// The base of every screen: opened with a caller, a close action and parameters; shown and hidden
/// through its popup; closing brings the caller back and runs the close action; an optional list of
/// pooled rows, loaded page by page as the user scrolls.
/// </summary>
public abstract class View : Component
{
    // The list is optional: a screen without one leaves all three empty.
    [SceneField(Optional = true)] protected RectTransform? _content;
    [SceneField(Optional = true)] protected PoolElement? _element;
    [SceneField(Optional = true)] protected TextLabel? _scrollNoDataText;
    [SceneField] private bool _isDataSplitted;
    protected Action? _onClose;
    protected PopupWindow? _popup;
    protected Component? _caller;
    protected List<PoolElement> _scrollPooledElementList = new();
    protected ScrollView? _scrollRect;
    protected int _page = 1;
    protected bool _canLoadMore = true;
    private PointerHitTester? _raycaster;
    private View? _opened;
    private View? _covered;

    /// <summary>The screen that opened this one, if any (tests and diagnostics read it).</summary>
    public Component? Caller => _caller;

    /// <summary>True while the screen is showing and no screen opened over it is.</summary>
    public bool IsShowingInFront => SceneObject.ActiveInHierarchy && IsInFront;

    /// <summary>
    /// False while a screen opened over this one, or over that one in turn, is showing: sliding in,
    /// the opened screen is in front although this one is still active, and the back key is the
    /// opened screen's alone. A screen in between may have been hidden under the one in front.
    /// </summary>
    protected bool IsInFront
    {
        get
        {
            // Screens reopen one another, so the links may come round: a few steps cover any real stack.
            int steps = 0;
            for (var o = _opened; o.IsAlive() && steps < 16; o = o!._opened, steps++)
                if (o!.SceneObject.ActiveInHierarchy) return false;
            return true;
        }
    }

    public virtual void Open(Component? caller, Action? onClose, object[] parameters)
    {
        ClickEffect.Raycaster = _raycaster;
        if (!_popup.IsAlive()) _popup = GetComponent<PopupWindow>();
        if (_popup != null) _popup.OnClose = Close;
        _onClose = onClose;
        _caller = caller;
        // The side menu and the request layer open screens with a caller that is no screen, or none,
        // over whichever screen is in front: that one is covered all the same.
        _covered = caller as View ?? AppViewHelper.Instance?.FrontScreen(except: this);
        if (_covered != null) _covered._opened = this;
        ReleaseKeyboardOutside();
        _page = 1;
        _canLoadMore = true;
    }

    /// <summary>
    /// Whatever outside this screen held the keyboard (the search box of the screen below, being
    /// edited) lets go, so keys meant for this screen, the back key first, reach it.
    /// </summary>
    private void ReleaseKeyboardOutside()
    {
        if (EventSystem.Of(Scene) is not { Selected: { } held } events) return;
        for (var o = held; o != null; o = o.Parent)
            if (o == SceneObject) return;
        events.SetSelected(null);
    }

    public virtual void OnBack()
    {
        ClickEffect.Raycaster = _raycaster;
        _popup?.SetCloseTime();
        SceneObject.SetActive(true);
    }

    protected abstract void RegisterEvents();
    protected abstract void Initialize();
    protected abstract void UnregisterEvents();

    public virtual void LoadSplitedData() { }

    /// <summary>Brings the screen into view; with <paramref name="hideCaller"/> the caller is deactivated once it is fully shown.</summary>
    public void Show(bool hideCaller)
    {
        if (_popup == null) return;
        if (!hideCaller) { _popup.Show(); return; }
        _popup.Show(() =>
        {
            if (_caller != null) _caller.SceneObject.SetActive(false);
        });
    }

    public void SetDataText(string? text)
    {
        if (_scrollNoDataText == null) return;
        if (string.IsNullOrEmpty(text))
        {
            _scrollNoDataText.SceneObject.SetActive(false);
            return;
        }
        _scrollNoDataText.SceneObject.SetActive(true);
        _scrollNoDataText.Text = text;
    }

    private void Close()
    {
        if (_popup != null && !(_popup._closeDelayTime < Time.Now)) return;
        if (_covered != null && _covered._opened == this) _covered._opened = null;
        _covered = null;
        if (_caller != null) _caller.SceneObject.SetActive(true);
        _onClose?.Invoke();
        if (_popup != null) _popup.OnClose = null;
        if (_element != null) _element.ReturnPool(_scrollPooledElementList);
        _caller = null;
        _onClose = null;
        _page = 1;
    }

    private void ScrollValueChange(System.Numerics.Vector2 value)
    {
        if (!_canLoadMore || !_isDataSplitted || _content == null) return;
        SceneObject? last = null;
        for (int i = _content.SceneObject.ChildCount - 1; i >= 0; i--)
        {
            var child = _content.SceneObject.GetChild(i);
            if (child.ActiveSelf) { last = child; break; }
        }
        if (last == null) return;
        // The last row has risen above the bottom edge of the screen.
        if (last.Transform.Position.Y > 0)
        {
            _canLoadMore = false;
            _page++;
            LoadSplitedData();
        }
    }

    protected override void OnSetUp()
    {
        _raycaster = GetComponentInParent<PointerHitTester>();
        if (_isDataSplitted && _content != null)
        {
            _scrollRect = _content.GetComponentInParent<ScrollView>();
            _scrollRect?.ValueChanged.AddListener(ScrollValueChange);
        }
        RegisterEvents();
        Initialize();
        if (_element != null && _content != null) _element.CreatePool(_content, _scrollPooledElementList);
        SceneObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (Input.BackPressed && _popup != null && IsInFront) _popup.Hide();
    }

    protected override void OnDestroyed()
    {
        if (_isDataSplitted) _scrollRect?.ValueChanged.RemoveAllListeners();
        UnregisterEvents();
    }
}
