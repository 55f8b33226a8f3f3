using System.Collections;
using BuildingActs.Catalogue;
using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// The main screen: a search box over every document of the library, two toggles that choose
/// between title and number search, results in pages of 15, and the ways to the specialities, the
/// favourites and the side menu. Escape clears the search box; the full back key sends the application
/// to the background.
/// </summary>
public sealed class MainView : View
{
    private const int PageSize = 15;
    public const string NoResultsText = "Brak wyników.";
    public const string CatalogueMissingText = "Nie znaleziono katalogu aktów.";
    public const string CatalogueUnreadableText = "Nie można odczytać katalogu aktów.";
    public const string CatalogueMalformedText = "Katalog aktów jest uszkodzony.";
    public const string CatalogueEmptyText = "Katalog aktów jest pusty.";

    [SceneField] public Toggle? titleToggle;
    [SceneField] public TextLabel? titleText;
    [SceneField] public Toggle? numberToggle;
    [SceneField] public TextLabel? numberText;
    [SceneField] public InputField? searchInput;
    [SceneField] public Button? chooseSpecialityButton;
    [SceneField] public Button? favouritesButton;
    [SceneField] public Button? menuButton;
    [SceneField] public Button? searchButton;
    [SceneField] public Button? fullTextButton;
    [SceneField] public MenuTab? menuTab;
    [SceneField(Optional = true)] public RecentActsList? recentActs;
    [SceneField] public FontFace? boldFont;
    [SceneField] public FontFace? normalFont;
    public List<CatalogueNode> allArticles = new();
    public List<CatalogueNode> resultsNodes = new();
    public int loadedSearchResults;

    // Display titles of allArticles, lower-cased once per load rather than on every search.
    private readonly List<string> _searchableTitles = new();
    private Task<(List<CatalogueNode> Documents, CatalogueProblem Problem, List<string> Titles)>? _firstRead;

    // The first read, still on its way when the screen opened: taken in the frame it arrives.
    private Task<(List<CatalogueNode> Documents, CatalogueProblem Problem, List<string> Titles)>? _catalogueRead;

    // A search asked for before the catalogue arrived, run once it has.
    private string? _waitingSearch;

    private bool _usableMarked;

    /// <summary>How set-up reads the catalogue for the first opening (tests hold it back, as a slow disk would).</summary>
    internal Func<Resources, (List<CatalogueNode> Documents, CatalogueProblem Problem, List<string> Titles)> readCatalogue = ReadCatalogue;

    // What the list says in place of results while the catalogue gives none; null when it gives some.
    private string? _catalogueText;

    // The text whose results the list shows (its rows or "Brak wyników."); null while it shows none.
    private string? _shownSearch;

    /// <summary>
    /// Equality of catalogue nodes by path alone (exact text), which removes duplicate documents from
    /// the search list. Nodes hash by their path: one hash for every node would give the same result
    /// but make removing duplicates quadratic in the number of distinct documents.
    /// </summary>
    public sealed class NodesComparer : IEqualityComparer<CatalogueNode>
    {
        public bool Equals(CatalogueNode? x, CatalogueNode? y) =>
            ReferenceEquals(x, y) || (x != null && y != null && string.Equals(x.Path, y.Path, StringComparison.Ordinal));

        public int GetHashCode(CatalogueNode obj) => StringComparer.Ordinal.GetHashCode(obj.Path);
    }

    public override void Open(Component? caller, Action? onClose, object[] parameters)
    {
        base.Open(caller, onClose, parameters);
        Show(true);
        // The previous list goes first, so it is not held while the next one is read.
        allArticles = [];
        _searchableTitles.Clear();
        resultsNodes.Clear();
        loadedSearchResults = 0;
        // The first opening takes what set-up started reading, in the frame it arrives if it is still on
        // its way, so the screen opens without waiting for it; later openings read anew.
        var first = _firstRead;
        _firstRead = null;
        _catalogueRead = null;
        _waitingSearch = null;
        if (first is { IsCompleted: false }) _catalogueRead = first;
        else TakeCatalogue(first is { IsCompletedSuccessfully: true } ? first.Result : ReadCatalogue(Scene.Resources));
        SetDataText(_catalogueText);
        // Set-up began reading "Ostatnio czytane" for the first opening too.
        ShowRecent(read: first == null);
        // Typing searches at once: the box has the keyboard whenever the screen shows.
        searchInput?.ActivateInputField();
    }

    /// <summary>True until the catalogue read for the first opening has arrived; a search asked for meanwhile runs then.</summary>
    public bool IsReadingCatalogue => _catalogueRead != null;

    private void TakeCatalogue((List<CatalogueNode> Documents, CatalogueProblem Problem, List<string> Titles) read)
    {
        allArticles = read.Documents;
        _catalogueText = CatalogueText(read.Problem, allArticles.Count);
        _searchableTitles.Clear();
        _searchableTitles.AddRange(read.Titles);
    }

