using System.Diagnostics;
using System.Numerics;
using BuildingActs.Engine;
using BuildingActs.Pdf;

namespace BuildingActs;

/// <summary>
/// The search panel inside the reader's viewer: a field with search and clear buttons, four option
/// toggles and the list of pages with hits, which open into hit rows. The viewer's progressive
/// search runs a slice per frame; the finished result becomes page rows and highlights, and the
/// reader steps through the hits (Enter on the same text, F3, Shift+F3) with a progress line
/// "pages searched of all" while it runs and "N z M" once the hits are known.
/// </summary>
public sealed class PDFSearchViewer : Component
{
    public const string NoResults = "Brak wyników.";
    public const string BlankSearch = "Wpisz szukany tekst.";
    private const int HitContext = 60;

    /// <summary>The highlight of the hit row tapped last (the rows write it).</summary>
    public Image? m_LastHighlightedImage;
    [SceneField] public RectTransform? resultsContainer;
    [SceneField] public PDFSearchListItem? searchItemPageTemplate;
    [SceneField] public InputFieldOutline? searchInput;
    [SceneField] public Button? searchButton;
    [SceneField] public Button? clearButton;
    [SceneField] public Toggle? letterCasesToggle;
    [SceneField] public Toggle? wholeWordsToggle;
    [SceneField] public Toggle? rememberPreviousToggle;
    [SceneField] public Toggle? showPagesToggle;
    [SceneField] public SceneObject? noResultsText;
    /// <summary>The progress line, the list's first fixed child.</summary>
    [SceneField] public TextLabel? statusText;
    [SceneField] public PdfViewer? m_DocumentViewer;

    private PdfProgressiveSearch? m_ProgressiveSearch;
    public int m_Flags;
    public string searchText = "";
    private string m_PreviousSearch = "";
    // The options the shown search ran with, and whether one is shown (running, its hits or "Brak wyników.").
    private int _searchedFlags;
    private bool _searchShown;
    private bool m_Registered;
    private bool _termSearch;   // the shown search is a full-text query's terms, not the typed text
    private IReadOnlyList<IReadOnlyList<PdfSearchHit>>? currentResults;

    // Stepping through the hits, in document order.
    private readonly List<PdfSearchHit> _hits = new();
    private int _statusSearched = -1, _statusHits = -1, _statusCurrent = -2;
    private int _current = -1;   // last known place of the viewer's current hit in _hits

    // The text of the search shown, to tell a search typed on from a new one; null after Clear.
    private string? _searchedText;

    /// <summary>Counts the searches made: a search typed on from the last (the one text starting
    /// the other, as letters are added or taken away), the last searched again with other options,
    /// and the steps through its hits and its rows are the same search.</summary>
    public int SearchNumber { get; private set; }

    /// <summary>The viewer is being moved by the search: to a hit, or to a row's page.</summary>
    public bool IsMovingViewer { get; private set; }

    public PdfProgressiveSearch? ProgressiveSearch => m_ProgressiveSearch;
    public IReadOnlyList<IReadOnlyList<PdfSearchHit>>? CurrentResults => currentResults;
    public string PreviousSearch => m_PreviousSearch;
    /// <summary>Every hit of the shown result, in document order.</summary>
    public IReadOnlyList<PdfSearchHit> Hits => _hits;

    // ---- start-up ---------------------------------------------------------------------------

    protected override void OnSetUp()
    {
        searchButton?.Clicked.AddListener(Search);
        clearButton?.Clicked.AddListener(Clear);
        showPagesToggle?.ValueChanged.AddListener(ShowPagesToggleChanged);
        wholeWordsToggle?.ValueChanged.AddListener(OnMatchWholeWordCliked);
        letterCasesToggle?.ValueChanged.AddListener(OnMatchCaseClicked);
        searchInput?.EditEnded.AddListener(OnEditEnded);
        searchInput?.ValueChanged.AddListener(OnTextChanged);
    }

