using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// Brings a screen into view by sliding its main panel in from beyond the right edge, and takes
/// it away the same way. Carries the close delay that keeps a screen from closing right after it
/// was shown or got control back, and the action through which the screen's close runs.
/// </summary>
public sealed class PopupWindow : Component
{
    /// <summary>Seconds during which a freshly shown screen cannot be closed.</summary>
    public const float CloseDelay = 0.8f;

    private const float SlideDuration = 0.35f;

    public bool Animate = true;
    public float _closeDelayTime;
    public Action? OnClose;
    [SceneField(Optional = true)] private Image? _fadeImage;
    [SceneField] private RectTransform? _mainContent;
    [SceneField(Optional = true)] private Button? _closeButton;
    private bool _animating;

    public bool CanClose => _closeDelayTime < Time.Now;

    /// <summary>The image meant for fading; the slides leave it alone.</summary>
    public Image? FadeImage => _fadeImage;

    /// <summary>True while a slide runs (tests read it).</summary>
    public bool IsAnimating => _animating;

    public void SetCloseTime() => _closeDelayTime = Time.Now + CloseDelay;

    public void Show() => Show(null);

    public void Show(Action? onCompleted)
    {
        if (_animating) return;
        SceneObject.SetActive(true);
        if (!Animate)
        {
            onCompleted?.Invoke();
            return;
        }
        float rest = RestX;
        var panel = _mainContent!;
        panel.Position = new Vector3(rest + Scene.ScreenSize.X, panel.Position.Y, 0);
        _animating = true;
        Slide(rest, Ease.OutQuad, () =>
        {
            _animating = false;
            onCompleted?.Invoke();
        });
        SetCloseTime();
    }

    public void Hide()
    {
        if (!(_closeDelayTime < Time.Now) || _animating) return;
        if (Animate)
        {
            _animating = true;
            OnClose?.Invoke();
            Slide(RestX + Scene.ScreenSize.X, Ease.OutCubic, () =>
            {
                SceneObject.SetActive(false);
                _animating = false;
            });
            return;
        }
        SceneObject.SetActive(false);
        OnClose?.Invoke();
    }

    /// <summary>The world x of the panel in place: the middle of the screen's own area, which a side bar
    /// beside the screens narrows.</summary>
    private float RestX => Transform.WorldRect.Center.X;

    /// <summary>Slides the main panel to a world x over the slide time, keeping its height; z goes to 0.</summary>
    private void Slide(float x, Ease ease, Action onCompleted)
    {
        var panel = _mainContent!;
        Scene.Tweens.Move(panel, new Vector3(x, panel.Position.Y, 0), SlideDuration)
            .SetSnapping(false)
            .SetEase(ease)
            .OnComplete(onCompleted);
    }

    protected override void OnSetUp() => _closeButton?.Clicked.AddListener(Hide);

    protected override void OnDestroyed() => _closeButton?.Clicked.RemoveAllListeners();
}
