namespace BuildingActs;

/// <summary>The stores that write on worker threads: the program waits for them before its process ends.</summary>
public static class DataStores
{
    /// <summary>How long the program waits at its end for the stores: more than a held file makes a change wait.</summary>
    public static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Hands over every reader position noted and waits until it and every favourites change handed
    /// over has reached its file, or failed and been logged; false when <paramref name="wait"/> ran out first.
    /// </summary>
    public static bool Settle(TimeSpan wait)
    {
        var all = Task.WhenAll(ReaderPositions.Flush(), Favourites.Pending, TextSizeStore.Pending, RecentActs.Pending);
        try { return all.Wait(wait); }
        // A failed read or change has been answered to its screen already.
        catch (AggregateException) { return true; }
    }
}
