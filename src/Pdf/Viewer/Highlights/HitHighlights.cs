namespace BuildingActs.Pdf;

/// <summary>Turns search hits into rectangles to paint over a page: one per line a hit spans.</summary>
internal static class HitHighlights
{
    public static void Rects(PdfRect[] boxes, IReadOnlyList<PdfSearchHit> hits, List<PdfRect> into)
    {
        foreach (var hit in hits)
        {
            int end = Math.Min(boxes.Length, hit.Start + hit.Count);
            bool open = false;
            PdfRect run = default;
            for (int i = Math.Max(0, hit.Start); i < end; i++)
            {
                var box = boxes[i];
                // Made-up characters (line breaks) have empty boxes and must not stretch a run.
                if (box.Width <= 0 || box.Height <= 0) continue;
                if (open && SameLine(run, box))
                {
                    run = new PdfRect(MathF.Min(run.Left, box.Left), MathF.Min(run.Bottom, box.Bottom),
                        MathF.Max(run.Right, box.Right), MathF.Max(run.Top, box.Top));
                    continue;
                }
                if (open) into.Add(run);
                run = box;
                open = true;
            }
            if (open) into.Add(run);
        }
    }

    // Boxes on one line overlap by most of the smaller one's height.
    private static bool SameLine(PdfRect a, PdfRect b)
    {
        float overlap = MathF.Min(a.Top, b.Top) - MathF.Max(a.Bottom, b.Bottom);
        return overlap > 0.5f * MathF.Min(a.Height, b.Height);
    }
}
