using BuildingActs.Catalogue;
using BuildingActs.Engine;
using BuildingActs.Pdf;

namespace BuildingActs;

/// <summary>
/// The reader: one act in the PDF viewer, with its number and title, a favourite toggle, a zoom
/// button that steps through three zooms, the bookmarks and search buttons, and the go-to box.
/// </summary>
public sealed partial class PDFActView : View
{
    public enum ZoomScale { one = 0, one_half = 1, two = 2 }

    [SceneField] public TextLabel? numberText;
    [SceneField] public TextLabel? titleText;
    [SceneField] public Toggle? favouriteToggle;
    [SceneField] public PdfViewer? documentViewer;
    [SceneField] public Button? bookmarksViewButton;
    [SceneField] public Button? searchButton;
    [SceneField] public Button? scaleButton;
    [SceneField] public Image? scaleButtonImg;
    [SceneField] public Sprite? oneScale;
    [SceneField] public Sprite? oneHalfScale;
    [SceneField] public Sprite? twoScale;
    // The acts tree in the viewer's left panel and the switch between it and the bookmarks.
    [SceneField(Optional = true)] public LeftPanelSwitch? leftPanelSwitch;
    [SceneField(Optional = true)] public PDFActsManager? actsManager;
    [SceneField] public PDFSearchViewer? searchViewer;
    // Go to an article, a paragraph or a page: the tool row's button and the box it opens.
    [SceneField(Optional = true)] public Button? goToButton;
    [SceneField(Optional = true)] public ArticleGoToPanel? goToPanel;
    public string path = "";
    public string pdfName = "";
    public ZoomScale scale;
    private bool _releaseWhenHidden;

    // ---- a desktop reader's habits: the full title on a click, the zoom the page really has on
    // the zoom button, and the page and zoom each act was left at.
    [SceneField(Optional = true)] public Button? titleButton;
    private Task<ReaderPosition?>? _remembered;
    // The position last noted for the act, so only a change is noted; null until the act is shown.
    private ReaderPosition? _noted;

    /// <summary>The place the act was left at is still being read, or not yet put back.</summary>
    public bool IsRestoringPosition => _remembered != null;

    // What the star should show, read or changed on the favourites' worker: the latest asked for wins.
    private Task<StarState>? _star;

    /// <summary>The favourites file is still being read or changed for the star; it shows the outcome when it comes.</summary>
    public bool IsStarPending => _star != null;

    /// <summary>Whether the act is stored, and what went wrong on the way (written to the log when it arrives).</summary>
    private readonly record struct StarState(bool Stored, string? Problem);
    private readonly Dictionary<string, Sprite> _zoomSprites = new();
    private string _zoomShown = "";
    private float _zoomRatioShown = float.NaN;

    public override void Open(Component? caller, Action? onClose, object[] parameters)
    {
        _releaseWhenHidden = false;
        base.Open(caller, () => { Closed(); onClose?.Invoke(); }, parameters);
        Show(true);
        if (parameters.Length >= 1 && parameters[0] is string p) path = p;
        if (parameters.Length >= 2 && parameters[1] is string n) pdfName = n;
        // Opened from a hit of the full-text search: at its page, with its words searched.
        int page = parameters.Length >= 3 && parameters[2] is int at ? Math.Max(0, at) : -1;
        _wordsToFind = page >= 0 && parameters.Length >= 4 && parameters[3] is string words ? words.Trim() : "";
        // Back and forward stay inside one reading: an act opened from a list starts afresh.
        ForgetHistory();
        LoadAct(page);
        RecentActs.Opened(path, pdfName);
    }

    private readonly ReferenceFollower _follower = new();
    private ReferenceLinkSource? _links;

    // The words to search once the act asked for at a page is shown; empty when none.
    private string _wordsToFind = "";
    private int _pageToFind = -1;

