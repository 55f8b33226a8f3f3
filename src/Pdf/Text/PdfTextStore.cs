using System.Diagnostics.CodeAnalysis;

namespace BuildingActs.Pdf;

/// <summary>
/// Extracts the text of every page of a document in the background and keeps it as managed
/// strings, so search runs over memory instead of PDFium; with each page go its lines
/// (<see cref="PageLines.LinesOnly"/>, a KB or two a page), so copying does too. Pages go one
/// queue item at a time at <see cref="PdfPriority.Background"/>, so rendering always overtakes
/// extraction (while a search waits, renders of pages out of view do not: see <see cref="Awaited"/>); order is the start page, then alternately the next one forward and the next one
/// back, with pages asked for through <see cref="Prioritize"/> taken first (latest request
/// first). A page that fails to load is tried once more on the next demand for it (at once when
/// a demand is waiting); a page that fails twice is unreadable: its waiters get
/// <see cref="PdfPageLoadException"/>, it is listed in <see cref="UnreadablePages"/>, and it
/// counts as done for <see cref="Completion"/>.
/// </summary>
public sealed class PdfTextStore
{
    private readonly PdfDocument _document;
    private readonly object _gate = new();
    private readonly string?[] _texts;
    private readonly Task<PageLines>?[] _lines;        // lines for copying, made off the owner thread once the page's text is in
    private readonly string?[] _folded;               // lowercased for case-insensitive search, made by the first such search of the page
    private readonly bool[] _taken;                    // queued for extraction, so never queued twice
    private readonly byte[] _failures;                 // failed loads; two make a page unreadable
    private readonly List<int> _unreadable = [];
    private readonly List<int> _urgent = [];            // a stack: the latest request goes next
    private readonly Dictionary<int, TaskCompletionSource<string>> _waiters = [];
    private readonly Queue<HeldPageText> _finishing = new();   // read raw, to be finished in order; its own lock
    private bool _finisherRunning;
    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _readyCount;
    private int _searches;    // searches waiting on the walk: it goes ahead of renders for pages out of view
    private bool _started;
    private bool _pumping;    // an extraction is queued or running
    private int _origin;
    private int _step;        // position in the outward walk from _origin

    internal PdfTextStore(PdfDocument document)
    {
        _document = document;
        _texts = new string?[document.PageCount];
        _lines = new Task<PageLines>?[document.PageCount];
        _folded = new string?[document.PageCount];
        _taken = new bool[document.PageCount];
        _failures = new byte[document.PageCount];
    }

    /// <summary>
    /// Raised each time a page's text arrives, in the order the walk extracted its pages, on the
    /// PDFium owner thread or the thread that finishes the walk's pages. Handlers must be quick and
    /// must not wait for PDFium work (on the owner thread that would wait on itself).
    /// </summary>
    public event Action<PdfTextStore, int>? PageReady;

    public int PageCount => _texts.Length;

    public int ReadyCount
    {
        get { lock (_gate) return _readyCount; }
    }

    public bool IsStarted
    {
        get { lock (_gate) return _started; }
    }

    /// <summary>Every page is in, or unreadable.</summary>
    public bool IsComplete
    {
        get { lock (_gate) return _readyCount + _unreadable.Count == _texts.Length; }
    }

    /// <summary>Pages that failed to load twice, in the order they were given up.</summary>
    public IReadOnlyList<int> UnreadablePages
    {
        get { lock (_gate) return [.. _unreadable]; }
    }

    /// <summary>Raised on the owner thread when a page is given up as unreadable.</summary>
    public event Action<PdfTextStore, int>? PageUnreadable;

    public bool IsUnreadable(int page)
    {
        CheckPage(page);
        lock (_gate) return _failures[page] >= 2;
    }

    /// <summary>Completes when every page is in or unreadable; cancelled if the document is closed first.</summary>
    public Task Completion => _completion.Task;