    private void PollCatalogue()
    {
        if (_catalogueRead is not { IsCompleted: true } read) return;
        _catalogueRead = null;
        TakeCatalogue(read.IsCompletedSuccessfully ? read.Result : ReadCatalogue(Scene.Resources));
        if (_waitingSearch is { } key)
        {
            _waitingSearch = null;
            Search(key);
            return;
        }
        SetDataText(_catalogueText);
        ShowRecent(read: false);
    }

    /// <summary>
    /// For checks: the first frame the screen is drawn with what it shows at start (the catalogue to
    /// search, "Ostatnio czytane") and takes input, though it may still be sliding in.
    /// </summary>
    private void MarkUsable()
    {
        if (_usableMarked || _catalogueRead != null || recentActs is { IsReading: true }) return;
        _usableMarked = true;
        Scene.MarkFrame(AppEnvironment.UsableFrameMark);
    }

    /// <summary>Every document to search, and its title as searches compare it.</summary>
    private static (List<CatalogueNode> Documents, CatalogueProblem Problem, List<string> Titles) ReadCatalogue(Resources resources)
    {
        var (documents, problem) = CatalogueIndex.LoadDocumentsForSearch(resources);
        return (documents, problem, documents.ConvertAll(node => DocumentNumbering.LowerDisplayTitle(node.Title)));
    }

    public List<CatalogueNode> GetAllArticles() => CatalogueIndex.LoadDocumentsForSearch(Scene.Resources).Documents;

    /// <summary>Why there is nothing to search, in the user's words; null when the catalogue lists documents.</summary>
    private static string? CatalogueText(CatalogueProblem problem, int documents) => problem switch
    {
        CatalogueProblem.Missing => CatalogueMissingText,
        CatalogueProblem.Unreadable => CatalogueUnreadableText,
        CatalogueProblem.Malformed => CatalogueMalformedText,
        _ => documents == 0 ? CatalogueEmptyText : null,
    };

    /// <summary>Ending the edit searches the box's text; Escape clears the box instead.</summary>
    public void Search(string s, EndEditReason r)
    {
        if (r == EndEditReason.Cancel) ClearSearch();
        else Search(searchInput!.Text);
    }

    private void Search(string key)
    {
        if (_catalogueRead != null)
        {
            _waitingSearch = key;
            return;
        }
        loadedSearchResults = 0;
        _element?.ReturnPool(_scrollPooledElementList);
        resultsNodes.Clear();
        _shownSearch = null;
        ShowRecent(read: false);

        // Title mode: the key inside the display title, ignoring case; number mode: inside the number text, as typed.
        if (key.Length == 0) return;
        _shownSearch = key;
        ShowRecent(read: false);

        bool byTitle = titleToggle!.IsOn;
        string lowerKey = key.ToLowerInvariant();
        for (int i = 0; i < allArticles.Count; i++)
        {
            bool match = byTitle
                ? _searchableTitles[i].Contains(lowerKey, StringComparison.Ordinal)
                : DocumentNumbering.NumberText(allArticles[i].Path).Contains(key, StringComparison.Ordinal);
            if (match) resultsNodes.Add(allArticles[i]);
        }
        SetDataText(null);
        resultsNodes = DocumentOrder.SearchOrder(resultsNodes);

        int shown = Math.Min(PageSize, resultsNodes.Count);
        for (int i = 0; i < shown; i++) AddRow(resultsNodes[i]);
        if (resultsNodes.Count == 0) SetDataText(_catalogueText ?? NoResultsText);
        loadedSearchResults = PageSize;

        if (_scrollRect != null) _scrollRect.VerticalNormalizedPosition = 1;
        var fitter = _content?.GetComponent<SizeFitter>();
        if (fitter != null)
        {
            fitter.Enabled = false;
            StartTask(EnableSizeFitter());
        }
        _canLoadMore = true;
    }

    public override void LoadSplitedData()
    {
        int start = loadedSearchResults;
        int end = Math.Min(resultsNodes.Count, start + PageSize);
        for (int i = start; i < end; i++) AddRow(resultsNodes[i]);
        loadedSearchResults = start + PageSize;
        _canLoadMore = start + PageSize < resultsNodes.Count;
    }

    private void AddRow(CatalogueNode node)
    {
        var row = (SearchResultButton)_element!.GetNextElement(_scrollPooledElementList);
        row.Set(node, OpenArticle);
    }

    public IEnumerator EnableSizeFitter()
    {
        yield return Wait.EndOfFrame;
        var fitter = _content?.GetComponent<SizeFitter>();
        if (fitter != null) fitter.Enabled = true;
    }

    public void OpenArticle(string path, string name) =>
        AppViewHelper.Instance!.PDFActView?.Open(this, OnBack, [path, name]);

