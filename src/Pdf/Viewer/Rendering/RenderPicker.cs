namespace BuildingActs.Pdf;

/// <summary>Which page to render next.</summary>
internal static class RenderPicker
{
    /// <summary>
    /// The first unfinished page in this order: the visible pages top to bottom, then up to
    /// <paramref name="ahead"/> pages past the view in the scroll direction, then up to
    /// <paramref name="behind"/> pages on the other side; -1 when all of them are done. A direction
    /// of 0 (at rest) counts as downwards, the way a reader goes on.
    /// </summary>
    public static int PickNext(int first, int last, int direction, int pageCount, int ahead, int behind, Func<int, bool> unfinished)
    {
        if (pageCount <= 0 || last < first) return -1;
        first = Math.Max(0, first);
        last = Math.Min(pageCount - 1, last);
        for (int page = first; page <= last; page++)
            if (unfinished(page)) return page;

        bool up = direction < 0;
        int found = Beyond(up ? first : last, up ? -1 : 1, ahead);
        if (found >= 0) return found;
        return Beyond(up ? last : first, up ? 1 : -1, behind);

        int Beyond(int edge, int step, int count)
        {
            for (int k = 1; k <= count; k++)
            {
                int page = edge + k * step;
                if ((uint)page >= (uint)pageCount) break;
                if (unfinished(page)) return page;
            }
            return -1;
        }
    }
}
