using BuildingActs.Pdf;

namespace BuildingActs.FullText;

/// <summary>
/// Acts read by the PDF layer of this process, at its lowest priority, behind whatever an open
/// viewer asks of it. A worker process reads its acts with this too, so both give the same text.
/// </summary>
public sealed class InProcessActText : IActTextSource
{
    public int Parallelism => 1;

    // NOTE: no ConfigureAwait(false): the page text is made readable on the caller's threads (the
    // build's, below normal priority), not on whichever thread the PDF layer completes it on.
    public async Task<ActText> ReadAsync(string path, byte[] bytes, CancellationToken cancel)
    {
        var opened = await PdfDocument.OpenAsync(bytes, PdfPriority.Idle);
        if (opened.Document is not { } document) return ActText.NotOpened(opened.Error);
        // All pages queued at once, so the owner thread reads them back to back, yet everything of an
        // open viewer's (its in-document search too) goes first.
        var reads = new Task<string?>[document.PageCount];
        for (int page = 0; page < reads.Length; page++) reads[page] = PageText(document, page, cancel);
        return ActText.Read(reads, async () =>
        {
            // Nothing of the document's may still be queued when it closes.
            await Task.WhenAll(reads).ContinueWith(_ => { }, System.Threading.Tasks.TaskScheduler.Default);
            await document.DisposeAsync();
        });
    }

    /// <summary>A page's text as the index takes it; null for a page that cannot be read.</summary>
    public static async Task<string?> PageText(PdfDocument document, int page, CancellationToken cancel)
    {
        try { return TextMarks.Readable(await document.GetPageTextAsync(page, PdfPriority.Idle, cancel)); }
        catch (PdfPageLoadException) { return null; }
    }

    public void Rest() { }

    public void Dispose() { }
}
