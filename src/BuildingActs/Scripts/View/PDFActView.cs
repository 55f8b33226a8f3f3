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

        var viewer = documentViewer!;
        viewer.PageFitting = PageFitting.FitWidth;
        // Read off the frame loop: an act may be large, and the path may come from the favourites
        // file, so the resources refuse one that leaves their folder or is not a plain file.
        var resources = Scene.Resources;
        var assetPath = DocumentNumbering.AssetPath(path);
        viewer.LoadDocument(token => resources.ReadBytes(assetPath, Resources.MaxDocumentBytes, token), 0);
        numberText!.SceneObject.SetActive(true);

        var favourites = Favourites.Get();
        var toggle = favouriteToggle!;
        toggle.ValueChanged.RemoveAllListeners();
        toggle.IsOn = favourites.Exists(f => f.name == pdfName && f.path == path);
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
        catch (IOException e)
        {
            // The change did not reach the file: show the state the file still holds.
            Scene.Log.Write($"Favourites could not be saved: {e.Message}");
            favouriteToggle!.SetIsOnWithoutNotify(!isOn);
        }
    }

    public void AddToFavourite() => Favourites.Add(pdfName, path);

    public void RemoveFromFavourite() => Favourites.Remove(pdfName, path);

    /// <summary>The pane and the search panel are never open together through this button.</summary>
    public void BookmarksOpen()
    {
        var viewer = documentViewer!;
        viewer.ShowBookmarks = !viewer.ShowBookmarks;
        viewer.CloseSearchPanel();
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

    protected override void RegisterEvents()
    {
        bookmarksViewButton?.Clicked.AddListener(BookmarksOpen);
        searchButton?.Clicked.AddListener(OpenSearch);
        scaleButton?.Clicked.AddListener(Scale);
    }

    protected override void Initialize() { }

    protected override void UnregisterEvents()
    {
        bookmarksViewButton?.Clicked.RemoveAllListeners();
        searchButton?.Clicked.RemoveAllListeners();
        scaleButton?.Clicked.RemoveAllListeners();
    }
}
