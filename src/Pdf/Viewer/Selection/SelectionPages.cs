using BuildingActs.Engine;

namespace BuildingActs.Pdf;

/// <summary>
/// The lines and character boxes of pages the pointer is over or the selection ends on: asked of
/// the owner thread as they are needed, taken in the frame step, and kept for the latest pages.
/// Main thread only.
/// </summary>
internal sealed class SelectionPages
{
    private const int KeptPages = 32;

    private readonly Dictionary<int, PageLines> _pages = new();
    private readonly List<int> _order = new();   // oldest first
    private readonly Dictionary<int, Task<PageLines>> _requests = new();
    private readonly List<int> _finished = new();
    private PdfDocument? _document;

    public bool TryGet(int page, out PageLines lines) => _pages.TryGetValue(page, out lines!);

    /// <summary>Asks for a page's lines unless they are here or on the way. The scene is asked for
    /// a frame when they arrive, so a resting window takes them without being kept awake meanwhile.</summary>
    public void Request(PdfDocument document, int page, PdfPriority priority, Scene scene)
    {
        if (!ReferenceEquals(document, _document)) Clear(document);
        if ((uint)page >= (uint)document.PageCount || _pages.ContainsKey(page) || _requests.ContainsKey(page)) return;
        Task<PageLines> request;
        try { request = Fetch(document, page, priority, default); }
        catch (ObjectDisposedException) { return; }
        _requests[page] = request;
        request.ContinueWith(_ => scene.RequestFrame(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, System.Threading.Tasks.TaskScheduler.Default);
    }

    /// <summary>Takes the pages that arrived; answers whether any did.</summary>
    public bool Pump()
    {
        if (_requests.Count == 0) return false;
        _finished.Clear();
        foreach (var (page, request) in _requests)
            if (request.IsCompleted) _finished.Add(page);
        foreach (int page in _finished)
        {
            var request = _requests[page];
            _requests.Remove(page);
            // A page that cannot be read has no lines: nothing on it can be selected.
            Keep(page, request.IsCompletedSuccessfully ? request.Result : PageLines.Build("", null));
        }
        return _finished.Count > 0;
    }

    public void Clear(PdfDocument? document = null)
    {
        _document = document;
        _pages.Clear();
        _order.Clear();
        _requests.Clear();
    }

    /// <summary>A page's text and character boxes, made into lines off the owner thread.</summary>
    public static async Task<PageLines> Fetch(PdfDocument document, int page, PdfPriority priority, CancellationToken cancellation)
    {
        var text = document.GetPageTextAsync(page, priority, cancellation);
        var boxes = document.GetCharBoxesAsync(page, priority, cancellation);
        string t = await text.ConfigureAwait(false);
        var b = await boxes.ConfigureAwait(false);
        return await Task.Run(() => PageLines.Build(t, b), cancellation).ConfigureAwait(false);
    }

    private void Keep(int page, PageLines lines)
    {
        if (_pages.TryAdd(page, lines)) _order.Add(page);
        while (_order.Count > KeptPages)
        {
            _pages.Remove(_order[0]);
            _order.RemoveAt(0);
        }
    }
}
