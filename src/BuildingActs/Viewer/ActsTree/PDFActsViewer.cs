using System.Collections;
using System.Numerics;
using BuildingActs.Engine;
using BuildingActs.Pdf;

namespace BuildingActs;

/// <summary>
/// The whole catalogue as a collapsible tree in the viewer's left panel: the top element's
/// children as rows, built once per load, their own children made when a folder first opens.
/// </summary>
public sealed class PDFActsViewer : Component
{
    /// <summary>Space the tree leaves beside it in the panel, canvas units.</summary>
    public const float PanelMargin = 24;

    [SceneField] public RectTransform? m_ActsContainer;
    [SceneField] public PDFActListItem? m_ItemTemplate;
    [SceneField] public GroupAlpha? m_CanvasGroup;
    [SceneField(Optional = true)] public PdfViewer? documentViewer;
    internal Image? m_LastHighlightedImage;
    private bool m_Initialized;
    private bool m_Loaded;
    private RectTransform? m_LeftPanel;
    private RectTransform? m_RectTransform;
    private List<RectTransform> m_TopLevelItems = new();
    private PDFAct? m_RootAct;

    public bool IsInitialized => m_Initialized;

    /// <summary>The top-level rows, in order (tests read them).</summary>
    public IReadOnlyList<RectTransform> TopLevelItems => m_TopLevelItems;

    protected override void OnCreated() => documentViewer?.DocumentUnloaded.AddListener(OnDocumentUnloaded);

    protected override void OnDestroyed() => documentViewer?.DocumentUnloaded.RemoveListener(OnDocumentUnloaded);

    protected override void OnFrame() => DoUpdate();

    public void Initialize()
    {
        if (m_Loaded) return;
        m_Loaded = true;
        m_TopLevelItems = new List<RectTransform>();
        m_RectTransform = Transform;
        m_LeftPanel = Transform.Parent;
        m_RootAct ??= PDFActsManager.Instance?.GetRootAct();
        if (m_RootAct != null)
        {
            var template = m_ItemTemplate!;
            template.SceneObject.SetActive(true);
            foreach (var act in m_RootAct.EnumerateChildrenActs())
            {
                var row = Scene.Instantiate(template, m_ActsContainer!.SceneObject);
                Place(row.Transform);
                m_TopLevelItems.Add(row.Transform);
                row.Initilize(act, 0);
            }
            template.SceneObject.SetActive(false);
            m_Initialized = true;
        }
        foreach (var item in m_TopLevelItems) item.SceneObject.SetActive(true);
    }

    /// <summary>A row made from the template: unscaled, hanging from its container's top-left corner.</summary>
    internal static void Place(RectTransform t)
    {
        t.LocalScale = Vector3.One;
        t.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        t.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Keeps the tree as wide as the panel less its margin.</summary>
    public void DoUpdate()
    {
        if (m_RectTransform == null || m_LeftPanel == null) return;
        float width = m_LeftPanel.Width - PanelMargin;
        if (m_RectTransform.Width != width) m_RectTransform.SetSize(0, width);
    }

    public void Cleanup()
    {
        if (!m_Loaded) return;
        m_Loaded = false;
        m_Initialized = false;
        m_TopLevelItems = new List<RectTransform>();
        m_RootAct = null;
        m_LastHighlightedImage = null;
        var container = m_ActsContainer!.SceneObject;
        for (int i = container.ChildCount - 1; i >= 1; i--) container.GetChild(i).Destroy();
        m_ItemTemplate!.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The rows go with the act, unless the tree is on screen: then the user is opening another act
    /// from it, and it stays as they left it, folders open and the chosen row highlighted.
    /// </summary>
    public void OnDocumentUnloaded(PdfViewer viewer, PdfDocument document)
    {
        if (!IsOnScreen()) Cleanup();
    }

    // NOTE: read from each object's own flag: the viewer lets its act go while the reader's screen
    // is being switched off, before the switch has reached the objects below it.
    private bool IsOnScreen()
    {
        for (var o = SceneObject; o != null; o = o.Parent)
            if (!o.ActiveSelf) return false;
        return true;
    }

    /// <summary>Shows the tree three frames after it was asked for, once its rows have laid out.</summary>
    public IEnumerator DelayedShow()
    {
        for (int i = 0; i < 3; i++) yield return Wait.NextFrame;
        if (m_CanvasGroup != null) m_CanvasGroup.Alpha = 1;
    }
}
