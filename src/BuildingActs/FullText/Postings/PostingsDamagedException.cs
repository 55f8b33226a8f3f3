namespace BuildingActs.FullText.Postings;

/// <summary>
/// Postings that cannot be what the index wrote: bytes that run off their run, a word's row pointing outside
/// its segment's runs, a page that its act does not have, counts or positions past a page's words. The file
/// pages under them read as sound, so only decoding finds it; it is damage to the file all the same, mended as
/// SQLite's own (the file made anew).
/// </summary>
internal sealed class PostingsDamagedException(string what) : Exception($"postings damaged: {what}")
{
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    public static void Throw(string what) => throw new PostingsDamagedException(what);

    /// <summary>Damage at a page, its message made here: out of the decoding loops, which stay small.</summary>
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static void AtPage(string what, long id) =>
        throw new PostingsDamagedException($"{what} on page {id & IndexedPages.PageMask} of act {id >> FullTextDatabase.PageBits}");
}