    /// <summary>Shows the act named by <see cref="path"/> and <see cref="pdfName"/>: the document fitted to the width, its number, title and star, the first zoom step;
    /// at <paramref name="page"/> when one is asked for, else where the act was left.</summary>
    private void LoadAct(int page = -1)
    {
        var viewer = documentViewer!;
        viewer.PageFitting = PageFitting.FitWidth;
        goToPanel?.Close();
        _follower.Cancel();
        // Read off the frame loop: an act may be large, and the path may come from the favourites
        // file, so the resources refuse one that leaves their folder or is not a plain file.
        var resources = Scene.Resources;
        var assetPath = DocumentNumbering.AssetPath(path);
        viewer.LoadDocument(token => resources.ReadBytes(assetPath, Resources.MaxDocumentBytes, token), Math.Max(0, page));
        // A page asked for wins over the remembered place.
        _remembered = page < 0 ? ReaderPositions.LoadAsync(path) : null;
        _noted = null;
        _pageToFind = page;
        if (page < 0) _wordsToFind = "";
        numberText!.SceneObject.SetActive(true);

        var toggle = favouriteToggle!;
        toggle.ValueChanged.RemoveAllListeners();
        toggle.IsOn = false;
        toggle.ValueChanged.AddListener(FavouriteClick);
        string name = pdfName, act = path;
        AwaitStar(Favourites.Queue(() => Stored(name, act, whenUnknown: false, problem: null)));

        scale = ZoomScale.one;
        scaleButtonImg!.Sprite = oneScale;
        _zoomShown = "1";
        _zoomRatioShown = 1;
        viewer.ShowBookmarks = false;
        titleText!.Text = DocumentNumbering.DisplayTitle(pdfName);
        numberText.Text = DocumentNumbering.NumberLabel(path);
    }

    /// <summary>The act is let go once the screen is off: the pages stay while it slides away.</summary>
    private void Closed()
    {
        Remember();
        goToPanel?.Close();
        if (SceneObject.ActiveInHierarchy) _releaseWhenHidden = true;
        else documentViewer?.Unload();
    }

    protected override void OnDisabled()
    {
        if (!_releaseWhenHidden) return;
        _releaseWhenHidden = false;
        // The document closes, which stops its text extraction, and its page textures are freed.
        documentViewer?.Unload();
    }

    /// <summary>The star shows the click at once; the change is made on the favourites' worker and the star then shows its outcome.</summary>
    public void FavouriteClick(bool isOn)
    {
        string name = pdfName, act = path;
        AwaitStar(Favourites.Queue(() =>
        {
            try
            {
                if (isOn) Favourites.Add(name, act);
                else Favourites.Remove(name, act);
                return new StarState(isOn, null);
            }
            catch (Exception e)
            {
                // Whatever failed (a held file, a read-only file or folder, a missing data folder), the
                // change did not reach the file: the star shows what the file holds.
                return Stored(name, act, whenUnknown: !isOn, $"Favourites: the change was not saved ({e.GetType().Name}: {e.Message}).");
            }
        }));
    }

    /// <summary>The star shows this answer when it comes; it asks for the frame that shows it, as the window may be at rest by then.</summary>
    private void AwaitStar(Task<StarState> answer)
    {
        _star = answer;
        var scene = Scene;
        answer.ContinueWith(_ => scene.RequestFrame(), System.Threading.Tasks.TaskScheduler.Default);
    }

    /// <summary>On the favourites' worker: whether the file holds the act; when it cannot be read, <paramref name="whenUnknown"/> and why.</summary>
    private static StarState Stored(string name, string act, bool whenUnknown, string? problem)
    {
        try
        {
            return new StarState(Favourites.Get().Exists(f => f.name == name && f.path == act), problem);
        }
        catch (Exception e)
        {
            var unread = $"Favourites: the list cannot be read ({e.GetType().Name}: {e.Message}).";
            return new StarState(whenUnknown, problem is null ? unread : problem + " " + unread);
        }
    }

    /// <summary>Once the favourites' worker answers for the act shown, the star shows what the file holds.</summary>
    private void ShowStar()
    {
        if (_star is not { IsCompleted: true } task) return;
        _star = null;
        // The worker's steps catch their failures; a faulted task would be a fault of the code.
        var state = task.Result;
        if (state.Problem is { } problem) Scene.Log.Write(problem);
        favouriteToggle!.SetIsOnWithoutNotify(state.Stored);
    }

    public void AddToFavourite() => FavouriteClick(true);

    public void RemoveFromFavourite() => FavouriteClick(false);

    /// <summary>The pane and the search panel are never open together through this button.</summary>
    public void BookmarksOpen()
    {
        var viewer = documentViewer!;
        if (leftPanelSwitch != null) leftPanelSwitch.TogglePanel();
        else viewer.ShowBookmarks = !viewer.ShowBookmarks;
        viewer.CloseSearchPanel();
    }

