using BuildingActs.Pdf;
using System.Numerics;
using BuildingActs.Catalogue;
using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// One row of the search list: a page row "Strona N" that opens into its hit rows (made the first
/// time it opens, then kept), or a hit row with the text around the hit, the hit in bold. Rows far
/// off the screen swap their content for a same-sized placeholder.
/// </summary>
public sealed class PDFSearchListItem : Component, ICitedCopySource
{
    /// <summary>Two taps on a page row closer than this toggle it twice.</summary>
    public const float DoubleTapSeconds = 0.5f;
    public const float IndentUnits = 20;

    [SceneField] public Sprite? m_CollapseSprite;
    [SceneField] public Sprite? m_ExpandSprite;
    [SceneField] public Image? m_ExpandImage;
    [SceneField] public Sprite? m_ResultSprite;
    [SceneField] public Sprite? m_PageSprite;
    [SceneField] public Image? m_SearchResultIcon;
    [SceneField] public Image? m_Highlighted;
    [SceneField] public RectTransform? m_HorizontalLine;
    [SceneField] public RectTransform? m_Internal;
    [SceneField] public RectTransform? m_VerticalLine;
    [SceneField] public RectTransform? m_VerticalLine2;
    [SceneField] public TextLabel? m_Title;
    [SceneField] public Button? m_ExpandButton;
    [SceneField] public Button? m_Button;
    /// <summary>The "empty_rect" template the placeholder is made from.</summary>
    [SceneField] public SceneObject? m_EmptyRect;

    /// <summary>The searched text, copied in by the list (and carried along by copies) before initialising.</summary>
    public string searchText = "";

    private PDFSearchResultData? m_PDFSearchResult;
    private List<PDFSearchListItem> m_ChildrenItems = new();
    private bool m_Expanded;
    private bool m_ChildrenLoaded;
    private bool m_Initialized;
    private bool m_IsLastSibling;
    private RectTransform? m_NextSibling;
    private int m_indent;
    private float m_LastClickTimestamp = float.NegativeInfinity;
    private int m_SizeAdjusted;
    private PDFSearchViewer? m_SearchViewer;
    private GroupAlpha? m_CanvasGroup;
    private LayoutElement? m_LayoutElement;
    private RectTransform? m_RectTransform;
    private RectTransform? _tempRect;
    private RectTransform? _rect;
    private RectTransform? _contentTransform;

    public PDFSearchResultData? Result => m_PDFSearchResult;
    public bool IsExpanded => m_Expanded;
    public IReadOnlyList<PDFSearchListItem> ChildrenItems => m_ChildrenItems;
    public bool IsInitialized => m_Initialized;
    public int Indent => m_indent;
    /// <summary>The row shows its placeholder in place of its content.</summary>
    public bool IsPlaceholderShown => _tempRect is { } t && t.SceneObject.ActiveSelf;

    /// <summary>Fills a freshly made row with its record at a tree level (0 pages, 1 hits).</summary>
    public void Initilize(PDFSearchResultData searchResult, int indent)
    {
        m_ChildrenItems = new List<PDFSearchListItem>();
        m_PDFSearchResult = searchResult;
        m_IsLastSibling = !searchResult.IsPage;
        m_HorizontalLine!.SceneObject.SetActive(true);
        m_VerticalLine2!.SceneObject.SetActive(true);
        m_VerticalLine!.SceneObject.SetActive(false);
        m_ExpandImage!.SceneObject.SetActive(true);
        m_Highlighted?.SceneObject.SetActive(false);
        if (!searchResult.IsPage)
        {
            m_HorizontalLine.OffsetMin = new Vector2(m_HorizontalLine.OffsetMin.X + 6, m_HorizontalLine.OffsetMin.Y);
            m_ExpandImage.SceneObject.SetActive(false);
        }
        m_indent = indent;
        m_ChildrenLoaded = false;
        m_Title!.Text = searchResult.IsPage
            ? searchResult.Name
            : PrepareTextFragment(searchResult.Name, searchText);
        m_SearchResultIcon!.Sprite = searchResult.IsPage ? m_PageSprite : m_ResultSprite;
        m_ExpandImage.Sprite = m_ExpandSprite;
        m_Internal!.OffsetMin = new Vector2(indent * IndentUnits, m_Internal.OffsetMin.Y);
        m_Initialized = true;
        m_SizeAdjusted = 1;
    }

    /// <summary>The fragment rule with this row's stop characters; where no word holds the searched
    /// text, the text around the hit with the hit in bold.</summary>
    public string PrepareTextFragment(string text, string search) =>
        TextFragments.ForHit(text, search, (m_PDFSearchResult?.Page ?? 0) + 1, TextFragments.ListStops);

    public void OnExpandButton()
    {
        m_Expanded = !m_Expanded;
        if (m_Expanded && !m_ChildrenLoaded && m_PDFSearchResult is { Children: { Count: > 0 } hits })
        {
            var viewer = SearchViewer();
            var parent = SceneObject.Parent;
            int index = SceneObject.SiblingIndex;
            for (int i = 0; i < hits.Count; i++)
            {
                var record = new PDFSearchResultData(hits[i], viewer?.HitText(hits[i]) ?? "");
                var child = Scene.Instantiate(this, parent);
                m_ChildrenItems.Add(child);
                var t = child.Transform;
                t.LocalScale = Vector3.One;
                t.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
                t.AnchoredPosition = Vector2.Zero;
                child.SceneObject.SiblingIndex = index + i + 1;
                child.Initilize(record, m_indent + 1);
                if (m_indent == 0) child.SetAlpha(0);
            }
            m_ChildrenLoaded = true;
        }
        m_VerticalLine!.SceneObject.SetActive(m_Expanded);
        m_ExpandImage!.Sprite = m_Expanded ? m_CollapseSprite : m_ExpandSprite;
        foreach (var child in m_ChildrenItems)
        {
            child.SetState(m_Expanded);
            if (!m_Expanded)
                foreach (var grandchild in child.m_ChildrenItems) grandchild.SceneObject.SetActive(false);
        }
        for (int i = 0; i < m_ChildrenItems.Count; i++)
            m_ChildrenItems[i].m_NextSibling = i + 1 < m_ChildrenItems.Count ? m_ChildrenItems[i + 1].Transform : null;
        foreach (var child in m_ChildrenItems) child.SceneObject.SetActive(m_Expanded);
    }