    protected override void OnDestroyed()
    {
        searchButton?.Clicked.RemoveAllListeners();
        clearButton?.Clicked.RemoveAllListeners();
        showPagesToggle?.ValueChanged.RemoveAllListeners();
        wholeWordsToggle?.ValueChanged.RemoveAllListeners();
        letterCasesToggle?.ValueChanged.RemoveAllListeners();
        searchInput?.EditEnded.RemoveAllListeners();
        searchInput?.ValueChanged.RemoveListener(OnTextChanged);
        DestroyProgressiveSearch();
    }

    protected override void OnEnabled()
    {
        m_DocumentViewer ??= GetComponentInParent<PdfViewer>();
        if (m_DocumentViewer is not { } viewer) return;
        viewer.DocumentLoaded.AddListener(OnDocumentLoaded);
        viewer.DocumentUnloaded.AddListener(OnDocumentUnloaded);
        // The panel opens over a document already shown: its search is made now.
        if (viewer.Document is { } document) OnDocumentLoaded(viewer, document);
    }

    protected override void OnDisabled()
    {
        // Closing the panel stops a search under way at once.
        DestroyProgressiveSearch();
        if (m_DocumentViewer is not { } viewer) return;
        viewer.DocumentLoaded.RemoveListener(OnDocumentLoaded);
        viewer.DocumentUnloaded.RemoveListener(OnDocumentUnloaded);
    }

    public void OnMatchCaseClicked(bool isOn) => OnMatchOptionChanged();

    public void OnMatchWholeWordCliked(bool isOn) => OnMatchOptionChanged();

    /// <summary>The shown search follows its options: the same text is searched again with the new ones.</summary>
    private void OnMatchOptionChanged()
    {
        m_Flags = OptionFlags();
        if (!_searchShown || m_PreviousSearch.Length == 0 || m_Flags == _searchedFlags) return;
        searchInput!.Text = m_PreviousSearch;
        Search();
    }

    /// <summary>The match options as the progressive search takes them: 1 match case, 2 whole words.</summary>
    private int OptionFlags() => (letterCasesToggle?.IsOn == true ? 1 : 0) + (wholeWordsToggle?.IsOn == true ? 2 : 0);

    // ---- the search object ----------------------------------------------------------------------

    public void OnDocumentLoaded(PdfViewer viewer, PdfDocument document)
    {
        if (m_ProgressiveSearch == null || m_ProgressiveSearch.IsDestroyed)
            m_ProgressiveSearch = viewer.CreateProgressiveSearch(document, viewer.SearchTimeBudgetMs);
        if (!m_Registered)
        {
            m_ProgressiveSearch.Finished.AddListener(OnSearchFinished);
            m_Registered = true;
        }
    }

    public void OnDocumentUnloaded(PdfViewer viewer, PdfDocument document)
    {
        DestroyProgressiveSearch();
        // The next act starts with an empty list.
        _searchShown = false;
        ClearResults();
        currentResults = null;
        _hits.Clear();
    }

    public void DestroyProgressiveSearch()
    {
        if (m_ProgressiveSearch is not { } search) return;
        if (m_Registered)
        {
            search.Finished.RemoveListener(OnSearchFinished);
            m_Registered = false;
        }
        search.Cancel();
        if (!search.IsDestroyed) search.SceneObject.Destroy();
        m_ProgressiveSearch = null;
    }

    // ---- searching --------------------------------------------------------------------------

    public void Search()
    {
        // A blank text has nothing to look for: the field says what it needs rather than finding nothing.
        if (string.IsNullOrWhiteSpace(searchInput!.Text))
        {
            searchInput.ActiveOutline(BlankSearch);
            return;
        }
        searchText = searchInput.Text;
        _firstHitPage = -1;
        if (m_ProgressiveSearch is not { IsDestroyed: false } search) return;
        m_PreviousSearch = searchText.Trim();
        Began(m_PreviousSearch);
        // The toggles as they stand, whether or not their change was announced.
        m_Flags = _searchedFlags = OptionFlags();
        _searchShown = true;
        _termSearch = false;
        search.StartSearch(m_PreviousSearch, m_Flags);
        noResultsText?.SetActive(false);
        if (rememberPreviousToggle?.IsOn == true) return;
        ClearResults();
        _hits.Clear();
        searchInput.Text = m_PreviousSearch;
    }

