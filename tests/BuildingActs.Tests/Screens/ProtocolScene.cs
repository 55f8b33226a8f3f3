using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Tests.Screens;

/// <summary>A screen that records what the protocol does to it and shows its protected state.</summary>
public sealed class TestScreen : View
{
    /// <summary>Rows taken from the pool when the screen opens.</summary>
    public int RowsOnOpen;
    /// <summary>What each page request leaves in the can-load-more flag; null leaves the flag alone.</summary>
    public bool? MorePages;
    public bool HideCaller = true;
    public int PageRequests;

    public PopupWindow Popup => GetComponent<PopupWindow>()!;
    public bool CanLoadMore => _canLoadMore;
    public int Page => _page;
    public List<PoolElement> Pool => _scrollPooledElementList;
    public RectTransform Content => _content!;
    public ScrollView? Scroll => _scrollRect;
    public TextLabel NoDataText => _scrollNoDataText!;

    public override void Open(Component? caller, Action? onClose, object[] parameters)
    {
        base.Open(caller, onClose, parameters);
        Show(HideCaller);
        for (int i = 0; i < RowsOnOpen; i++) _element!.GetNextElement(_scrollPooledElementList);
    }

    public override void LoadSplitedData()
    {
        PageRequests++;
        _element!.GetNextElement(_scrollPooledElementList);
        if (MorePages is { } more) _canLoadMore = more;
    }

    protected override void RegisterEvents() { }
    protected override void Initialize() { }
    protected override void UnregisterEvents() { }
}

public sealed class TestRow : PoolElement;

/// <summary>
/// Two screens on one canvas in the headless host: A, a plain screen, and B, a paged list with a
/// pooled row template, a no-data label and a close button. B is built first, so in every frame its
/// per-frame step runs before A's: a back key that B passes on to A would reach A in the same frame.
/// </summary>
public sealed class ProtocolScene : IDisposable
{
    public ProtocolScene(Vector2? screen = null)
    {
        Host = new HeadlessHost(screenSize: screen ?? new Vector2(1080, 1920));
        var scene = Host.Scene;
        scene.Load(() =>
        {
            scene.CreateObject("EventSystem").AddComponent<EventSystem>();
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<PointerHitTester>();
            var templates = scene.CreateObject("Templates");
            templates.SetActive(false);
            B = BuildScreen(scene, canvas, "B", templates);
            A = BuildScreen(scene, canvas, "A", null);
        });
        Host.Frame(); // set-up: pools made, screens hidden
    }

    public HeadlessHost Host { get; }
    public TestScreen A { get; private set; } = null!;
    public TestScreen B { get; private set; } = null!;
    public float W => Host.Scene.ScreenSize.X;

    /// <summary>Runs frames of at most the longest frame the clock takes until that many seconds have passed.</summary>
    public void Advance(double seconds)
    {
        double end = Host.Scene.Clock.NowPrecise + seconds;
        while (end - Host.Scene.Clock.NowPrecise > 1e-9)
            Host.FrameOf(Math.Min(0.25, end - Host.Scene.Clock.NowPrecise));
    }

    /// <summary>Opens A as the root screen and waits until it is shown and may be closed.</summary>
    public ProtocolScene WithAOpen()
    {
        A.Open(null, null, []);
        Advance(1);
        return this;
    }

    /// <summary>Opens B from A, with A's back handling as the close action.</summary>
    public void OpenBFromA() => B.Open(A, A.OnBack, []);

    private static TestScreen BuildScreen(Scene scene, SceneObject canvas, string name, SceneObject? templates)
    {
        var o = scene.CreateObject(name, canvas);
        o.Transform.Stretch();
        var popup = o.AddComponent<PopupWindow>();
        var panel = scene.CreateObject("Panel", o);
        panel.Transform.Stretch();
        panel.AddComponent<Image>();
        popup.Wire("_mainContent", panel.Transform);
        var screen = o.AddComponent<TestScreen>();
        if (templates == null) return screen;

        var close = scene.CreateObject("CloseButton", panel);
        close.Transform.SetAnchors(new Vector2(1, 1), new Vector2(1, 1));
        close.Transform.AnchoredPosition = new Vector2(-60, -60);
        close.AddComponent<Image>();
        popup.Wire("_closeButton", close.AddComponent<Button>());

        var list = scene.CreateObject("List", panel);
        list.Transform.Stretch(top: 200);
        list.AddComponent<Image>();
        var scroll = list.AddComponent<ScrollView>();
        var content = scene.CreateObject("Content", list);
        content.Transform.Stretch();
        scroll.Content = content.Transform;

        var noData = scene.CreateObject("NoData", panel);
        var label = noData.AddComponent<TextLabel>();
        noData.SetActive(false);

        var row = scene.CreateObject("Row", templates);
        row.Transform.SizeDelta = new Vector2(600, 120);
        screen.Wire("_content", content.Transform).Wire("_element", row.AddComponent<TestRow>())
              .Wire("_scrollNoDataText", label).Wire("_isDataSplitted", true);
        return screen;
    }

    public void Dispose() => Host.Scene.Unload();
}