    /// <summary>Starts extraction from <paramref name="firstPage"/> outwards. Later calls only
    /// move that page to the front.</summary>
    public void Start(int firstPage = 0)
    {
        CheckPage(firstPage);
        lock (_gate)
        {
            if (_started)
            {
                _urgent.Add(firstPage);
                return;
            }
            _started = true;
            _pumping = true;
            _origin = firstPage;
        }
        PumpNext();
    }

    /// <summary>A search starts (true) or stops (false) waiting on the pages not yet in: while one
    /// waits, the walk goes at <see cref="PdfPriority.SearchText"/>, ahead of renders for pages
    /// out of view, rather than at <see cref="PdfPriority.Background"/>. Calls pair up.</summary>
    internal void Awaited(bool waiting)
    {
        if (waiting) Interlocked.Increment(ref _searches);
        else Interlocked.Decrement(ref _searches);
    }

    /// <summary>A search waits on the walk (see <see cref="Awaited"/>).</summary>
    internal bool IsAwaited => Volatile.Read(ref _searches) > 0;

    private int _pagesRead;

    /// <summary>Pages the walk has read on the owner thread, published or not yet: their text is finished
    /// off it, so this runs ahead of <see cref="ReadyCount"/>. For checks of the owner thread's order.</summary>
    internal int PagesRead => Volatile.Read(ref _pagesRead);

    /// <summary>Extracts this page next (after the one in progress).</summary>
    public void Prioritize(int page)
    {
        CheckPage(page);
        lock (_gate)
            _urgent.Add(page);
        Resume();
    }

    public bool TryGetPageText(int page, [NotNullWhen(true)] out string? text)
    {
        CheckPage(page);
        text = Volatile.Read(ref _texts[page]);
        return text is not null;
    }

    /// <summary>The page's text with its lines (<see cref="PageLines.LinesOnly"/>), made once the
    /// text is extracted; null before.</summary>
    internal Task<PageLines>? LinesOf(int page)
    {
        CheckPage(page);
        return Volatile.Read(ref _lines[page]);
    }

    /// <summary>The box of the line holding character <paramref name="index"/> of the page's text, in
    /// page points from the bottom-left, from the lines kept with the text; null while the page is not
    /// read, or where the line has no glyph to measure.</summary>
    public async Task<PdfRect?> LineBoxAsync(int page, int index, CancellationToken cancellation = default)
    {
        if (LinesOf(page) is not { } pending) return null;
        var lines = await pending.WaitAsync(cancellation).ConfigureAwait(false);
        int line = lines.LineOf(index);
        return line >= 0 && lines.Lines[line].HasBox ? lines.Lines[line].Box : null;
    }

    /// <summary>The page's text once extracted; starts the store if needed and moves the page
    /// to the front.</summary>
    public Task<string> WhenPageReady(int page, CancellationToken cancellation = default)
    {
        CheckPage(page);
        TaskCompletionSource<string> waiter;
        bool start;
        lock (_gate)
        {
            if (_texts[page] is { } ready)
                return Task.FromResult(ready);
            if (_failures[page] >= 2)
                return Task.FromException<string>(new PdfPageLoadException(page));
            if (_completion.Task.IsFaulted)
                return Task.FromException<string>(_completion.Task.Exception!.InnerException!);
            if (_completion.Task.IsCanceled)
                return Task.FromCanceled<string>(new CancellationToken(true));
            if (!_waiters.TryGetValue(page, out waiter!))
                _waiters[page] = waiter = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
            _urgent.Add(page);
            start = !_started;
        }
        if (start)
            Start(page);
        else
            Resume();
        return cancellation.CanBeCanceled ? waiter.Task.WaitAsync(cancellation) : waiter.Task;
    }