    public void SetState(bool active)
    {
        if (active) SetAlpha(1);
        if (m_ChildrenItems.Count > 0)
        {
            m_VerticalLine?.SceneObject.SetActive(!active);
            if (m_ExpandImage != null) m_ExpandImage.Sprite = active ? m_ExpandSprite : m_CollapseSprite;
        }
        if (!active)
            foreach (var child in m_ChildrenItems) child.SetState(false);
    }

    public void SetVisible() => SetState(true);

    public void OnItemClicked()
    {
        float now = Time.FixedNow;
        if (now - m_LastClickTimestamp < DoubleTapSeconds && m_PDFSearchResult is { IsPage: true }) OnExpandButton();
        m_LastClickTimestamp = now;

        var list = SearchViewer();
        if (list?.m_LastHighlightedImage is { } previous && previous.IsAlive()) previous.SceneObject.SetActive(false);
        if (m_PDFSearchResult is { IsPage: false } && m_Highlighted != null && list != null)
        {
            m_Highlighted.SceneObject.SetActive(true);
            list.m_LastHighlightedImage = m_Highlighted;
        }

        if (m_PDFSearchResult is not { } record) return;
        if (record.IsPage) OnExpandButton();
        else record.ExecuteAction();
    }

    /// <summary>A hit row's text, without its bold and page note, quoted with the provision the hit
    /// lies in; the citation is worked out from the open act's text, off the frame loop.</summary>
    public bool CopyWithCitation()
    {
        if (m_PDFSearchResult is not { Hit: { } hit } || SearchViewer()?.m_DocumentViewer?.Document is not { } document) return false;
        string fragment = CitedCopy.PlainFragment(m_Title!.Text, TextFragments.PageSuffix(hit.Page + 1));
        string title = DocumentNumbering.DisplayTitle(GetComponentInParent<PDFActView>()?.pdfName ?? "");
        var citation = ProvisionCitation.ForAsync(title, document.Text, new TextPosition(hit.Page, hit.Start), new TextPosition(hit.Page, hit.Start + hit.Count));
        CitedCopy.Start(this, fragment, citation);
        return true;
    }

    /// <summary>Shows the content (true) or the same-sized placeholder (false).</summary>
    public void ToggleElement(bool value) =>
        Placeholder.Toggle(this, value, m_EmptyRect, ref _tempRect, ref _rect, ref _contentTransform);

    private PDFSearchViewer? SearchViewer() => m_SearchViewer ??= GetComponentInParent<PDFSearchViewer>();

    private void SetAlpha(float alpha)
    {
        m_CanvasGroup ??= GetComponent<GroupAlpha>();
        if (m_CanvasGroup != null) m_CanvasGroup.Alpha = alpha;
    }

    protected override void OnEnabled()
    {
        m_RectTransform = Transform;
        m_LayoutElement = GetComponent<LayoutElement>();
        m_CanvasGroup = RowGroupAlpha.Shown(this);
    }

    protected override void OnSetUp()
    {
        m_ExpandButton?.Clicked.AddListener(OnExpandButton);
        m_Button?.Clicked.AddListener(OnItemClicked);
    }

    protected override void OnFrame()
    {
        ToggleElement(Placeholder.OnScreen(Transform.Position.Y, Scene.ScreenSize.Y));
        FitHeight();
    }

    /// <summary>A frame for the title to lay out, then the row follows its title, and the connector lines the rows.</summary>
    private void FitHeight()
    {
        if (!m_Initialized) return;
        if (m_SizeAdjusted == 1)
        {
            m_SizeAdjusted = 0;
            return;
        }
        float height = m_Title!.PreferredHeight + 20;
        if (m_LayoutElement != null) m_LayoutElement.PreferredHeight = height;
        if (m_VerticalLine is { } line && line.SceneObject.ActiveInHierarchy) SetSize(line, new Vector2(1, height));
        if (m_VerticalLine2 is { } line2 && line2.SceneObject.ActiveInHierarchy)
        {
            if (m_NextSibling is { } next && next.IsAlive())
                SetSize(line2, new Vector2(1, MathF.Abs(next.AnchoredPosition.Y - m_RectTransform!.AnchoredPosition.Y)));
            else if (m_NextSibling is null) line2.SceneObject.SetActive(false);
        }
        m_SizeAdjusted = m_SizeAdjusted == 0 ? -1 : -2;
    }

    // Lines are drawn a few units wide so they stay visible in a small window.
    private static void SetSize(RectTransform t, Vector2 size)
    {
        var s = new Vector2(size.X * 2, size.Y);
        if (t.SizeDelta != s) t.SizeDelta = s;
    }

    protected override void OnDestroyed()
    {
        m_PDFSearchResult = null;
        m_ChildrenItems = new List<PDFSearchListItem>();
        m_SearchViewer = null;
        m_ExpandButton?.Clicked.RemoveAllListeners();
        m_Button?.Clicked.RemoveAllListeners();
    }
}
