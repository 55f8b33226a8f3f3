namespace BuildingActs;

/// <summary>
/// The reader's back and forward: a jump keeps the place it leaves and forgets the places gone
/// back from; going back or forward hands over the place to show and keeps the one left on the
/// other side. Bounded: the oldest places go first.
/// </summary>
public sealed class ReaderHistory
{
    public const int DefaultCapacity = 100;

    private readonly int _capacity;
    // Newest last on both; the back side drops from its start when full.
    private readonly List<ReaderPlace> _back = [];
    private readonly List<ReaderPlace> _forward = [];

    public ReaderHistory(int capacity = DefaultCapacity) => _capacity = Math.Max(1, capacity);

    public bool CanGoBack => _back.Count > 0;
    public bool CanGoForward => _forward.Count > 0;
    public int BackCount => _back.Count;
    public int ForwardCount => _forward.Count;

    /// <summary>A jump leaves <paramref name="left"/>: kept to go back to; the way forward is gone.
    /// A place the same as the last kept is not kept twice.</summary>
    public void Jumped(ReaderPlace left)
    {
        _forward.Clear();
        if (_back.Count > 0 && _back[^1].SameSpot(left)) return;
        if (_back.Count == _capacity) _back.RemoveAt(0);
        _back.Add(left);
    }

    /// <summary>The place to go back to from <paramref name="here"/>, which goes forward; null when there is none.</summary>
    public ReaderPlace? Back(ReaderPlace here) => Move(_back, _forward, here);

    /// <summary>The place to go forward to from <paramref name="here"/>, which goes back; null when there is none.</summary>
    public ReaderPlace? Forward(ReaderPlace here) => Move(_forward, _back, here);

    public void Clear()
    {
        _back.Clear();
        _forward.Clear();
    }

    private ReaderPlace? Move(List<ReaderPlace> from, List<ReaderPlace> to, ReaderPlace here)
    {
        if (from.Count == 0) return null;
        var target = from[^1];
        from.RemoveAt(from.Count - 1);
        if (to.Count == _capacity) to.RemoveAt(0);
        to.Add(here);
        return target;
    }
}
