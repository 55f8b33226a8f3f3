using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// One row of the acts tree: a folder that opens into its children (made the first time it
/// opens, placed right after it, one level deeper) or a document that a tap opens in the reader.
/// </summary>
public sealed class PDFActListItem : Component
{
    /// <summary>Canvas units each tree level moves a row's content right.</summary>
    public const float IndentWidth = 20;
    /// <summary>Two taps on a row within this many seconds (fixed-step clock) also toggle it.</summary>
    public const float DoubleTapSeconds = 0.5f;
    /// <summary>A row stays a comfortable pointer target however short its title.</summary>
    public const float MinHeight = 96;

    [SceneField] public Sprite? m_CollapseSprite;
    [SceneField] public Sprite? m_ExpandSprite;
    [SceneField] public Image? m_ExpandImage;
    [SceneField] public Sprite? m_FileSprite;
    [SceneField] public Sprite? m_DocumentSprite;
    [SceneField] public Image? m_ActIcon;
    [SceneField] public Image? m_Highlighted;
    [SceneField] public RectTransform? m_HorizontalLine;
    [SceneField] public RectTransform? m_Internal;
    [SceneField] public RectTransform? m_VerticalLine;
    [SceneField] public RectTransform? m_VerticalLine2;
    [SceneField] public TextLabel? m_Title;
    [SceneField] public Button? m_ExpandButton;
    [SceneField] public Button? m_Button;

    private PDFAct? m_PDFAct;
    private List<PDFActListItem> m_ChildrenItems = new();
    private bool m_Expanded;
    private bool m_ChildrenLoaded;
    private bool m_Initialized;
    private RectTransform? m_NextSibling;
    private int m_indent;
    private float m_LastClickTimestamp = float.NegativeInfinity;
    private int m_SizeAdjusted;
    private PDFActsViewer? m_ActViewer;
    private GroupAlpha? m_CanvasGroup;
    private LayoutElement? m_LayoutElement;

    public PDFAct? Act => m_PDFAct;
    public bool IsExpanded => m_Expanded;
    public int Indent => m_indent;
    public bool IsInitialized => m_Initialized;
    public IReadOnlyList<PDFActListItem> ChildrenItems => m_ChildrenItems;

    protected override void OnEnabled()
    {
        m_LayoutElement = GetComponent<LayoutElement>();
        m_CanvasGroup = RowGroupAlpha.Shown(this);
    }

    protected override void OnSetUp()
    {
        m_ExpandButton?.Clicked.AddListener(OnExpandButton);
        m_Button?.Clicked.AddListener(OnItemClicked);
    }

    protected override void OnDestroyed()
    {
        m_PDFAct = null;
        m_ChildrenItems = new();
        m_ActViewer = null;
        m_ExpandButton?.Clicked.RemoveAllListeners();
        m_Button?.Clicked.RemoveAllListeners();
    }

    public void Initilize(PDFAct act, int indent)
    {
        m_ChildrenItems = new List<PDFActListItem>();
        m_PDFAct = act;
        m_Expanded = false;
        // A copy of an open or highlighted row starts closed and plain.
        m_Highlighted!.SceneObject.SetActive(false);
        m_ExpandImage!.Sprite = m_ExpandSprite;
        // The top level has no parent to connect to.
        m_HorizontalLine!.SceneObject.SetActive(indent > 0);
        m_VerticalLine2!.SceneObject.SetActive(indent > 0);
        m_VerticalLine!.SceneObject.SetActive(false);
        m_ExpandImage.SceneObject.SetActive(true);
        if (act.IsFile)
        {
            m_HorizontalLine.OffsetMin += new System.Numerics.Vector2(6, 0);
            m_ExpandImage.SceneObject.SetActive(false);
        }
        m_indent = indent;
        m_ChildrenLoaded = false;
        m_Title!.Text = act.Name ?? "";
        m_ActIcon!.Sprite = act.IsFile ? m_DocumentSprite : m_FileSprite;
        m_Internal!.OffsetMin = new System.Numerics.Vector2(indent * IndentWidth, m_Internal.OffsetMin.Y);
        m_Initialized = true;
        m_SizeAdjusted = 1;
    }