    /// <summary>
    /// An act chosen in the acts tree takes the place of the one shown, with its number, title and
    /// star, as if opened from a list; the screen, its caller and the open tree stay.
    /// </summary>
    public void OpenInPlace(string path, string name)
    {
        if (path == this.path && name == pdfName) return;
        NoteJump();
        SwitchAct(path, name, -1);
    }

    /// <summary>Another act takes the place of the one shown, at <paramref name="page"/> (or where it
    /// was left when negative); the screen, its caller and an open acts tree stay.</summary>
    private void SwitchAct(string path, string name, int page)
    {
        // A jump noted in the act left is kept now, as it is the act left.
        KeepJump(leaving: true);
        Remember();
        bool treeShown = leftPanelSwitch?.IsTreeShown == true;
        this.path = path;
        pdfName = name;
        _wordsToFind = "";
        _placeToShow = null;
        LoadAct(page);
        if (treeShown) leftPanelSwitch!.ShowActs();
        RecentActs.Opened(path, name);
    }

    public void OpenSearch()
    {
        var viewer = documentViewer!;
        if (!viewer.IsSidePanelShown) viewer.ToggleSearchPanel();
    }

    /// <summary>Steps the zoom from the opening zoom to 1.5 and 2 times it, and back, each relative to the zoom in force.</summary>
    public void Scale()
    {
        var viewer = documentViewer!;
        float z = viewer.TargetZoom;
        switch (scale)
        {
            case ZoomScale.one:
                viewer.SetZoom(z * 1.5f);
                scale = ZoomScale.one_half;
                scaleButtonImg!.Sprite = oneHalfScale;
                break;
            case ZoomScale.one_half:
                viewer.SetZoom(z / 1.5f * 2f);
                scale = ZoomScale.two;
                scaleButtonImg!.Sprite = twoScale;
                break;
            default:
                viewer.SetZoom(z * 0.5f);
                scale = ZoomScale.one;
                scaleButtonImg!.Sprite = oneScale;
                break;
        }
    }

    // ---- search habits of a desktop reader --------------------------------------------------

    /// <summary>Ctrl+F opens the search panel with its field focused; F3 and Shift+F3 step through
    /// the hits; Escape closes the panel first, and only then does the back key close the reader.
    /// Answers whether the back key was taken.</summary>
    private bool HandleSearchKeys(PdfViewer viewer)
    {
        if (Input.Control && Input.KeyDown(Key.F)) OpenSearchField();
        if (Input.KeyDown(Key.F3) && searchViewer is { } search)
        {
            if (Input.Shift) search.PreviousHit();
            else search.NextHit();
        }
        if (!Input.BackPressed || !viewer.IsSearchPanelOpen) return false;
        viewer.CloseSearchPanel();
        return true;
    }

    private void OpenSearchField()
    {
        var viewer = documentViewer!;
        if (viewer.IsSidePanelShown) viewer.ShowBookmarks = false;
        viewer.OpenSearchPanel();
        searchViewer?.searchInput?.ActivateInputField();
    }

    /// <summary>Escape closes the copy menu, then lets go of selected text, before the back key closes the reader.</summary>
    private bool HandleSelectionKeys(PdfViewer viewer)
    {
        if (!Input.BackPressed) return false;
        if (viewer.IsSelectionMenuOpen) viewer.CloseSelectionMenu();
        else if (viewer.HasSelection) viewer.ClearSelection();
        else return false;
        Input.TakeBack();
        return true;
    }

    public void OpenGoTo() => goToPanel?.Open();

    /// <summary>Ctrl+G opens the go-to box with its field focused; Escape closes it first, before
    /// anything else the back key would close. Answers whether the back key was taken.</summary>
    private bool HandleGoToKeys()
    {
        if (goToPanel is not { } box) return false;
        if (Input.Control && Input.KeyDown(Key.G)) OpenGoTo();
        if (!Input.BackPressed || !box.IsOpen) return false;
        box.Close();
        return true;
    }

    /// <summary>Shows the act's whole title, which the title bar may cut short.</summary>
    public void ShowTitle() =>
        AppViewHelper.Instance!.InfoPopupView!.Open(null, null, [DocumentNumbering.DisplayTitle(pdfName), "Tytuł aktu"]);

