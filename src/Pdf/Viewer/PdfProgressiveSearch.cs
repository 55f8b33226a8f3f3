using System.Diagnostics;
using BuildingActs.Engine;

namespace BuildingActs.Pdf;

/// <summary>
/// Searches a whole document a slice at a time in the frame loop: every frame it matches the pages
/// whose text the document's text store has extracted, for at most its time budget, and waits for
/// the others without keeping the frame loop awake: pages that come in ask for a frame now and
/// then, and the last one at once, so the results are handed over in the frame right after it.
/// Results are per page, in page order, and arrive once, through <see cref="Finished"/>.
/// Lives on its own scene object; destroying that object ends the search.
/// </summary>
public sealed class PdfProgressiveSearch : Component
{
    private readonly List<TextMatch> _matches = new();
    private readonly List<int> _unreadable = new();
    private PdfDocument? _document;
    private TextMatcher? _matcher;
    private TermMatcher? _terms;
    private List<PdfSearchHit>[] _hits = [];
    private bool[] _done = [];
    private int _remaining;
    private int _cursor;
    private int _prioritized = -1;
    private PdfTextStore? _awaited;
    private Action<PdfTextStore, int>? _wake;
    private long _wokenAt;   // when a page last woke the frame loop (stopwatch ticks)
    private static readonly long ProgressTicks = Stopwatch.Frequency / 10;

    /// <summary>One list of hits per page, in page order, raised once when a search has covered every page.</summary>
    public UiEvent<IReadOnlyList<IReadOnlyList<PdfSearchHit>>> Finished { get; } = new();

    public PdfDocument? Document => _document;

    /// <summary>Milliseconds of matching allowed in one frame.</summary>
    public float BudgetMs { get; set; } = 4;

    /// <summary>A search is under way and has not finished.</summary>
    public bool IsSearching { get; private set; }

    /// <summary>Pages the search could not read (they fail to load), in the order met; they have no hits.</summary>
    public IReadOnlyList<int> UnreadablePages => _unreadable;

    /// <summary>The text being searched for, or last searched for.</summary>
    public string Query { get; private set; } = "";

    /// <summary>Pages matched so far by the search under way (or the last one), for a progress line.</summary>
    public int PagesSearched => _done.Length - _remaining;

    /// <summary>Pages the search under way (or the last one) covers.</summary>
    public int PagesToSearch => _done.Length;

    /// <summary>Hits found so far by the search under way (or the last one).</summary>
    public int HitsFound { get; private set; }

    internal void Initialize(PdfDocument document, float budgetMs)
    {
        _document = document;
        BudgetMs = budgetMs;
    }

    /// <summary>
    /// Starts a search, dropping one under way: only this text's hits are reported. Flags: 1 match
    /// case, 2 whole words, 3 both, 0 neither; the hits are those PDFium's own find gives.
    /// </summary>
    public void StartSearch(string text, int flags)
    {
        ArgumentNullException.ThrowIfNull(text);
        Begin(text, new TextMatcher(text, (PdfFindFlags)(flags & 3)), null, text.Length == 0);
    }

    /// <summary>Starts a search for several terms at once, dropping one under way: a page's hits
    /// are those of every term, merged in reading order (see <see cref="TermMatcher"/>).</summary>
    public void StartSearch(PdfSearchTerms terms)
    {
        ArgumentNullException.ThrowIfNull(terms);
        Begin(terms.Label, null, new TermMatcher(terms), terms.Terms.Count == 0);
    }

    private void Begin(string label, TextMatcher? matcher, TermMatcher? terms, bool empty)
    {
        Query = label;
        Stop();
        if (_document is not { IsDisposed: false } document) return;

        int count = document.PageCount;
        _matcher = matcher;
        _terms = terms;
        _hits = new List<PdfSearchHit>[count];
        for (int i = 0; i < count; i++) _hits[i] = new List<PdfSearchHit>();
        _done = new bool[count];
        _remaining = empty ? 0 : count;
        _cursor = 0;
        _prioritized = -1;
        _unreadable.Clear();
        HitsFound = 0;
        IsSearching = true;
        if (_remaining > 0)
        {
            AwaitText(document.Text);
            document.Text.Start();
        }
        // The first slice (or the empty result) comes in the next frame, even from a scene at rest.
        Scene.RequestFrame();
    }