    private void OnTextChanged(string text) => searchInput?.DeactiveOutline();

    /// <summary>A search of <paramref name="text"/> starts: the same search as the last when typed on from it.</summary>
    private void Began(string text)
    {
        bool typedOn = _searchedText is { } last
            && (text.StartsWith(last, StringComparison.OrdinalIgnoreCase) || last.StartsWith(text, StringComparison.OrdinalIgnoreCase));
        if (!typedOn) SearchNumber++;
        _searchedText = text;
    }

    /// <summary>Moves the viewer for the search, so the reader knows the move is the search's.</summary>
    private void MoveViewer(Action<PdfViewer> move)
    {
        if (m_DocumentViewer is not { } viewer) return;
        IsMovingViewer = true;
        try { move(viewer); }
        finally { IsMovingViewer = false; }
    }

    /// <summary>Goes to a hit of the search and makes it the current one.</summary>
    public void ShowHit(PdfSearchHit hit) => MoveViewer(viewer => viewer.ShowHit(hit));

    /// <summary>Goes to a page with hits of the search.</summary>
    public void GoToPage(int page) => MoveViewer(viewer => viewer.GoToPage(page));

    // The page whose first hit the running search should show; -1 for the document's first hit.
    private int _firstHitPage = -1;

    /// <summary>Searches <paramref name="text"/> and, once found, shows the first hit on or after
    /// <paramref name="page"/> rather than the document's first.</summary>
    public void SearchAt(string text, int page)
    {
        searchInput!.Text = text;
        Search();
        _firstHitPage = page;
    }

    /// <summary>Searches every word of a full-text <paramref name="query"/> as the index matches
    /// them (folded, prefixes, phrases; the toggles play no part) and, once found, shows the first hit
    /// on or after <paramref name="page"/>. The field shows the query, so Enter steps through the hits.</summary>
    public void SearchTermsAt(string query, int page)
    {
        var terms = BuildingActs.FullText.FullTextTerms.From(query);
        if (terms.Terms.Count == 0 || m_ProgressiveSearch is not { IsDestroyed: false } search) return;
        searchInput!.Text = terms.Label;
        searchInput.DeactiveOutline();
        searchText = terms.Label;
        m_PreviousSearch = terms.Label;
        _searchedText = null;
        Began(terms.Label);
        _firstHitPage = page;
        _termSearch = true;
        // Enter with the toggles as they stand steps through the hits; a toggle changed searches the field's text anew.
        m_Flags = _searchedFlags = OptionFlags();
        _searchShown = true;
        search.StartSearch(terms);
        noResultsText?.SetActive(false);
        ClearResults();
        _hits.Clear();
    }

    /// <summary>Enter searches; Enter again on the text already searched, with the same options, steps to the next hit.</summary>
    private void OnEditEnded(string text, EndEditReason reason)
    {
        if (reason == EndEditReason.Cancel)
        {
            m_DocumentViewer?.CloseSearchPanel();
            return;
        }
        if (reason != EndEditReason.Submit) return;
        bool same = text.Trim() == m_PreviousSearch && m_PreviousSearch.Length > 0 && _hits.Count > 0
            && OptionFlags() == _searchedFlags && m_ProgressiveSearch is { IsSearching: false };
        if (same) NextHit();
        else Search();
        // The field keeps the keyboard, so the next Enter comes here too.
        searchInput?.ActivateInputField();
    }

    public void OnSearchFinished(IReadOnlyList<IReadOnlyList<PdfSearchHit>> results)
    {
        if (results.All(page => page.Count == 0))
        {
            Clear();
            // "Brak wyników." is a shown search too: its options still count.
            _searchShown = true;
            noResultsText?.SetActive(true);
            return;
        }
        OnResult(results);
        m_DocumentViewer?.SetSearchResults(results);
        _hits.Clear();
        foreach (var page in results) _hits.AddRange(page);
        if (_hits.Count > 0) ShowHit(FirstHit());
        _firstHitPage = -1;
    }

