namespace BuildingActs.Engine;

/// <summary>
/// Rectangles whose size, children or content changed since the last layout pass. The layout
/// system takes them once per frame; an untouched scene leaves the queue empty and costs nothing.
/// </summary>
public sealed class LayoutQueue
{
    private List<RectTransform> _marked = new();
    private List<RectTransform> _taken = new();

    public int Count => _marked.Count;

    public void Mark(RectTransform transform)
    {
        if (transform.LayoutQueued) return;
        transform.LayoutQueued = true;
        _marked.Add(transform);
    }

    /// <summary>Hands out everything marked so far and starts a new list; marks made while handling go to the next pass.</summary>
    public List<RectTransform> Take()
    {
        (_marked, _taken) = (_taken, _marked);
        _marked.Clear();
        foreach (var t in _taken) t.LayoutQueued = false;
        return _taken;
    }
}