    protected override void OnFrame()
    {
        var viewer = documentViewer!;
        // The copy menu and a selection let go before the back key goes back; the go-to box closes first too.
        if (IsInFront && (HandleGoToKeys() || HandleSelectionKeys(viewer) || HandleHistoryKeys() || HandleSearchKeys(viewer))) return;
        base.OnFrame();
        ShowStar();
        if (viewer.Document is null || viewer.IsLoading) return;
        Restore(viewer);
        ShowPlace(viewer);
        FollowReference(viewer);
        KeepJump();
        NoteWhileReading(viewer);
        FindWords(viewer);
        ShowZoom(viewer);
    }

    /// <summary>Once the act asked for at a page is shown, its in-document search looks for every
    /// word of the full-text query, so they are highlighted and the page's first hit is the current one.</summary>
    private void FindWords(PdfViewer viewer)
    {
        if (_wordsToFind.Length == 0 || searchViewer is not { } search) return;
        string words = _wordsToFind;
        _wordsToFind = "";
        if (viewer.IsSidePanelShown) viewer.ShowBookmarks = false;
        viewer.OpenSearchPanel();
        search.SearchTermsAt(words, _pageToFind);
    }

    /// <summary>A reference clicked on a page: a place of this act looked for, or the other act it names
    /// opened in place (at the provision it names, once shown).</summary>
    private void FollowLink(int page, PdfLink link)
    {
        _followInOpenedAct = false;
        if (link.Id is not ReferenceLink reference || documentViewer?.Document is not { } document) return;
        if (reference.OtherAct is { } act)
        {
            OpenInPlace(act.Path, act.Title);
            if (reference.Target.Unit is not null) _follower.FollowOnceShown(reference.Target);
            // Going back from the provision returns to the link, not to where the act opened first.
            _followInOpenedAct = reference.Target.Unit is not null;
            return;
        }
        _follower.Follow(document, reference.Target, new TextPosition(page, reference.Start));
    }

    /// <summary>The heading a followed reference leads to, once found; a place in an act just opened
    /// is looked for once its remembered position is put back, so that does not move the view after.</summary>
    // The act a link named was opened, kept as the jump: the move to its provision is part of it.
    private bool _followInOpenedAct;

    private void FollowReference(PdfViewer viewer)
    {
        if (!_follower.IsBusy) return;
        if (_follower.Waiting is not null && _remembered is null) _follower.Start(viewer.Document!);
        if (_follower.Take(viewer.Document, Scene.Log.Write) is { } hit)
        {
            _walking = _followInOpenedAct;
            _followInOpenedAct = false;
            try { JumpTo(viewer, hit); }
            finally { _walking = false; }
        }
        else if (_follower.IsBusy) Scene.KeepAwake();   // the answer comes from another thread
    }

    /// <summary>The library's acts, by the catalogue's titles: read on the first page that has a reference to another act.</summary>
    private static ActTitleMatcher LibraryActs(Resources resources) =>
        new(CatalogueIndex.Load(resources).AllDocumentsForSearch().Select(node => new ActTitleMatcher.LibraryAct(node.Path, node.Title)));

    /// <summary>Where a followed reference takes the reader: its heading, highlighted as the go-to box does.</summary>
    private static void JumpTo(PdfViewer viewer, PdfSearchHit hit) => ArticleGoToPanel.ShowHeading(viewer, hit);

    /// <summary>Once the act is shown and its remembered position read, the view goes back there.</summary>
    private void Restore(PdfViewer viewer)
    {
        if (_remembered is not { IsCompleted: true } task) return;
        _remembered = null;
        if (!task.IsCompletedSuccessfully || task.Result is not { } position) return;
        if (Math.Abs(position.Scale - 1) > 0.001f) viewer.SetZoomAtOnce(viewer.FitWidthZoom * position.Scale);
        // Putting the act where it was left is no jump to come back from.
        _walking = true;
        try { viewer.GoToPage(position.Page); }
        finally { _walking = false; }
    }