    protected override void OnFrame()
    {
        if (!m_Initialized) return;
        // One frame for the title to lay out at the row's width.
        if (m_SizeAdjusted == 1) { m_SizeAdjusted = 0; return; }
        float height = MathF.Max(MinHeight, m_Title!.PreferredHeight + 20);
        if (m_LayoutElement != null) m_LayoutElement.PreferredHeight = height;
        if (m_VerticalLine!.SceneObject.ActiveInHierarchy) m_VerticalLine.SizeDelta = new System.Numerics.Vector2(2, height);
        if (m_NextSibling != null && m_VerticalLine2!.SceneObject.ActiveInHierarchy)
            m_VerticalLine2.SizeDelta = new System.Numerics.Vector2(2, MathF.Abs(m_NextSibling.AnchoredPosition.Y - Transform.AnchoredPosition.Y));
        else if (m_NextSibling == null && m_VerticalLine2!.SceneObject.ActiveSelf)
            m_VerticalLine2.SceneObject.SetActive(false);
        m_SizeAdjusted = m_SizeAdjusted == 0 ? -1 : -2;
    }

    public void OnExpandButton()
    {
        m_Expanded = !m_Expanded;
        var act = m_PDFAct!;
        if (m_Expanded && !m_ChildrenLoaded && act.ChildCount > 0)
        {
            var parent = SceneObject.Parent!;
            int index = SceneObject.SiblingIndex;
            // Copied from the tree's template where there is one: this row's own colours may be
            // those of the press that opened it.
            m_ActViewer ??= GetComponentInParent<PDFActsViewer>();
            var source = m_ActViewer?.m_ItemTemplate ?? this;
            for (int i = 0; i < act.ChildCount; i++)
            {
                var child = Scene.Instantiate(source, parent);
                m_ChildrenItems.Add(child);
                PDFActsViewer.Place(child.Transform);
                child.SceneObject.SiblingIndex = index + i + 1;
                child.Initilize(act.GetChild(i), m_indent + 1);
                if (m_indent == 0 && child.m_CanvasGroup != null) child.m_CanvasGroup.Alpha = 0;
            }
            m_ChildrenLoaded = true;
        }
        if (m_ChildrenItems.Count > 0) m_VerticalLine!.SceneObject.SetActive(m_Expanded);
        m_ExpandImage!.Sprite = m_Expanded ? m_CollapseSprite : m_ExpandSprite;
        foreach (var child in m_ChildrenItems)
        {
            child.SetState(m_Expanded);
            if (!m_Expanded) child.Collapse();
        }
        for (int i = 0; i < m_ChildrenItems.Count; i++)
            m_ChildrenItems[i].m_NextSibling = i + 1 < m_ChildrenItems.Count ? m_ChildrenItems[i + 1].Transform : null;
        foreach (var child in m_ChildrenItems) child.SceneObject.SetActive(m_Expanded);
    }

    /// <summary>Closes the row and hides everything below it, so it opens again one level at a time.</summary>
    private void Collapse()
    {
        m_Expanded = false;
        m_ExpandImage!.Sprite = m_ExpandSprite;
        m_VerticalLine!.SceneObject.SetActive(false);
        foreach (var child in m_ChildrenItems)
        {
            child.Collapse();
            child.SceneObject.SetActive(false);
        }
    }

    public void SetState(bool active)
    {
        if (active && m_CanvasGroup != null) m_CanvasGroup.Alpha = 1;
        if (m_ChildrenItems.Count > 0)
        {
            m_VerticalLine!.SceneObject.SetActive(!active && m_Expanded);
            m_ExpandImage!.Sprite = m_Expanded ? m_CollapseSprite : m_ExpandSprite;
        }
        if (!active)
            foreach (var child in m_ChildrenItems) child.SetState(false);
    }

    public void SetVisible() => SetState(true);

    public void OnItemClicked()
    {
        float now = Time.FixedNow;
        if (now - m_LastClickTimestamp < DoubleTapSeconds) OnExpandButton();
        m_LastClickTimestamp = now;
        m_ActViewer ??= GetComponentInParent<PDFActsViewer>();
        if (m_ActViewer?.m_LastHighlightedImage is { } previous && previous.IsAlive()) previous.SceneObject.SetActive(false);
        if (m_PDFAct!.IsFile)
        {
            m_Highlighted!.SceneObject.SetActive(true);
            if (m_ActViewer != null) m_ActViewer.m_LastHighlightedImage = m_Highlighted;
            m_PDFAct.ExecuteActAction();
        }
        else OnExpandButton();
    }
}
