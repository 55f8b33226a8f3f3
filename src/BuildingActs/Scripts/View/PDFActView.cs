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

    // ---- a desktop reader's habits: the full title on a click, the zoom the page really has on
    // the zoom button, and the page and zoom each act was left at.
    [SceneField(Optional = true)] public Button? titleButton;
    private Task<ReaderPosition?>? _remembered;
    private readonly Dictionary<string, Sprite> _zoomSprites = new();
    private string _zoomShown = "";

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
        _remembered = ReaderPositions.LoadAsync(path);
        numberText!.SceneObject.SetActive(true);

        var toggle = favouriteToggle!;
        toggle.ValueChanged.RemoveAllListeners();
        toggle.IsOn = IsStored(whenUnknown: false);
        toggle.ValueChanged.AddListener(FavouriteClick);

        scale = ZoomScale.one;
        scaleButtonImg!.Sprite = oneScale;
        _zoomShown = "1";
        viewer.ShowBookmarks = false;
        titleText!.Text = DocumentNumbering.DisplayTitle(pdfName);
        numberText.Text = DocumentNumbering.NumberLabel(path);
    }

    /// <summary>The act is let go once the screen is off: the pages stay while it slides away.</summary>
    private void Closed()
    {
        Remember(atOnce: false);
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

    /// <summary>Shows the act's whole title, which the title bar may cut short.</summary>
    public void ShowTitle() =>
        AppViewHelper.Instance!.InfoPopupView!.Open(null, null, [DocumentNumbering.DisplayTitle(pdfName), "Tytuł aktu"]);

    protected override void OnFrame()
    {
        base.OnFrame();
        var viewer = documentViewer!;
        if (viewer.Document is null || viewer.IsLoading) return;
        Restore(viewer);
        ShowZoom(viewer);
    }

    /// <summary>Once the act is shown and its remembered position read, the view goes back there.</summary>
    private void Restore(PdfViewer viewer)
    {
        if (_remembered is not { IsCompleted: true } task) return;
        _remembered = null;
        if (!task.IsCompletedSuccessfully || task.Result is not { } position) return;
        if (Math.Abs(position.Scale - 1) > 0.001f) viewer.SetZoomAtOnce(viewer.FitWidthZoom * position.Scale);
        viewer.GoToPage(position.Page);
    }

    /// <summary>The zoom button shows the zoom the page has, however it got there (button, keys, wheel),
    /// as a multiple of the width fitted to the view; the step follows when the zoom is one of its three.</summary>
    private void ShowZoom(PdfViewer viewer)
    {
        float fit = viewer.FitWidthZoom;
        if (fit <= 0) return;
        float ratio = MathF.Round(viewer.TargetZoom / fit * 10, MidpointRounding.AwayFromZero) / 10;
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

    /// <summary>Keeps the page and zoom the act is left at, for the next time it is opened.</summary>
    private void Remember(bool atOnce)
    {
        var viewer = documentViewer;
        if (viewer?.Document is null || viewer.IsLoading || path.Length == 0) return;
        // A position not yet put back is still the one to keep.
        if (_remembered is not null) return;
        float fit = viewer.FitWidthZoom;
        var position = new ReaderPosition(viewer.CurrentPage, fit > 0 ? viewer.TargetZoom / fit : 1);
        if (atOnce) ReaderPositions.Save(path, position);
        else _ = ReaderPositions.SaveAsync(path, position);
    }

    protected override void OnDestroyed()
    {
        // The window is closing with the act open.
        if (SceneObject.ActiveInHierarchy) Remember(atOnce: true);
        base.OnDestroyed();
    }

    protected override void RegisterEvents()
    {
        titleButton?.Clicked.AddListener(ShowTitle);
        bookmarksViewButton?.Clicked.AddListener(BookmarksOpen);
        searchButton?.Clicked.AddListener(OpenSearch);
        scaleButton?.Clicked.AddListener(Scale);
    }

    protected override void Initialize() { }

    protected override void UnregisterEvents()
    {
        titleButton?.Clicked.RemoveAllListeners();
        bookmarksViewButton?.Clicked.RemoveAllListeners();
        searchButton?.Clicked.RemoveAllListeners();
        scaleButton?.Clicked.RemoveAllListeners();
    }
}
