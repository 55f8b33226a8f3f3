using BuildingActs.Engine;

namespace BuildingActs.Pdf;

/// <summary>
/// The links of the pages shown: asked of the source on the thread pool from each page's text
/// as the page comes into view, taken in the frame step, and kept for the latest pages. Main thread only.
/// </summary>
internal sealed class PageLinks
{
    private const int KeptPages = 64;

    private readonly Dictionary<int, IReadOnlyList<PdfLink>> _pages = new();
    private readonly List<int> _order = new();   // oldest first
    private readonly Dictionary<int, Task<IReadOnlyList<PdfLink>>> _requests = new();
    private readonly List<int> _finished = new();
    private PdfDocument? _document;
    private PdfLinkSource? _source;
    private CancellationTokenSource _cancel = new();

    public bool TryGet(int page, out IReadOnlyList<PdfLink> links) => _pages.TryGetValue(page, out links!);

    public void Request(PdfDocument document, PdfLinkSource source, int page, Scene scene)
    {
        if (!ReferenceEquals(document, _document) || source != _source) Clear(document, source);
        if ((uint)page >= (uint)document.PageCount || _pages.ContainsKey(page) || _requests.ContainsKey(page)) return;
        Task<IReadOnlyList<PdfLink>> request;
        try { request = Find(document, source, page, _cancel.Token); }
        catch (ObjectDisposedException) { return; }
        _requests[page] = request;
        request.ContinueWith(_ => scene.RequestFrame(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, System.Threading.Tasks.TaskScheduler.Default);
    }

    /// <summary>Takes the pages that arrived; answers whether any did.</summary>
    public bool Pump(DiagnosticLog log)
    {
        if (_requests.Count == 0) return false;
        _finished.Clear();
        foreach (var (page, request) in _requests)
            if (request.IsCompleted) _finished.Add(page);
        foreach (int page in _finished)
        {
            var request = _requests[page];
            _requests.Remove(page);
            if (request.Exception is { } e) log.Write($"The links of page {page + 1} could not be found: {e.GetBaseException().Message}");
            // A page whose links could not be found has none.
            Keep(page, request.IsCompletedSuccessfully ? request.Result : []);
        }
        return _finished.Count > 0;
    }

    public void Clear(PdfDocument? document = null, PdfLinkSource? source = null)
    {
        _cancel.Cancel();
        _cancel.Dispose();
        _cancel = new CancellationTokenSource();
        _document = document;
        _source = source;
        _pages.Clear();
        _order.Clear();
        _requests.Clear();
    }

    private static async Task<IReadOnlyList<PdfLink>> Find(PdfDocument document, PdfLinkSource source, int page, CancellationToken cancellation)
    {
        string text = await document.GetPageTextAsync(page, PdfPriority.Prefetch, cancellation).ConfigureAwait(false);
        return await Task.Run(() => source(document, page, text), cancellation).ConfigureAwait(false);
    }

    private void Keep(int page, IReadOnlyList<PdfLink> links)
    {
        if (_pages.TryAdd(page, links)) _order.Add(page);
        while (_order.Count > KeptPages)
        {
            _pages.Remove(_order[0]);
            _order.RemoveAt(0);
        }
    }
}
