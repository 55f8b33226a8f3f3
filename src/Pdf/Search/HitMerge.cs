namespace BuildingActs.Pdf;

/// <summary>Puts the hits of several terms in one page into reading order, overlapping ones made
/// one, so a place is painted and counted once.</summary>
public static class HitMerge
{
    /// <summary>Sorts <paramref name="hits"/> by start (the longer first where two start together)
    /// and joins each hit into the one before it when they share a character.</summary>
    public static void Merge(List<TextMatch> hits)
    {
        ArgumentNullException.ThrowIfNull(hits);
        if (hits.Count < 2) return;
        hits.Sort(static (a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : b.Count.CompareTo(a.Count));
        int kept = 0;
        for (int i = 1; i < hits.Count; i++)
        {
            var last = hits[kept];
            var hit = hits[i];
            int lastEnd = last.Start + last.Count;
            if (hit.Start < lastEnd)
            {
                int end = Math.Max(lastEnd, hit.Start + hit.Count);
                hits[kept] = new TextMatch(last.Start, end - last.Start);
                continue;
            }
            hits[++kept] = hit;
        }
        hits.RemoveRange(kept + 1, hits.Count - kept - 1);
    }
}
