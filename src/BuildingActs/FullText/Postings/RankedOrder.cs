namespace BuildingActs.FullText.Postings;

/// <summary>
/// A query's matching pages best first (lower rank first, equal ranks by id), worked out only as far as
/// it is read: a slice of 50 hits needs the best 50 of tens of thousands, not all of them in order.
/// Pages are taken by their rank before nearness (the title bonus in); nearness multiplies a rank by at most
/// <see cref="FullTextSearch.TogetherBonus"/>, so once a page's final rank is below that bound for every
/// page not yet looked at, its place is settled. Only the pages looked at have their words' positions read.
/// The whole order, read to its end, is exactly that of ranking every page. Never changed by the index
/// after it is made: it holds what it needs in memory. Used by one search at a time.
/// </summary>
internal sealed class RankedOrder
{
    private readonly long[] _ids;
    private readonly double[] _ranks;
    private readonly Func<int[], double[]>? _nearness;
    // Candidates by rank before nearness; [0, _sorted) in order, the rest not.
    private readonly int[] _byRank;
    private int _sorted;
    // With nearness: [0, _front) are the best candidates by rank, in no order (see BestFirst).
    private int _front;
    // How many of _byRank have had their nearness worked out; those not yet settled wait in _pending.
    private int _looked;
    private List<(double Rank, long Id)> _pending = new();
    private readonly List<(double Rank, long Id)> _settled = new();

    /// <param name="ids">The candidates' page ids.</param>
    /// <param name="ranks">Their ranks before nearness.</param>
    /// <param name="nearness">Each of the given candidates' (by index) nearness factor; null when the query has one word or phrase.</param>
    public RankedOrder(long[] ids, double[] ranks, Func<int[], double[]>? nearness)
    {
        _ids = ids;
        _ranks = ranks;
        _nearness = nearness;
        _byRank = new int[ids.Length];
        for (int i = 0; i < _byRank.Length; i++) _byRank[i] = i;
    }

    public static readonly RankedOrder Empty = new([], [], null);

    public int Count => _ids.Length;

    /// <summary>The page at <paramref name="index"/> of the order, and its final rank.</summary>
    public (double Rank, long Id) this[int index]
    {
        get
        {
            Settle(index + 1);
            return _settled[index];
        }
    }

    /// <summary>Works out the first <paramref name="count"/> pages of the order (or all, if fewer).</summary>
    public void Settle(int count)
    {
        count = Math.Min(count, Count);
        while (_settled.Count < count)
        {
            if (_nearness is null)
            {
                SortUpTo(count);
                for (int i = _settled.Count; i < count; i++) _settled.Add((_ranks[_byRank[i]], _ids[_byRank[i]]));
                return;
            }
            int take = Math.Min(Count - _looked, Take(count));
            BestFirst(_looked + take);
            var batch = _byRank.AsSpan(_looked, take).ToArray();
            var factors = _nearness(batch);
            _looked += take;
            Pend(batch, factors);
            // No page not looked at can rank below its own rank times the largest bonus.
            double bound = _looked < Count ? _ranks[_byRank[_looked]] * FullTextSearch.TogetherBonus : double.PositiveInfinity;
            int settled = 0;
            while (settled < _pending.Count && (_pending[settled].Rank < bound || _looked == Count)) settled++;
            _settled.AddRange(_pending.GetRange(0, settled));
            _pending.RemoveRange(0, settled);
        }
    }

    /// <summary>Adds pages looked at, with their final ranks, to those waiting, keeping them in order: the new ones
    /// sorted by their ranks as plain keys (ties by id), then merged in.</summary>
    private void Pend(int[] batch, double[] factors)
    {
        var ranks = new double[batch.Length];
        var ids = new long[batch.Length];
        for (int i = 0; i < batch.Length; i++) (ranks[i], ids[i]) = (_ranks[batch[i]] * factors[i], _ids[batch[i]]);
        Sorting.Sort(ranks.AsSpan(), ids.AsSpan());
        for (int start = 0; start < ranks.Length;)
        {
            int run = start + 1;
            while (run < ranks.Length && ranks[run] == ranks[start]) run++;
            if (run - start > 1) Sorting.Sort(ids.AsSpan(start, run - start));
            start = run;
        }
        var merged = new List<(double Rank, long Id)>(_pending.Count + batch.Length);
        var comparer = new ByFinal();
        for (int a = 0, b = 0; a < _pending.Count || b < batch.Length;)
            merged.Add(b == batch.Length || a < _pending.Count && comparer.Compare(_pending[a], (ranks[b], ids[b])) < 0
                ? _pending[a++] : (ranks[b], ids[b++]));
        _pending = merged;
    }