    /// <summary>Stops the search under way; nothing is reported for it.</summary>
    public void Cancel() => Stop();

    protected override void OnFrame()
    {
        if (!IsSearching) return;
        if (_document is not { IsDisposed: false } document || _matcher is null && _terms is null)
        {
            Stop();
            return;
        }
        var store = document.Text;
        if (store.Completion.IsCanceled || store.Completion.IsFaulted)
        {
            // Extraction has stopped for good: pages not yet in will never come.
            Stop();
            return;
        }

        long start = Stopwatch.GetTimestamp();
        long budget = (long)(BudgetMs * Stopwatch.Frequency / 1000.0);
        int count = _done.Length;
        int firstMissing = -1;
        // Pages arrive in the store's order, not ours: go round from where the last slice stopped.
        for (int k = 0; k < count && _remaining > 0; k++)
        {
            int page = (_cursor + k) % count;
            if (_done[page]) continue;
            // Terms fold the text their own way: they take it as extracted.
            string? text = store.SearchText(page, _matcher?.MatchCase ?? true);
            if (text is null && store.IsUnreadable(page))
            {
                _unreadable.Add(page);
                _done[page] = true;
                _remaining--;
                continue;
            }
            if (text is null)
            {
                if (firstMissing < 0 || page < firstMissing) firstMissing = page;
                continue;
            }
            _matches.Clear();
            if (_terms is { } terms) terms.FindAll(text, _matches);
            else _matcher!.FindAllIn(text, _matches);
            var hits = _hits[page];
            foreach (var m in _matches) hits.Add(new PdfSearchHit(page, m.Start, m.Count));
            HitsFound += _matches.Count;
            _done[page] = true;
            _remaining--;
            if (Stopwatch.GetTimestamp() - start >= budget)
            {
                _cursor = (page + 1) % count;
                Scene.KeepAwake(); // pages in and not matched yet: the next slice runs next frame
                break;
            }
        }

        if (_remaining == 0)
        {
            Stop();
            Finished.Invoke(_hits, Scene);
            return;
        }
        // Hits come in page order for a list shown while it fills: ask for the earliest page missing.
        if (firstMissing >= 0 && firstMissing != _prioritized)
        {
            _prioritized = firstMissing;
            store.Prioritize(firstMissing);
        }
    }

    protected override void OnDestroyed() => Stop();

    private void Stop()
    {
        IsSearching = false;
        // Renders of pages out of view wait while a search waits for pages: a frame starts them.
        if (_awaited is not null) Scene.RequestFrame();
        AwaitText(null);
    }

    // Pages come in faster than frames: the frame loop is woken for the progress a few times a
    // second, and at once when the last page is in, so it is at rest then and the results come in
    // the frame right after. Any thread.
    private void Wake(Scene scene, PdfTextStore store)
    {
        long now = Stopwatch.GetTimestamp();
        if (!store.IsComplete && now - Volatile.Read(ref _wokenAt) < ProgressTicks) return;
        Volatile.Write(ref _wokenAt, now);
        scene.RequestFrame();
    }

    // The store hurries its extraction while a search waits on it, and the pages it brings in,
    // or gives up on, wake the frame loop for the next slice.
    private void AwaitText(PdfTextStore? store)
    {
        if (_awaited == store) return;
        if (_awaited is { } old)
        {
            old.Awaited(false);
            old.PageReady -= _wake;
            old.PageUnreadable -= _wake;
        }
        _awaited = store;
        if (store is null) return;
        var scene = Scene;
        _wake ??= (text, _) => Wake(scene, text);
        store.PageReady += _wake;
        store.PageUnreadable += _wake;
        // Extraction stopping for good ends the search in the next frame.
        store.Completion.ContinueWith(_ => scene.RequestFrame(), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously | TaskContinuationOptions.NotOnRanToCompletion, System.Threading.Tasks.TaskScheduler.Default);
        store.Awaited(true);
    }
}