    private PdfSearchHit FirstHit()
    {
        if (_firstHitPage >= 0)
            foreach (var hit in _hits)
                if (hit.Page >= _firstHitPage) return hit;
        return _hits[0];
    }

    public void OnResult(IReadOnlyList<IReadOnlyList<PdfSearchHit>> results)
    {
        noResultsText?.SetActive(false);
        // A remembered search adds its rows to the shown ones and leaves the stored result as it was.
        if (rememberPreviousToggle?.IsOn != true || currentResults is null) currentResults = results;
        if (showPagesToggle?.IsOn == true) BuildPageRows(results);
    }

    /// <summary>Milliseconds of row work allowed in one frame, clearing the old rows included; at
    /// least one row is made. A search over a long act finds hits on a thousand pages, and making
    /// all their rows in the frame it ends would stall that frame. A budget of time rather than of
    /// rows, so a frame on a busy machine makes fewer rows instead of running long. Each row costs
    /// about as much again later in its frame (layout, drawing), hence a small budget: half a
    /// millisecond makes some hundred rows a frame, a list of a thousand in a quarter of a second.</summary>
    private const double RowsBudgetMs = 0.5;

    // Results whose page rows are still to be made, oldest first, and the next page of the first.
    private readonly Queue<IReadOnlyList<IReadOnlyList<PdfSearchHit>>> _rowsToMake = new();
    private int _nextRowPage;
    private int _workFrame = -1;
    private long _workStart;

    /// <summary>Rows of a shown result are still being made, a few each frame.</summary>
    public bool IsMakingRows => _rowsToMake.Count > 0;

    /// <summary>When this frame's row work began: clearing rows and making them share the budget.</summary>
    private long WorkStart()
    {
        if (_workFrame != Time.FrameCount)
        {
            _workFrame = Time.FrameCount;
            _workStart = Stopwatch.GetTimestamp();
        }
        return _workStart;
    }

    /// <summary>Queues a row for every page with hits; the first rows are made at once, the rest in the next frames.</summary>
    private void BuildPageRows(IReadOnlyList<IReadOnlyList<PdfSearchHit>> results)
    {
        if (_rowsToMake.Count == 0) _nextRowPage = 0;
        _rowsToMake.Enqueue(results);
        MakeQueuedRows();
    }

    private void MakeQueuedRows()
    {
        var template = searchItemPageTemplate!;
        template.SceneObject.SetActive(true);
        long start = WorkStart();
        long budget = (long)(RowsBudgetMs * Stopwatch.Frequency / 1000);
        bool made = false;
        while ((!made || Stopwatch.GetTimestamp() - start < budget) && _rowsToMake.TryPeek(out var results))
        {
            if (_nextRowPage >= results.Count)
            {
                _rowsToMake.Dequeue();
                _nextRowPage = 0;
                continue;
            }
            var hits = results[_nextRowPage++];
            if (hits.Count == 0) continue;
            var row = Scene.Instantiate(template, resultsContainer!.SceneObject);
            row.searchText = searchText;
            var t = row.Transform;
            t.LocalScale = Vector3.One;
            t.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
            t.AnchoredPosition = Vector2.Zero;
            row.Initilize(new PDFSearchResultData(hits), 0);
            made = true;
        }
        template.SceneObject.SetActive(false);
    }

    public void ShowPagesToggleChanged(bool isOn)
    {
        if (currentResults is not { } results) return;
        ClearResults();
        if (isOn) BuildPageRows(results);
        // The rows went, the hits stay painted.
        m_DocumentViewer?.SetSearchResults(results);
    }

    public void ClearResults()
    {
        var container = resultsContainer!.SceneObject;
        WorkStart();
        int destroyed = 0;
        for (int i = container.ChildCount - 1; i >= 2; i--)
        {
            var child = container.GetChild(i);
            if (child.IsDestroyed) continue;
            // Hidden at once: destruction waits for the end of the frame, the list must not show them meanwhile.
            child.SetActive(false);
            child.Destroy();
            destroyed++;
        }
        m_LastHighlightedImage = null;
        _rowsToMake.Clear();
        if (destroyed > 0) m_DocumentViewer?.SetSearchResults(null);
    }

