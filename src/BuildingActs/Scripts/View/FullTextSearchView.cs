using System.Collections;
using BuildingActs.Engine;
using BuildingActs.FullText;

namespace BuildingActs;

/// <summary>
/// "Szukaj w treści": the words typed searched in the text of every act of the library. Results
/// come as the user types (a moment after the last key), grouped by act: a head row per act, then a
/// row per page with the text around the hit; further results load as the list scrolls to its end.
/// While the index is built a bar tells how far it is; acts already indexed are found meanwhile.
/// The search runs on the index's own threads: a frame only starts it and later takes its answer.
/// </summary>
public sealed class FullTextSearchView : View
{
    public const string NoResultsText = "Brak wyników.";
    public const string ElsewhereText = "Indeks buduje inny proces; wyniki z tego, co już jest.";
    /// <summary>Hits asked for at a time, and again each time the list is scrolled to its end.</summary>
    public const int PageSize = 20;
    /// <summary>Seconds after the last key before the words are searched.</summary>
    public const float TypingPause = 0.3f;
    /// <summary>While the index is built, the shown words are searched again at most this often, as acts come in.</summary>
    public const float RefreshWhileBuilding = 1f;

    [SceneField] public InputField? searchInput;
    [SceneField] public Button? searchButton;
    [SceneField] public FullTextIndexer? indexer;
    [SceneField] public PoolElement? actElement;
    public List<PoolElement> actPooledElementList = new();
    // The progress band above the list, its label and bar, and the list that makes room for it.
    [SceneField] public RectTransform? progressBand;
    [SceneField] public TextLabel? progressText;
    [SceneField] public RectTransform? progressFill;
    [SceneField] public RectTransform? resultsList;
    /// <summary>Says when the query had more words than are searched.</summary>
    [SceneField] public TextLabel? queryNote;

    /// <summary>The words whose results are shown or coming; blank when none.</summary>
    public string Query { get; private set; } = "";
    /// <summary>A search is waiting for the typing pause or for the index's answer.</summary>
    public bool IsSearching => _search is { IsRunning: true };
    /// <summary>The hits shown, in the index's order.</summary>
    public IReadOnlyList<FullTextHit> Hits => _hits;

    private readonly List<FullTextHit> _hits = new();
    // Where the further hits begin, in the order the first slice promised; null when none follow.
    private FullTextCursor? _next;
    private string _lastPath = "";
    private FrameTask? _search;
    private CancellationTokenSource? _searchCancel;
    private (int Done, int Total, bool Building, bool Elsewhere) _progressShown = (-1, -1, false, false);
    private float _nextRefresh;

    private FullTextLibrary? Library => indexer?.Library;

    public override void Open(Component? caller, Action? onClose, object[] parameters)
    {
        base.Open(caller, onClose, parameters);
        Show(true);
        string start = parameters.Length >= 1 && parameters[0] is string s ? s : "";
        searchInput!.SetTextWithoutNotify(start);
        if (indexer != null) ShowProgress(indexer.Progress);
        Search(start, wait: false);
        searchInput.ActivateInputField();
    }

    // ---- searching ------------------------------------------------------------------------------

    private void OnQueryChanged(string text) => Search(text, wait: true);

    /// <summary>Enter and the magnifier search at once, without the typing pause. The field holds the
    /// keyboard whenever the screen shows, so its Escape is the screen's back key.</summary>
    private void OnEditEnded(string text, EndEditReason reason)
    {
        if (reason == EndEditReason.Submit) SearchNow();
        else if (reason == EndEditReason.Cancel && IsInFront) _popup?.Hide();
    }

    private void SearchNow() => Search(searchInput!.Text, wait: false);

    /// <summary>
    /// Replaces the shown results with those of <paramref name="text"/>: a search still waiting or
    /// running is given up and its answer, should it come, is dropped. Blank words search nothing.
    /// </summary>
    private void Search(string text, bool wait)
    {
        StopSearch();
        ClearRows();
        Query = text.Trim();
        SetDataText(null);
        if (queryNote != null) queryNote.Text = FullTextQuery.Parse(Query).Shortened ? FullTextQuery.ShortenedNote : "";
        if (Query.Length == 0) return;
        _search = StartTask(Fetch(Query, null, wait, replace: false));
    }

    /// <summary>The shown words searched again; the rows stay until the new answer takes their place.</summary>
    private void Refresh()
    {
        StopSearch();
        _search = StartTask(Fetch(Query, null, wait: false, replace: true));
    }

    public override void LoadSplitedData()
    {
        if (_next is not { } next || Query.Length == 0 || IsSearching) return;
        _search = StartTask(Fetch(Query, next, wait: false, replace: false));
    }

    /// <summary>The first slice of <paramref name="query"/>'s hits, or the one after <paramref name="after"/>.</summary>
    private IEnumerator Fetch(string query, FullTextCursor? after, bool wait, bool replace)
    {
        if (wait) yield return Wait.Seconds(TypingPause);
        if (Library is not { } library) yield break;
        var cancel = _searchCancel = new CancellationTokenSource();
        var task = after is null
            ? library.SearchAsync(query, 0, PageSize, cancel.Token)
            : library.SearchAsync(after, PageSize, cancel.Token);
        yield return Wait.Until(() => task.IsCompleted);
        // Stopped tasks never come back here, so what arrives is the answer to the words shown.
        if (!task.IsCompletedSuccessfully)
        {
            if (!task.IsCanceled) Scene.Log.Write($"Full-text search: \"{(query.Length > 80 ? query[..80] + "…" : query)}\" failed ({task.Exception?.GetBaseException().Message}).");
            _next = null;
            if (_hits.Count == 0) SetDataText(NothingText());
            yield break;
        }
        if (replace) ClearRows();
        AddRows(task.Result);
    }

