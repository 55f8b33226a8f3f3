using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>A stand-alone hit row: the fragment around a hit and its page; a tap hands the page to its callback.</summary>
public sealed class SearchItem : Component
{
    [SceneField] public TextLabel? text;
    [SceneField] public Button? button;
    /// <summary>The "empty_rect" template the placeholder is made from.</summary>
    [SceneField] public SceneObject? emptyRect;
    public int page;
    public Action<int>? onClick;

    private RectTransform? _tempRect;
    private RectTransform? _rect;
    private RectTransform? _contentTransform;

    public void Set(string textFragment, string searchText, int page, Action<int> action)
    {
        this.page = page;
        text!.Text = PrepareTextFragment(textFragment, searchText);
        onClick = action;
    }

    public string PrepareTextFragment(string text, string search) =>
        TextFragments.ForHit(text, search, page + 1, TextFragments.ItemStops);

    public void OnClick() => onClick?.Invoke(page);

    public void ToggleElement(bool value) =>
        Placeholder.Toggle(this, value, emptyRect, ref _tempRect, ref _rect, ref _contentTransform);

    protected override void OnSetUp() => button?.Clicked.AddListener(OnClick);

    protected override void OnFrame() => ToggleElement(Placeholder.OnScreen(Transform.Position.Y, Scene.ScreenSize.Y));

    protected override void OnDestroyed() => button?.Clicked.RemoveAllListeners();
}
