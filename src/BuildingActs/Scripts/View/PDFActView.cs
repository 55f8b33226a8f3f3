using BuildingActs.Catalogue;
using BuildingActs.Engine;
using BuildingActs.Pdf;

namespace BuildingActs;

/// <summary>
/// The reader: one act in the PDF viewer, with its number and title, a favourite toggle, a zoom
/// button that steps through three zooms, and the bookmarks and search buttons.
/// </summary>
public sealed class PDFActView : View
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
    public string path = "";
    public string pdfName = "";
    public ZoomScale scale;
    private bool _releaseWhenHidden;

    public override void Open(Component? caller, Action? onClose, object[] parameters)
    {
        _releaseWhenHidden = false;
        base.Open(caller, () => { Closed(); onClose?.Invoke(); }, parameters);
        Show(true);
        if (parameters.Length >= 1 && parameters[0] is string p) path = p;
        if (parameters.Length >= 2 && parameters[1] is string n) pdfName = n;
        LoadAct();
    }

    /// <summary>Shows the act named by <see cref="path"/> and <see cref="pdfName"/>: the document fitted to the width, its number, title and star, the first zoom step.</summary>
    private void LoadAct()
    {
        var viewer = documentViewer!;
        viewer.PageFitting = PageFitting.FitWidth;
        // Read off the frame loop: an act may be large, and the path may come from the favourites
        // file, so the resources refuse one that leaves their folder or is not a plain file.
        var resources = Scene.Resources;
        var assetPath = DocumentNumbering.AssetPath(path);
        viewer.LoadDocument(token => resources.ReadBytes(assetPath, Resources.MaxDocumentBytes, token), 0);
        numberText!.SceneObject.SetActive(true);

        var toggle = favouriteToggle!;
        toggle.ValueChanged.RemoveAllListeners();
        toggle.IsOn = IsStored(whenUnknown: false);
        toggle.ValueChanged.AddListener(FavouriteClick);

        scale = ZoomScale.one;
        scaleButtonImg!.Sprite = oneScale;
        viewer.ShowBookmarks = false;
        titleText!.Text = DocumentNumbering.DisplayTitle(pdfName);
        numberText.Text = DocumentNumbering.NumberLabel(path);
    }

    /// <summary>The act is let go once the screen is off: the pages stay while it slides away.</summary>
    private void Closed()
    {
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

    public void FavouriteClick(bool isOn)
    {
        try
        {
            if (isOn) AddToFavourite();
            else RemoveFromFavourite();
        }
        catch (Exception e)
        {
            // Whatever failed (a held file, a read-only or missing data folder), the change did not
            // reach the file: the star shows what the file holds.
            Scene.Log.Write($"Favourites: the change was not saved ({e.GetType().Name}: {e.Message}).");
            favouriteToggle!.SetIsOnWithoutNotify(IsStored(whenUnknown: !isOn));
        }
    }

    /// <summary>Whether the favourites file holds this act; when it cannot be read, the failure is logged and <paramref name="whenUnknown"/> shown.</summary>
    private bool IsStored(bool whenUnknown)
    {
        try
        {
            return Favourites.Get().Exists(f => f.name == pdfName && f.path == path);
        }
        catch (Exception e)
        {
            Scene.Log.Write($"Favourites: the list cannot be read ({e.GetType().Name}: {e.Message}).");
            return whenUnknown;
        }
    }

    public void AddToFavourite() => Favourites.Add(pdfName, path);

    public void RemoveFromFavourite() => Favourites.Remove(pdfName, path);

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
        bool treeShown = leftPanelSwitch?.IsTreeShown == true;
        this.path = path;
        pdfName = name;
        LoadAct();
        if (treeShown) leftPanelSwitch!.ShowActs();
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
    /// the hits; Escape closes the panel first, and only then does the back key close the reader.</summary>
    protected override void OnFrame()
    {
        var viewer = documentViewer;
        if (viewer is null || !IsInFront)
        {
            base.OnFrame();
            return;
        }
        if (Input.Control && Input.KeyDown(Key.F)) OpenSearchField();
        if (Input.KeyDown(Key.F3) && searchViewer is { } search)
        {
            if (Input.Shift) search.PreviousHit();
            else search.NextHit();
        }
        if (Input.BackPressed && viewer.IsSearchPanelOpen)
        {
            viewer.CloseSearchPanel();
            return;
        }
        base.OnFrame();
    }

    private void OpenSearchField()
    {
        var viewer = documentViewer!;
        if (viewer.IsSidePanelShown) viewer.ShowBookmarks = false;
        viewer.OpenSearchPanel();
        searchViewer?.searchInput?.ActivateInputField();
    }

    protected override void RegisterEvents()
    {
        bookmarksViewButton?.Clicked.AddListener(BookmarksOpen);
        searchButton?.Clicked.AddListener(OpenSearch);
        scaleButton?.Clicked.AddListener(Scale);
        actsManager?.ActChosen.AddListener(OpenInPlace);
    }

    protected override void Initialize() { }

    protected override void UnregisterEvents()
    {
        bookmarksViewButton?.Clicked.RemoveAllListeners();
        searchButton?.Clicked.RemoveAllListeners();
        scaleButton?.Clicked.RemoveAllListeners();
        actsManager?.ActChosen.RemoveListener(OpenInPlace);
    }
}
