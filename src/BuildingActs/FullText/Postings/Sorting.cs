namespace BuildingActs.FullText.Postings;

/// <summary>
/// Heap sorts for the few shapes the ranking sorts: plain numbers, alone or as keys with items carried along.
/// The framework's sorts of numbers are made for their type at run time, so a command-line search would
/// compile a few dozen methods at every start; these are compiled ahead with the program. Not stable:
/// callers that care order equal keys themselves.
/// </summary>
internal static class Sorting
{
    public static void Sort<T>(Span<T> keys) where T : struct, IComparable<T>
    {
        for (int root = keys.Length / 2 - 1; root >= 0; root--) SiftDown(keys, root, keys.Length);
        for (int end = keys.Length - 1; end > 0; end--)
        {
            (keys[0], keys[end]) = (keys[end], keys[0]);
            SiftDown(keys, 0, end);
        }
    }

    public static void Sort<TKey, TItem>(Span<TKey> keys, Span<TItem> items) where TKey : struct, IComparable<TKey>
    {
        if (items.Length != keys.Length) throw new ArgumentException("Keys and items differ in length.", nameof(items));
        for (int root = keys.Length / 2 - 1; root >= 0; root--) SiftDown(keys, items, root, keys.Length);
        for (int end = keys.Length - 1; end > 0; end--)
        {
            (keys[0], keys[end]) = (keys[end], keys[0]);
            (items[0], items[end]) = (items[end], items[0]);
            SiftDown(keys, items, 0, end);
        }
    }

    private static void SiftDown<T>(Span<T> keys, int root, int end) where T : struct, IComparable<T>
    {
        while (2 * root + 1 < end)
        {
            int child = 2 * root + 1;
            if (child + 1 < end && keys[child + 1].CompareTo(keys[child]) > 0) child++;
            if (keys[root].CompareTo(keys[child]) >= 0) return;
            (keys[root], keys[child]) = (keys[child], keys[root]);
            root = child;
        }
    }

    private static void SiftDown<TKey, TItem>(Span<TKey> keys, Span<TItem> items, int root, int end) where TKey : struct, IComparable<TKey>
    {
        while (2 * root + 1 < end)
        {
            int child = 2 * root + 1;
            if (child + 1 < end && keys[child + 1].CompareTo(keys[child]) > 0) child++;
            if (keys[root].CompareTo(keys[child]) >= 0) return;
            (keys[root], keys[child]) = (keys[child], keys[root]);
            (items[root], items[child]) = (items[child], items[root]);
            root = child;
        }
    }
}