    /// <summary>Finds <paramref name="query"/> in every page extracted so far, in page order, with
    /// the same hits PDFium's own find would give (but see <see cref="TextMatcher"/>). Returns whether
    /// every page was searched; an unreadable page counts as searched.</summary>
    public bool FindAll(string query, PdfFindFlags flags, List<PdfSearchHit> into)
    {
        var matcher = new TextMatcher(query, flags);
        var matches = new List<TextMatch>();
        bool all = true;
        for (int page = 0; page < _texts.Length; page++)
        {
            string? text = Volatile.Read(ref _texts[page]);
            if (text is null)
            {
                all &= IsUnreadable(page);
                continue;
            }
            matches.Clear();
            matcher.FindAllIn(matcher.MatchCase ? text : Folded(page, text), matches);
            foreach (var m in matches)
                into.Add(new PdfSearchHit(page, m.Start, m.Count));
        }
        return all;
    }

    /// <summary>The text a search runs over: as extracted, or folded when case is ignored (see
    /// <see cref="TextMatcher.Fold"/>); null until the page is extracted.</summary>
    internal string? SearchText(int page, bool matchCase)
    {
        string? text = Volatile.Read(ref _texts[page]);
        return text is null || matchCase ? text : Folded(page, text);
    }

    // Folded by the searching thread, or by the thread that finishes the walk's pages while a search
    // waits, never by the owner thread: folding costs as much as PDFium's own find, and the owner
    // thread is what every page of a cold search waits on. Two threads folding the same page make
    // equal strings; the first one kept is used from then on.
    private string Folded(int page, string text)
    {
        if (Volatile.Read(ref _folded[page]) is { } kept)
            return kept;
        string folded = TextMatcher.Fold(text);
        return Interlocked.CompareExchange(ref _folded[page], folded, null) ?? folded;
    }

    /// <summary>Accepts text extracted by a direct request, so the walk skips that page.</summary>
    internal void Offer(int page, ExtractedPage extracted) => Publish(page, extracted);

