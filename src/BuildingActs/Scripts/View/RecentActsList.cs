using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// "Ostatnio czytane" on the main screen, while no search is shown: the acts opened last, newest
/// first, read from their store's worker and shown when the answer comes; a row's cross takes the
/// act off the list. Empty, the section is not shown.
/// </summary>
public sealed class RecentActsList : Component
{
    [SceneField] public RectTransform? content;
    [SceneField] public RecentActButton? template;
    public Action<string, string>? open;

    private readonly List<PoolElement> _rows = [];
    private Task<List<FavouriteDocument>>? _reading;
    private bool _wanted = true;
    private int _shown;

    /// <summary>The list is being read; its rows show when it arrives.</summary>
    public bool IsReading => _reading != null;

    /// <summary>The acts on show, newest first.</summary>
    public IEnumerable<RecentActButton> Rows =>
        _rows.Where(r => r.SceneObject.ActiveSelf).Cast<RecentActButton>();

    /// <summary>Reads the list again, after every change handed to the store before.</summary>
    public void Refresh()
    {
        var reading = _reading = RecentActs.GetAsync();
        var scene = Scene;
        reading.ContinueWith(_ => scene.RequestFrame(), System.Threading.Tasks.TaskScheduler.Default);
    }

    /// <summary>Whether the screen has room for the section (no search, no catalogue message); it shows when it has rows too.</summary>
    public void SetWanted(bool wanted)
    {
        _wanted = wanted;
        SceneObject.SetActive(wanted && _shown > 0);
    }

    public void Remove(string path, string name)
    {
        _ = RecentActs.Remove(path, name);
        Refresh();
    }

    /// <summary>Called by the main screen each frame, as the section itself is off while empty.</summary>
    public void Poll()
    {
        if (_reading is not { IsCompleted: true } reading) return;
        _reading = null;
        // The store logs what it cannot read and answers an empty list.
        var acts = reading.IsCompletedSuccessfully ? reading.Result : [];
        // Made here, not when the section is set up: it is off until it has rows.
        if (_rows.Count == 0) template!.CreatePool(content!, _rows);
        template!.ReturnPool(_rows);
        foreach (var act in acts)
        {
            var row = (RecentActButton)template.GetNextElement(_rows);
            row.Set(act.path, act.name, Open, Remove);
        }
        _shown = acts.Count;
        SetWanted(_wanted);
    }

    private void Open(string path, string name) => open?.Invoke(path, name);
}