    /// <summary>How many pages to look at next. Once <paramref name="count"/> have been looked at, the worst final
    /// rank among the best of them can only get better, and no page whose bound is beyond it needs looking at.</summary>
    private int Take(int count)
    {
        int wanted = count - _settled.Count;
        if (_looked == 0 || _pending.Count < wanted) return Math.Max(Math.Max(FirstLook, _looked), 2 * wanted);
        double worst = _pending[wanted - 1].Rank;
        int within = 0;
        for (int i = _looked; i < Count; i++)
            if (_ranks[_byRank[i]] * FullTextSearch.TogetherBonus <= worst) within++;
        // Every page within the bound at once: each look costs a pass over all pages besides its own.
        return Math.Max(FirstLook, within);
    }

    private const int FirstSorted = 256;

    /// <summary>How many pages a first look takes: enough that the bound it gives is close to the final one,
    /// few enough to cost little beside the ranking itself.</summary>
    private const int FirstLook = 1024;

    private bool Before(int a, int b) => _ranks[a] < _ranks[b] || (_ranks[a] == _ranks[b] && _ids[a] < _ids[b]);

    private readonly struct ByFinal : IComparer<(double Rank, long Id)>
    {
        public int Compare((double Rank, long Id) a, (double Rank, long Id) b)
        {
            int byRank = a.Rank.CompareTo(b.Rank);
            return byRank != 0 ? byRank : a.Id.CompareTo(b.Id);
        }
    }

    /// <summary>Puts the first <paramref name="count"/> candidates by rank in order, selecting them from the rest
    /// and sorting only those: at least twice as many as the last time, so paging through costs about as much
    /// as sorting all once.</summary>
    private void SortUpTo(int count)
    {
        if (count <= _sorted) return;
        int end = Math.Min(Count, Math.Max(count, Math.Max(2 * _sorted, FirstSorted)));
        if (end < Count) Select(_sorted, Count - 1, end);
        // By the ranks as keys, the sort for plain numbers; then each run of equal ranks by id.
        var items = _byRank.AsSpan(_sorted, end - _sorted);
        var keys = new double[items.Length];
        for (int i = 0; i < keys.Length; i++) keys[i] = _ranks[items[i]];
        Sorting.Sort(keys.AsSpan(), items);
        for (int start = 0; start < keys.Length;)
        {
            int run = start + 1;
            while (run < keys.Length && keys[run] == keys[start]) run++;
            if (run - start > 1) SortById(items[start..run]);
            start = run;
        }
        _sorted = end;
    }

    /// <summary>Puts the best <paramref name="end"/> candidates by rank first, in no order, and the best of the rest
    /// right after them: a look needs its pages and the bound the next one gives, not their order, which its
    /// final ranks make anew.</summary>
    private void BestFirst(int end)
    {
        if (end >= Count) return;
        if (end > _front) Select(_front, Count - 1, end);
        int best = end;
        for (int i = end + 1; i < Count; i++)
            if (Before(_byRank[i], _byRank[best])) best = i;
        Swap(end, best);
        _front = end + 1;
    }

    /// <summary>Moves the candidates that come before the one at <paramref name="end"/> in order to the front
    /// of [<paramref name="low"/>, <paramref name="high"/>], in no particular order among them.</summary>
    private void Select(int low, int high, int end)
    {
        while (low < high)
        {
            // The median of three as the pivot, against sorted or equal runs.
            int middle = low + (high - low) / 2;
            if (Before(_byRank[middle], _byRank[low])) Swap(middle, low);
            if (Before(_byRank[high], _byRank[low])) Swap(high, low);
            if (Before(_byRank[high], _byRank[middle])) Swap(high, middle);
            int pivot = _byRank[middle];
            int i = low, j = high;
            while (i <= j)
            {
                while (Before(_byRank[i], pivot)) i++;
                while (Before(pivot, _byRank[j])) j--;
                if (i <= j) Swap(i++, j--);
            }
            if (end <= j) high = j;
            else if (end > i) low = i;
            else return;
        }
    }

    /// <summary>Candidates of one rank by their page ids: sorted as the ids, the candidates carried along.</summary>
    private void SortById(Span<int> candidates)
    {
        var ids = new long[candidates.Length];
        for (int i = 0; i < ids.Length; i++) ids[i] = _ids[candidates[i]];
        Sorting.Sort(ids.AsSpan(), candidates);
    }

    private void Swap(int a, int b) => (_byRank[a], _byRank[b]) = (_byRank[b], _byRank[a]);
}
