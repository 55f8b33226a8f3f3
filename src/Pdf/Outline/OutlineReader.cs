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
        new(ReadTitle(bookmark), ReadPageIndex(document, bookmark), ReadChildren(document, bookmark, 1, walk.Seen));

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
            (entries ??= []).Add(new PdfOutlineEntry(ReadTitle(bookmark), ReadPageIndex(document, bookmark), children));
        }
        return entries is null ? [] : entries;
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

    private static int ReadPageIndex(IntPtr document, IntPtr bookmark)
    {
        IntPtr dest = Pdfium.FPDFBookmark_GetDest(document, bookmark);
        if (dest == IntPtr.Zero)
        {
            // Many writers put the target in a GoTo action instead of /Dest.
            IntPtr action = Pdfium.FPDFBookmark_GetAction(bookmark);
            if (action != IntPtr.Zero && Pdfium.FPDFAction_GetType(action).Value == ActionType.GoTo)
                dest = Pdfium.FPDFAction_GetDest(document, action);
        }
        return dest == IntPtr.Zero ? -1 : Math.Max(-1, Pdfium.FPDFDest_GetDestPageIndex(document, dest));
    }
}