    /// <summary>The zoom button shows the zoom the page has, however it got there (button, keys, wheel),
    /// as a multiple of the width fitted to the view; the step follows when the zoom is one of its three.</summary>
    private void ShowZoom(PdfViewer viewer)
    {
        float fit = viewer.FitWidthZoom;
        if (fit <= 0) return;
        float ratio = MathF.Round(viewer.TargetZoom / fit * 10, MidpointRounding.AwayFromZero) / 10;
        // Compared before it is put into words, so a frame whose zoom did not change makes no string.
        if (ratio == _zoomRatioShown) return;
        _zoomRatioShown = ratio;
        string text = ratio.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);
        if (text == _zoomShown) return;
        _zoomShown = text;
        (scale, scaleButtonImg!.Sprite) = text switch
        {
            "1" => (ZoomScale.one, oneScale),
            "1.5" => (ZoomScale.one_half, oneHalfScale),
            "2" => (ZoomScale.two, twoScale),
            _ => (scale, ZoomSprite(text.Replace('.', ',') + "×")),
        };
    }

    private Sprite? ZoomSprite(string text)
    {
        if (_zoomSprites.TryGetValue(text, out var sprite)) return sprite;
        if (Scene.DefaultBoldFont is not { } font) return oneScale;
        return _zoomSprites[text] = new TextSprite("zoom-" + text, font, text);
    }

    private static ReaderPosition PositionOf(PdfViewer viewer)
    {
        float fit = viewer.FitWidthZoom;
        return new ReaderPosition(viewer.CurrentPage, fit > 0 ? viewer.TargetZoom / fit : 1);
    }

    /// <summary>
    /// While the act is read, a new page or zoom is noted for the positions' worker, which writes it
    /// a moment later, so a program that is killed keeps nearly all of the reading.
    /// </summary>
    private void NoteWhileReading(PdfViewer viewer)
    {
        if (_remembered is not null || path.Length == 0) return;
        var position = PositionOf(viewer);
        if (_noted == position) return;
        // The first position seen is the one the act opened at: nothing new to keep.
        if (_noted is not null) ReaderPositions.Note(path, position);
        _noted = position;
    }

    /// <summary>Keeps the page and zoom the act is left at, for the next time it is opened: handed over at once.</summary>
    private void Remember()
    {
        var viewer = documentViewer;
        if (viewer?.Document is null || viewer.IsLoading || path.Length == 0) return;
        // A position not yet put back is still the one to keep.
        if (_remembered is not null) return;
        ReaderPositions.Note(path, PositionOf(viewer));
        _ = ReaderPositions.Flush();
    }

    /// <summary>The window is closing (closed by the user, by the session, by a signal): the act open is left where it is.</summary>
    private void SceneClosing()
    {
        if (SceneObject.ActiveInHierarchy) Remember();
    }

    protected override void RegisterEvents()
    {
        titleButton?.Clicked.AddListener(ShowTitle);
        bookmarksViewButton?.Clicked.AddListener(BookmarksOpen);
        searchButton?.Clicked.AddListener(OpenSearch);
        scaleButton?.Clicked.AddListener(Scale);
        goToButton?.Clicked.AddListener(OpenGoTo);
        actsManager?.ActChosen.AddListener(OpenInPlace);
        Scene.Closing += SceneClosing;
        if (documentViewer is { } viewer)
        {
            viewer.CitationFor = Cite;
            viewer.Jumping = NoteJump;
            var resources = Scene.Resources;
            _links ??= new ReferenceLinkSource(() => LibraryActs(resources), () => path);
            viewer.LinkSource = _links.Find;
            viewer.LinkClicked += FollowLink;
        }
    }

    protected override void Initialize() { }

    protected override void UnregisterEvents()
    {
        titleButton?.Clicked.RemoveAllListeners();
        bookmarksViewButton?.Clicked.RemoveAllListeners();
        searchButton?.Clicked.RemoveAllListeners();
        scaleButton?.Clicked.RemoveAllListeners();
        goToButton?.Clicked.RemoveAllListeners();
        actsManager?.ActChosen.RemoveListener(OpenInPlace);
        Scene.Closing -= SceneClosing;
        if (documentViewer is { } viewer)
        {
            viewer.CitationFor = null;
            viewer.Jumping = null;
            viewer.LinkSource = null;
            viewer.LinkClicked -= FollowLink;
        }
        _follower.Cancel();
    }

    /// <summary>"Kopiuj z oznaczeniem przepisu": the provision where the selection starts, in this act.
    /// Reads the pages the viewer has already read; one not read yet gives the page's form.</summary>
    private string? Cite(TextSelectionInfo selection) =>
        ProvisionCitation.For(DocumentNumbering.DisplayTitle(pdfName), selection.Document.Text, selection.Start, selection.End);
}
