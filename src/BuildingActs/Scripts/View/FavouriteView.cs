using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// The user's favourites, one row each in the order of the favourites file; a tap opens the act in
/// the reader. The list is read from the file whenever the screen opens and whenever the reader
/// closes over it, so a favourite switched off in the reader is gone when the user comes back. It is
/// read on the favourites' worker, after any change handed over before, and shown when it arrives.
/// </summary>
public sealed class FavouriteView : View
{
    public const string NoFavouritesText = "Nie masz jeszcze dodanych ulubionych.";

    private Task<List<FavouriteDocument>>? _reading;

    /// <summary>The list is being read; its rows show when it arrives.</summary>
    public bool IsReading => _reading != null;

    public override void Open(Component? caller, Action? onClose, object[] parameters)
    {
        base.Open(caller, onClose, parameters);
        Show(true);
        ReadList();
    }

    /// <summary>The reader's close action: the rows are built again from the file.</summary>
    public override void OnBack()
    {
        base.OnBack();
        ReadList();
    }

    /// <summary>Reads the list on the favourites' worker; its arrival asks for the frame that shows it, as the window may be at rest by then.</summary>
    private void ReadList()
    {
        var reading = _reading = Favourites.GetAsync();
        var scene = Scene;
        reading.ContinueWith(_ => scene.RequestFrame(), System.Threading.Tasks.TaskScheduler.Default);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (_reading is not { IsCompleted: true } reading) return;
        _reading = null;
        _element?.ReturnPool(_scrollPooledElementList);
        ShowFavourites(Read(reading));
    }

    /// <summary>
    /// The stored favourites; empty when the file cannot be read, which goes to the diagnostic log
    /// (the store leaves such a file as it is, and logs content it cannot parse itself).
    /// </summary>
    private List<FavouriteDocument> Read(Task<List<FavouriteDocument>> reading)
    {
        if (reading.IsCompletedSuccessfully) return reading.Result;
        var e = reading.Exception!.GetBaseException();
        Scene.Log.Write($"Favourites: the list cannot be read ({e.GetType().Name}: {e.Message}).");
        return new List<FavouriteDocument>();
    }

    public void OpenDocument(string path, string name) =>
        AppViewHelper.Instance!.PDFActView?.Open(this, OnBack, [path, name]);

    private void ShowFavourites(List<FavouriteDocument> favourites)
    {
        SetDataText(null);
        if (favourites.Count == 0)
        {
            SetDataText(NoFavouritesText);
            return;
        }
        foreach (var favourite in favourites)
        {
            var row = (FavouriteButton)_element!.GetNextElement(_scrollPooledElementList);
            row.Set(favourite.path, favourite.name, OpenDocument);
        }
    }

    protected override void RegisterEvents() { }

    protected override void Initialize() { }

    protected override void UnregisterEvents() { }
}
