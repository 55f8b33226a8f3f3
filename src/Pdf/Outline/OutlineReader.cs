using System.Runtime.InteropServices;
using BuildingActs.Pdf.Native;

namespace BuildingActs.Pdf;

/// <summary>Reads the bookmark tree into managed entries. Owner thread only.</summary>
internal static unsafe class OutlineReader
{
    // Damaged files can hold bookmark cycles or absurd trees; stop well before that hurts.
    private const int MaxDepth = 32;
    private const int MaxEntries = 100_000;

    /// <summary>Visited bookmarks of one read, shared by its steps.</summary>
    public sealed class Walk
    {
        internal readonly HashSet<IntPtr> Seen = [];
    }

    /// <summary>The top-level bookmarks, so a long outline can be read one chapter per queue item.</summary>
    public static List<IntPtr> TopLevel(IntPtr document, Walk walk)
    {
        var handles = new List<IntPtr>();
        for (IntPtr bookmark = Pdfium.FPDFBookmark_GetFirstChild(document, IntPtr.Zero);
             bookmark != IntPtr.Zero && walk.Seen.Count < MaxEntries && walk.Seen.Add(bookmark);
             bookmark = Pdfium.FPDFBookmark_GetNextSibling(document, bookmark))
            handles.Add(bookmark);
        return handles;
    }

    /// <summary>One bookmark with its whole subtree.</summary>
    public static PdfOutlineEntry ReadEntry(IntPtr document, IntPtr bookmark, Walk walk) =>
        Entry(document, bookmark, ReadChildren(document, bookmark, 1, walk.Seen));

    private static IReadOnlyList<PdfOutlineEntry> ReadChildren(IntPtr document, IntPtr parent, int depth, HashSet<IntPtr> seen)
    {
        if (depth >= MaxDepth)
            return [];

        List<PdfOutlineEntry>? entries = null;
        for (IntPtr bookmark = Pdfium.FPDFBookmark_GetFirstChild(document, parent);
             bookmark != IntPtr.Zero && seen.Count < MaxEntries && seen.Add(bookmark);
             bookmark = Pdfium.FPDFBookmark_GetNextSibling(document, bookmark))
        {
            var children = ReadChildren(document, bookmark, depth + 1, seen);
            (entries ??= []).Add(Entry(document, bookmark, children));
        }
        return entries is null ? [] : entries;
    }

    private static PdfOutlineEntry Entry(IntPtr document, IntPtr bookmark, IReadOnlyList<PdfOutlineEntry> children)
    {
        IntPtr dest = ReadDest(document, bookmark);
        int page = dest == IntPtr.Zero ? -1 : Math.Max(-1, Pdfium.FPDFDest_GetDestPageIndex(document, dest));
        return new PdfOutlineEntry(ReadTitle(bookmark), page, children, page >= 0 ? ReadTop(document, dest, page) : double.NaN);
    }

    private static string ReadTitle(IntPtr bookmark)
    {
        int bytes = (int)Pdfium.FPDFBookmark_GetTitle(bookmark, null, new CULong(0)).Value;
        if (bytes <= 2)
            return "";
        var buffer = new char[bytes / 2];
        fixed (char* p = buffer)
            Pdfium.FPDFBookmark_GetTitle(bookmark, p, new CULong((uint)bytes));
        return new string(buffer, 0, buffer.Length - 1);
    }

    private static IntPtr ReadDest(IntPtr document, IntPtr bookmark)
    {
        IntPtr dest = Pdfium.FPDFBookmark_GetDest(document, bookmark);
        if (dest != IntPtr.Zero) return dest;
        // Many writers put the target in a GoTo action instead of /Dest.
        IntPtr action = Pdfium.FPDFBookmark_GetAction(bookmark);
        return action != IntPtr.Zero && Pdfium.FPDFAction_GetType(action).Value == ActionType.GoTo
            ? Pdfium.FPDFAction_GetDest(document, action)
            : IntPtr.Zero;
    }

    /// <summary>The destination's height as points down from the page's top, or NaN when it has none.</summary>
    private static double ReadTop(IntPtr document, IntPtr dest, int page)
    {
        int hasX, hasY, hasZoom;
        float x, y, zoom;
        if (Pdfium.FPDFDest_GetLocationInPage(dest, &hasX, &hasY, &hasZoom, &x, &y, &zoom) == 0 || hasY == 0) return double.NaN;
        SizeF size;
        if (Pdfium.FPDF_GetPageSizeByIndexF(document, page, &size) == 0 || !float.IsFinite(y)) return double.NaN;
        return Math.Clamp(size.Height - y, 0, size.Height);
    }
}