    /// <summary>Queues the next page's extraction; runs again on the owner thread right after the page is published.</summary>
    private void PumpNext()
    {
        try
        {
            if (!TryTakeNext(out int page, out bool demanded)) return;
            var priority = Volatile.Read(ref _searches) > 0 ? PdfPriority.SearchText : PdfPriority.Background;
            _document.PostRawTextThen(page, priority, held =>
            {
                try
                {
                    Interlocked.Increment(ref _pagesRead);
                    if (held is not null) Hand(held);
                    else Fail(page, demanded);
                }
                finally { PumpNext(); }
            }).ContinueWith(t => Abandon(t.Exception?.InnerException ?? new OperationCanceledException()),
                // Only a failure is handed to the pool: a page read costs the owner thread no wake of it.
                CancellationToken.None, TaskContinuationOptions.NotOnRanToCompletion, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            Abandon(e);
        }
    }

    // Pages read raw are finished one at a time in the order read, off the owner thread, while it
    // reads the next ones: the walk's pages are published in the order they were extracted.
    private void Hand(HeldPageText held)
    {
        lock (_finishing)
        {
            _finishing.Enqueue(held);
            if (_finisherRunning) return;
            _finisherRunning = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static store => _ = store.FinishHanded(), this, preferLocal: false);
    }

    private async Task FinishHanded()
    {
        while (true)
        {
            HeldPageText? held;
            lock (_finishing)
            {
                if (!_finishing.TryDequeue(out held))
                {
                    _finisherRunning = false;
                    return;
                }
            }
            try
            {
                var raw = held.Raw;
                var breaks = await _document.JudgeAsync(held, held.Breaks is null ? WordGaps.Scan(raw.Text, raw.Loose) : null).ConfigureAwait(false);
                var extracted = raw.Finish(breaks);
                // Off the owner thread, folding costs a waiting search nothing: it finds the page ready to match.
                if (Volatile.Read(ref _searches) > 0) Folded(held.Page, extracted.Text);
                Publish(held.Page, extracted);
            }
            catch (Exception e)
            {
                lock (_finishing)
                {
                    _finishing.Clear();
                    _finisherRunning = false;
                }
                Abandon(e is ObjectDisposedException ? new OperationCanceledException() : e);
                return;
            }
        }
    }

    /// <summary>Restarts the walk if it has stopped, for a page asked for again after it failed.</summary>
    private void Resume()
    {
        lock (_gate)
        {
            if (!_started || _pumping) return;
            _pumping = true;
        }
        PumpNext();
    }

    private bool TryTakeNext(out int page, out bool demanded)
    {
        lock (_gate)
        {
            demanded = true;
            while (_urgent.Count > 0)
            {
                page = _urgent[^1];
                _urgent.RemoveAt(_urgent.Count - 1);
                // A page asked for while it is being extracted is not extracted again.
                if (_texts[page] is null && !_taken[page] && _failures[page] < 2)
                    return _taken[page] = true;
            }
            demanded = false;
            // Outward walk: origin, +1, -1, +2, -2, ... skipping ends of the document and pages done.
            int limit = 2 * _texts.Length;
            while (_step < limit)
            {
                int k = _step++;
                page = k == 0 ? _origin : (k % 2 == 1 ? _origin + (k + 1) / 2 : _origin - k / 2);
                if ((uint)page < (uint)_texts.Length && _texts[page] is null && !_taken[page] && _failures[page] == 0)
                    return _taken[page] = true;
            }
            page = -1;
            _pumping = false;
            return false;
        }
    }

    private void Publish(int page, ExtractedPage extracted)
    {
        TaskCompletionSource<string>? waiter;
        bool complete;
        string text = extracted.Text;
        lock (_gate)
        {
            if (_texts[page] is not null)
                return;
            // Lines first: whoever sees the text finds its lines, or their making under way.
            Volatile.Write(ref _lines[page], Task.Run(extracted.BuildLines));
            Volatile.Write(ref _texts[page], text);
            _readyCount++;
            complete = _readyCount + _unreadable.Count == _texts.Length;
            _waiters.Remove(page, out waiter);
        }
        waiter?.TrySetResult(text);
        PageReady?.Invoke(this, page);
        if (complete)
            _completion.TrySetResult();
    }

    /// <summary>Owner thread: records a failed load of a page. Returns true when the page is now
    /// unreadable; after a first failure it is tried again at once if a demand is waiting for it,
    /// else on the next demand.</summary>
    internal bool Fail(int page, bool demanded = false)
    {
        TaskCompletionSource<string>? waiter = null;
        bool unreadable, complete = false;
        lock (_gate)
        {
            if (_texts[page] is not null || _failures[page] >= 2)
                return _failures[page] >= 2;
            _taken[page] = false;
            unreadable = ++_failures[page] >= 2;
            if (unreadable)
            {
                _unreadable.Add(page);
                _waiters.Remove(page, out waiter);
                complete = _readyCount + _unreadable.Count == _texts.Length;
            }
            else if (demanded || _waiters.ContainsKey(page) || _urgent.Contains(page))
            {
                _urgent.Add(page);
            }
        }
        if (!unreadable)
            return false;
        waiter?.TrySetException(new PdfPageLoadException(page));
        PageUnreadable?.Invoke(this, page);
        if (complete)
            _completion.TrySetResult();
        return true;
    }

    private void Abandon(Exception error)
    {
        List<TaskCompletionSource<string>> waiters;
        lock (_gate)
        {
            waiters = [.. _waiters.Values];
            _waiters.Clear();
        }
        // A closed document ends the walk; that is a cancellation, not a failure.
        bool cancelled = error is OperationCanceledException or ObjectDisposedException;
        foreach (var w in waiters)
        {
            if (cancelled) w.TrySetCanceled();
            else w.TrySetException(error);
        }
        if (cancelled) _completion.TrySetCanceled();
        else _completion.TrySetException(error);
    }

    private void CheckPage(int page) =>
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)page, (uint)_texts.Length, nameof(page));
}