    public void OpenSideMenu() => menuTab?.Open();

    public void OpenSpecialities() => AppViewHelper.Instance!.SpecialitiesMenuView?.Open(this, OnBack, []);

    public void OpenFavourites() => AppViewHelper.Instance!.FavouriteView?.Open(this, OnBack, []);

    /// <summary>The search in the acts' text starts with the words in the box, if any.</summary>
    public void OpenFullTextSearch() => AppViewHelper.Instance!.FullTextSearchView?.Open(this, OnBack, [searchInput!.Text]);

    public override void OnBack()
    {
        base.OnBack();
        ClearSearch();
        // The act just read has come to the top.
        ShowRecent(read: true);
    }

    /// <summary>"Ostatnio czytane" shows while no search (and no word about the catalogue) takes the list's place.</summary>
    private void ShowRecent(bool read)
    {
        if (recentActs is not { } recent) return;
        if (read) recent.Refresh();
        recent.SetWanted(_shownSearch == null && _catalogueText == null);
    }

    /// <summary>An empty box, no results, and the box ready for typing.</summary>
    private void ClearSearch()
    {
        _waitingSearch = null;
        _element?.ReturnPool(_scrollPooledElementList);
        loadedSearchResults = 0;
        resultsNodes.Clear();
        _shownSearch = null;
        searchInput!.Text = "";
        SetDataText(_catalogueText);
        ShowRecent(read: false);
        searchInput.ActivateInputField();
    }

    public void OnToggleTitleChanged(bool isOn) => OnModeChanged(titleText, isOn);

    public void OnToggleNumberChanged(bool isOn) => OnModeChanged(numberText, isOn);

    /// <summary>The shown results follow the mode: the same text is searched again in the new one.</summary>
    private void OnModeChanged(TextLabel? label, bool isOn)
    {
        Emphasise(label, isOn);
        if (isOn && _shownSearch is { } shown) Search(shown);
    }

    private void Emphasise(TextLabel? label, bool isOn)
    {
        if (label == null) return;
        label.FontSize = isOn ? 47 : 40;
        label.Font = isOn ? boldFont : normalFont;
    }

    protected override void RegisterEvents()
    {
        menuButton?.Clicked.AddListener(OpenSideMenu);
        chooseSpecialityButton?.Clicked.AddListener(OpenSpecialities);
        favouritesButton?.Clicked.AddListener(OpenFavourites);
        fullTextButton?.Clicked.AddListener(OpenFullTextSearch);
        titleToggle?.ValueChanged.AddListener(OnToggleTitleChanged);
        numberToggle?.ValueChanged.AddListener(OnToggleNumberChanged);
        searchInput?.EditEnded.AddListener(Search);
        searchButton?.Clicked.AddListener(SearchNow);
        if (recentActs != null) recentActs.open = OpenArticle;
    }

    /// <summary>The magnifier searches the box's text, and the box keeps the keyboard.</summary>
    public void SearchNow()
    {
        Search(searchInput!.Text);
        searchInput.ActivateInputField();
    }

    /// <summary>
    /// The catalogue and "Ostatnio czytane" are read for the first opening on workers from set-up on,
    /// so the start's frames neither read the files nor parse them: the screen opens a few frames later.
    /// </summary>
    protected override void Initialize()
    {
        var resources = Scene.Resources;
        var scene = Scene;
        var read = readCatalogue;
        _firstRead = Task.Run(() => read(resources));
        // A read that arrives after the screen opened is taken in a frame: ask for one.
        _firstRead.ContinueWith(_ => scene.RequestFrame(), System.Threading.Tasks.TaskScheduler.Default);
        recentActs?.Refresh();
    }

    protected override void UnregisterEvents()
    {
        menuButton?.Clicked.RemoveAllListeners();
        chooseSpecialityButton?.Clicked.RemoveAllListeners();
        favouritesButton?.Clicked.RemoveAllListeners();
        fullTextButton?.Clicked.RemoveAllListeners();
        titleToggle?.ValueChanged.RemoveAllListeners();
        numberToggle?.ValueChanged.RemoveAllListeners();
        searchInput?.EditEnded.RemoveAllListeners();
        searchButton?.Clicked.RemoveAllListeners();
    }

    /// <summary>
    /// The full back key on the main screen sends the application to the background; the screen
    /// stays. Escape only clears the search box, so the window is never lost to it. While a screen it
    /// opened slides in over it, the keys belong to that screen.
    /// </summary>
    protected override void OnFrame()
    {
        recentActs?.Poll();
        PollCatalogue();
        MarkUsable();
        if (!IsInFront) return;
        if (Input.FullBackPressed) Scene.Services.SendToBackground();
        else if (Input.KeyDown(Key.Escape)) ClearSearch();
    }
}