    private void StopSearch()
    {
        _search?.Stop();
        _search = null;
        _searchCancel?.Cancel();
        _searchCancel?.Dispose();
        _searchCancel = null;
    }

    // ---- rows -----------------------------------------------------------------------------------

    private void AddRows(FullTextResults results)
    {
        // Each slice comes grouped by act; an act whose further pages come in a later slice heads a group again there.
        var hits = results.Hits;
        for (int i = 0; i < hits.Count; i++)
        {
            var hit = hits[i];
            string words = HighlightWords(hit);
            if (hit.Path != _lastPath || i == 0)
            {
                _lastPath = hit.Path;
                var head = (FullTextActButton)actElement!.GetNextElement(actPooledElementList);
                head.SceneObject.SetAsLastSibling();
                head.Set(hit.Path, hit.Name, hit.Page, words, FullTextResults.GroupSize(hits, i), OpenAct);
            }
            var row = (FullTextPageButton)_element!.GetNextElement(_scrollPooledElementList);
            row.SceneObject.SetAsLastSibling();
            row.Set(hit.Path, hit.Name, hit.Page, hit.Fragment, words, OpenAct);
            _hits.Add(hit);
        }
        _next = results.Next;
        _canLoadMore = _next is not null;
        SetDataText(_hits.Count == 0 ? NothingText() : null);
    }

    /// <summary>What an empty list says: nothing matched, or the index cannot be had, and why.</summary>
    private string NothingText() =>
        Library?.Unavailable is { } why ? FullTextCommand.UnavailablePrefix + why + "." : NoResultsText;

    private void ClearRows()
    {
        _element?.ReturnPool(_scrollPooledElementList);
        actElement?.ReturnPool(actPooledElementList);
        _hits.Clear();
        _next = null;
        _lastPath = "";
        if (_scrollRect != null) _scrollRect.VerticalNormalizedPosition = 1;
        _canLoadMore = true;
    }

    /// <summary>What the reader searches for on the page: the first of the page's own words that
    /// matched, as the act spells them (the query may lack its diacritics, the act does not). Not a
    /// short word while a longer one matched: the reader finds text inside words, so "od" would light
    /// up every "odległość".</summary>
    private string HighlightWords(FullTextHit hit)
    {
        foreach (var term in hit.Terms)
            if (term.Length > FullTextQuery.MaxWholeWordLength) return term;
        return hit.Terms.Count > 0 ? hit.Terms[0] : Query;
    }

    public void OpenAct(string path, string name, int page, string words) =>
        AppViewHelper.Instance!.PDFActView?.Open(this, OnBack, [path, name, page, words]);

    /// <summary>Back from the reader the results stay; a search the covered screen could not finish is made again.</summary>
    public override void OnBack()
    {
        base.OnBack();
        if (IsSearching) return;
        if (Query.Length > 0 && _hits.Count == 0) Search(Query, wait: false);
        else _canLoadMore = _next is not null;
    }

    // ---- the index being built ------------------------------------------------------------------

    /// <summary>The band follows the build; the words shown are searched again as acts come in,
    /// and once more when every act is in.</summary>
    private void OnIndexProgress(FullTextProgress progress)
    {
        bool wasBuilding = _progressShown.Building;
        ShowProgress(progress);
        if (Query.Length == 0 || !SceneObject.ActiveInHierarchy) return;
        if (wasBuilding && !progress.Building) Refresh();
        // Acts indexed meanwhile join the results, unless the user has scrolled on to further hits.
        else if (progress.Building && !IsSearching && _hits.Count < PageSize && Time.Now >= _nextRefresh)
        {
            _nextRefresh = Time.Now + RefreshWhileBuilding;
            Refresh();
        }
    }

    private void ShowProgress(FullTextProgress p)
    {
        if (progressBand == null) return;
        var shown = (p.Done, p.Total, p.Building, p.Elsewhere);
        if (shown == _progressShown) return;
        _progressShown = shown;
        bool visible = p.Building && p.Total > 0;
        if (progressBand.SceneObject.ActiveSelf != visible)
        {
            progressBand.SceneObject.SetActive(visible);
            // The list begins under the band while it shows, where the band begins otherwise.
            if (resultsList != null)
            {
                float top = -progressBand.AnchoredPosition.Y + (visible ? progressBand.SizeDelta.Y : 0);
                resultsList.OffsetMax = new System.Numerics.Vector2(resultsList.OffsetMax.X, -top);
            }
        }
        if (!visible) return;
        progressText!.Text = p.Elsewhere ? ElsewhereText : $"Indeksowanie: {p.Done} z {p.Total} aktów";
        progressFill!.AnchorMax = new System.Numerics.Vector2(Math.Clamp(p.Done / (float)p.Total, 0, 1), 1);
    }

    // ---- screen protocol ------------------------------------------------------------------------

    protected override void RegisterEvents()
    {
        searchInput?.ValueChanged.AddListener(OnQueryChanged);
        searchInput?.EditEnded.AddListener(OnEditEnded);
        searchButton?.Clicked.AddListener(SearchNow);
        if (indexer != null) indexer.ProgressChanged += OnIndexProgress;
    }

    protected override void Initialize() { }

    protected override void OnSetUp()
    {
        base.OnSetUp();
        if (_content != null) actElement!.CreatePool(_content, actPooledElementList);
    }

    protected override void OnDisabled() => StopSearch();

    protected override void UnregisterEvents()
    {
        searchInput?.ValueChanged.RemoveAllListeners();
        searchInput?.EditEnded.RemoveAllListeners();
        searchButton?.Clicked.RemoveAllListeners();
        if (indexer != null) indexer.ProgressChanged -= OnIndexProgress;
    }
}