    public void Clear()
    {
        _searchShown = false;
        _searchedText = null;
        ClearResults();
        searchInput!.Text = "";
        searchInput.DeactiveOutline();
    }

    public void OnElementClicked(int page) => GoToPage(page);

    // ---- stepping through hits --------------------------------------------------------------

    public void NextHit() => StepHit(+1);

    public void PreviousHit() => StepHit(-1);

    private void StepHit(int direction)
    {
        if (_hits.Count == 0 || m_DocumentViewer is null) return;
        int at = CurrentIndex();
        int next = at < 0 ? (direction > 0 ? 0 : _hits.Count - 1) : (at + direction + _hits.Count) % _hits.Count;
        ShowHit(_hits[next]);
    }

    /// <summary>Where the viewer's current hit is among the hits (a row tap may have moved it), or -1.</summary>
    private int CurrentIndex()
    {
        if (_hits.Count == 0 || m_DocumentViewer?.CurrentHit is not { } hit) return -1;
        if ((uint)_current < (uint)_hits.Count && _hits[_current] == hit) return _current;
        return _current = _hits.IndexOf(hit);
    }

    /// <summary>What a hit row puts in bold: the searched text, or for a full-text query's terms
    /// the words this hit matched, as the page spells them.</summary>
    public string RowSearchText(PdfSearchHit hit)
    {
        if (!_termSearch) return searchText;
        if (m_DocumentViewer?.Document is not { } document || !document.Text.TryGetPageText(hit.Page, out var text)) return searchText;
        if ((uint)hit.Start > (uint)text.Length || hit.Count < 0 || hit.Count > text.Length - hit.Start) return searchText;
        return TextMarks.Readable(text.AsSpan(hit.Start, hit.Count));
    }

    /// <summary>The document text around a hit, from where no earlier occurrence of the hit's text
    /// is left, so the fragment rule picks out this hit and not one before it.</summary>
    public string HitText(PdfSearchHit hit)
    {
        if (m_DocumentViewer?.Document is not { } document || !document.Text.TryGetPageText(hit.Page, out var text)) return "";
        if ((uint)hit.Start > (uint)text.Length || hit.Count < 0 || hit.Count > text.Length - hit.Start) return "";
        int from = Math.Max(0, hit.Start - HitContext);
        if (hit.Count > 0 && hit.Start > from)
        {
            int earlier = text.LastIndexOf(text.Substring(hit.Start, hit.Count), hit.Start - 1, hit.Start - from, StringComparison.OrdinalIgnoreCase);
            if (earlier >= 0) from = Math.Min(hit.Start, earlier + hit.Count);
        }
        // Start at a word's beginning, not inside a word.
        while (from > 0 && from < hit.Start && !char.IsWhiteSpace(text[from - 1])) from++;
        int end = Math.Min(text.Length, hit.Start + hit.Count + HitContext);
        while (end < text.Length && end > hit.Start + hit.Count && !char.IsWhiteSpace(text[end])) end--;
        return text[from..end];
    }

    // ---- progress ---------------------------------------------------------------------------

    protected override void OnFrame()
    {
        if (_rowsToMake.Count > 0)
        {
            MakeQueuedRows();
            Scene.KeepAwake();
        }
        ShowStatus();
    }

    private void ShowStatus()
    {
        if (statusText is null) return;
        var search = m_ProgressiveSearch;
        if (search is { IsSearching: true })
        {
            int searched = search.PagesSearched, hits = search.HitsFound;
            if (searched == _statusSearched && hits == _statusHits && _statusCurrent == -2) return;
            (_statusSearched, _statusHits, _statusCurrent) = (searched, hits, -2);
            statusText.Text = $"Przeszukano {searched} z {search.PagesToSearch} stron · trafień: {hits}";
            return;
        }
        int current = CurrentIndex();
        if (_statusSearched == -1 && current == _statusCurrent && _statusHits == _hits.Count) return;
        (_statusSearched, _statusHits, _statusCurrent) = (-1, _hits.Count, current);
        statusText.Text = _hits.Count == 0 ? "" : $"{Math.Max(0, current) + 1} z {_hits.Count}";
    }
}
