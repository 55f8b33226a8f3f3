using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// Moves the side menu in and out. The menu lives in a horizontal scroll view whose content is a
/// row of equally wide tabs: tab 0 shows the menu, tab 1 is the closed position. Every frame the
/// scroll view eases towards the current tab; a press at the left edge that moves as a drag does
/// drags the menu open, a swipe to the left closes it, and a backdrop fades in behind it while it is open. While it is open it
/// holds the keyboard: the back key closes it and reaches no screen beneath.
/// </summary>
public sealed class MenuTab : Component, IKeyboardHandler
{
    public static Action? OnOpen;
    public static Action? OnClose;

    [SceneField] private Image? _fadeImage;
    [SceneField] private RectTransform? _content;
    [SceneField] private float _lerpSpeed = 10;
    private ScrollView? _scrollRect;
    private float _maxSizeX = 1080;
    private float _destination;
    private int _currentTab;
    private bool _pressed;
    private bool _edgePress;
    private Vector3 _edgePressAt;
    private bool _anim;
    private bool _snap;
    private Vector3 _lastMousePosition;
    private Camera? _cam;
    private Tween? _fadeAnimationTween;

    private int N => _content!.SceneObject.ChildCount;
    private float M => _maxSizeX;

    /// <summary>The backdrop's fade tween, for tests.</summary>
    public Tween? FadeTween => _fadeAnimationTween;

    public int GetCurrentTab() => _currentTab;

    /// <summary>True from the moment the menu starts to open (or is dragged from the edge) until it is told to close.</summary>
    public bool IsOpen => _currentTab == 0 || _pressed;

    protected override void OnSetUp()
    {
        _scrollRect = GetComponentInParent<ScrollView>();
        // The content stretches across the viewport; its size relative to the anchors adds the other tabs.
        _content!.SizeDelta = new Vector2(M * (N - 1), _content.SizeDelta.Y);
        _cam = Scene.FindComponent<Camera>();
        _snap = true;
    }

    public void Open()
    {
        SwipeLeft();
        _anim = true;
        _snap = false;
        FadeImage(true);
        OnOpen?.Invoke();
    }

    public void Close()
    {
        SwipeRight();
        _anim = true;
        _lastMousePosition = Vector3.Zero;
    }

    private void SwipeRight()
    {
        if (_currentTab >= N - 1) return;
        _currentTab++;
        _destination = _currentTab / (float)(N - 1);
    }

    private void SwipeLeft()
    {
        if (_currentTab <= 0) return;
        _currentTab--;
        _destination = _currentTab / (float)(N - 1);
    }

    private void FadeImage(bool _in)
    {
        _fadeAnimationTween?.Kill();
        _fadeAnimationTween = Scene.Tweens.Fade(_fadeImage!, _in ? 0.95f : 0f, 0.5f);
        _fadeImage!.ReceivesHits = _in;
    }

    public void CheckScroll()
    {
        if (_pressed) return;
        float x = _content!.AnchoredPosition.X;
        if (x < -0.5f * M - _currentTab * M) SwipeRight();
        x = _content.AnchoredPosition.X;
        if (x > 0.5f * M - M * _currentTab) SwipeLeft();
    }

    void IKeyboardHandler.OnKeyboard(InputState input)
    {
        if (!IsOpen || !input.BackPressed) return;
        input.TakeBack();
        Close();
    }

    protected override void OnFrame()
    {
        var pointer = new Vector3(Input.PointerPosition, 0);

        // Swipe to close.
        if (Input.PointerDown && _currentTab == 0) _lastMousePosition = pointer;
        else if (Input.PointerHeld && _currentTab == 0 && _lastMousePosition.X - pointer.X > 250) Close();

        // Edge press. It becomes the menu's drag once it has moved as far as a drag must: a press
        // let go where it went down is a click on whatever lies in the edge strip (the reader's
        // bookmark arrows do), which the backdrop, fading in at once, would take from it.
        if (Input.PointerDown && ViewportX(pointer) <= 0.05f && _currentTab == 1)
        {
            _edgePress = true;
            _edgePressAt = pointer;
        }
        if (Input.PointerUp)
        {
            _pressed = false;
            _edgePress = false;
        }
        else if (_edgePress && !_pressed && Input.PointerHeld && Vector3.Distance(pointer, _edgePressAt) >= EventSystem.DragThreshold)
        {
            _pressed = true;
            _lastMousePosition = _edgePressAt;
            FadeImage(true);
            OnOpen?.Invoke();
            _anim = false;
            _snap = false;
        }

        HoldKeyboard();

        // Dragging: the panel follows the finger, fully open at 85 % of the screen width.
        if (_pressed)
        {
            float v = Math.Clamp(ViewportX(pointer), 0, 1);
            float w = _content!.SizeDelta.X;
            _content.AnchoredPosition = new Vector2(MathF.Min(0, v * w - 0.85f * w), _content.AnchoredPosition.Y);
            return;
        }

        // Easing towards the current tab.
        if (!_anim) CheckScroll();
        float p = _scrollRect!.HorizontalNormalizedPosition;
        float k = Math.Clamp(Time.FrameDuration * _lerpSpeed, 0, 1);
        p += (_destination - p) * k;
        _scrollRect.HorizontalNormalizedPosition = p;

        // Close notification, once per opening.
        if (p >= 0.95f && !_snap)
        {
            FadeImage(false);
            OnClose?.Invoke();
            _snap = true;
        }
    }

    /// <summary>
    /// The open menu takes the keyboard from whatever had it (the search box, say), and takes it
    /// back after any press inside the menu; once told to close it lets go.
    /// </summary>
    private void HoldKeyboard()
    {
        if (EventSystem.Of(Scene) is not { } events) return;
        if (IsOpen) events.SetSelected(SceneObject);
        else if (events.Selected == SceneObject) events.SetSelected(null);
    }

    private float ViewportX(Vector3 screen) =>
        _cam != null ? _cam.ScreenToViewport(screen).X : screen.X / Scene.ScreenSize.X;
}
