using System.Runtime.InteropServices;
using BuildingActs.Pdf.Native;
using BuildingActs.Pdf.Threading;

namespace BuildingActs.Pdf;

/// <summary>
/// An open PDF. Safe to use from any thread: every call is queued to the PDFium owner thread and
/// the async methods never block. Page count, sizes and the outline are read once at open and
/// are plain properties. Dispose closes the document and cancels all its queued work.
/// </summary>
public sealed class PdfDocument : IDisposable, IAsyncDisposable
{
    private const float FallbackWidth = 595.28f, FallbackHeight = 841.89f; // A4
    /// <summary>The most one render may allocate for its pixels, counted as the pool hands them
    /// out (rounded up to a power of two); larger areas are refused and must be rendered in tiles.</summary>
    public const long RenderBudgetBytes = 256L << 20;
    /// <summary>The longest side of a whole page in pixels that a render may ask for: PDFium places
    /// objects in single-precision floats, which keep 1/16 pixel up to here.</summary>
    public const int MaxPageSide = 1 << 20;
    private const int SizeChunk = 128;   // page sizes read per queue item after opening

    private readonly PdfiumThread _owner;
    private readonly CancellationTokenSource _lifetime = new();
    private readonly PageCache _pages = new();
    private readonly PdfSize[] _sizes;
    private readonly List<PageRender> _rendering = new();   // owner thread: renders paused half way
    private readonly List<HeldPageText> _heldText = new();   // owner thread: pages read raw, open until judged
    private readonly bool[] _sizeKnown;   // owner thread writes
    private readonly TaskCompletionSource _sizesRead = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private IntPtr _handle;      // owner thread only
    private GCHandle _pin;       // PDFium reads the bytes lazily for as long as the document is open
    private Task? _closing;     // guarded by _lifetime
    private Task<IReadOnlyList<PdfOutlineEntry>>? _outline;   // guarded by _lifetime
    private int _disposed;

    private PdfDocument(PdfiumThread owner, IntPtr handle, GCHandle pin, PdfSize[] sizes, bool[] sizeKnown)
    {
        _owner = owner;
        _handle = handle;
        _pin = pin;
        _sizes = sizes;
        _sizeKnown = sizeKnown;
        Text = new PdfTextStore(this);
    }

    public int PageCount => _sizes.Length;

    /// <summary>Every page's size in points, for laying out a continuous scroll at once. A document
    /// from <see cref="OpenAsync"/> knows the first page's size at once and reads the others right
    /// after, a chunk of pages per queue item (reading them all takes ~10 µs a page, longer than
    /// opening); until <see cref="PageSizesRead"/> completes, a page not read yet stands at the size
    /// of the first page. <see cref="Open"/> waits for them.</summary>
    public IReadOnlyList<PdfSize> PageSizes => _sizes;

    /// <summary>Completes when every page's size is read; cancelled if the document is closed first.</summary>
    public Task PageSizesRead => _sizesRead.Task;

    /// <summary>Top-level bookmarks, empty when the document has none. Read on first request and
    /// kept: a long act has thousands of entries, and resolving their pages takes tens of ms.</summary>
    public Task<IReadOnlyList<PdfOutlineEntry>> GetOutlineAsync()
    {
        lock (_lifetime)
        {
            ThrowIfDisposed();
            return _outline ??= ReadOutlineAsync();
        }
    }

    private async Task<IReadOnlyList<PdfOutlineEntry>> ReadOutlineAsync()
    {
        // One queue item per chapter, so renders get in between on a long act.
        var walk = new OutlineReader.Walk();
        var top = await Post(() => OutlineReader.TopLevel(_handle, walk), (int)PdfPriority.Normal, default).ConfigureAwait(false);
        var entries = new PdfOutlineEntry[top.Count];
        for (int i = 0; i < top.Count; i++)
        {
            IntPtr bookmark = top[i];
            entries[i] = await Post(() => OutlineReader.ReadEntry(_handle, bookmark, walk), (int)PdfPriority.Normal, default).ConfigureAwait(false);
        }
        return entries;
    }

    /// <summary>The outline, waiting for it on first use.</summary>
    public IReadOnlyList<PdfOutlineEntry> Outline => GetOutlineAsync().GetAwaiter().GetResult();

    /// <summary>Background extraction of all page text; idle until started.</summary>
    public PdfTextStore Text { get; }

    public bool IsDisposed => Volatile.Read(ref _disposed) != 0;

    internal CancellationToken Lifetime => _lifetime.Token;

    public PdfSize GetPageSize(int page)
    {
        CheckPage(page);
        return _sizes[page];
    }

    /// <summary>The pixel size of a whole page rendered at <paramref name="scale"/> pixels per point;
    /// regions passed to <see cref="RenderAsync"/> are in this pixel space.</summary>
    public (int Width, int Height) GetPagePixelSize(int page, float scale)
    {
        CheckPage(page);
        CheckScale(scale);
        return PixelSize(_sizes[page], scale);
    }

    // ---- opening -------------------------------------------------------------------------

    /// <summary>Opens a document from its bytes, which must not change while it is open. Bad input
    /// gives an error in the result, never an exception. Waits for the owner thread.</summary>
    public static PdfOpenResult Open(byte[]? bytes)
    {
        var result = OpenAsync(bytes).GetAwaiter().GetResult();
        result.Document?.PageSizesRead.GetAwaiter().GetResult();
        return result;
    }

    public static Task<PdfOpenResult> OpenAsync(byte[]? bytes) => OpenAsync(bytes, null);

    /// <summary>Like <see cref="OpenAsync(byte[])"/>, queued at <paramref name="priority"/> rather than
    /// ahead of everything: work nobody on screen waits on opens behind the viewer's renders.</summary>
    public static Task<PdfOpenResult> OpenAsync(byte[]? bytes, PdfPriority priority)
    {
        if (bytes is null || bytes.Length == 0)
            return Task.FromResult(PdfOpenResult.Failed(PdfOpenError.NotPdf));
        var owner = PdfiumThread.Shared;
        return owner.Post(() => OpenOnOwner(owner, bytes, null), (int)priority);
    }

    /// <summary>Like <see cref="OpenAsync(byte[])"/>, with <paramref name="opened"/> run on the owner
    /// thread as soon as the document is open, so work it queues (the first page's render) is in
    /// the queue before the owner takes its next item. It must not throw.</summary>
    internal static Task<PdfOpenResult> OpenAsync(byte[]? bytes, Action<PdfDocument>? opened)
    {
        if (bytes is null || bytes.Length == 0)
            return Task.FromResult(PdfOpenResult.Failed(PdfOpenError.NotPdf));
        var owner = PdfiumThread.Shared;
        return owner.Post(() => OpenOnOwner(owner, bytes, opened), WorkPriority.Control);
    }

    private static unsafe PdfOpenResult OpenOnOwner(PdfiumThread owner, byte[] bytes, Action<PdfDocument>? opened)
    {
        var pin = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        IntPtr handle = Pdfium.FPDF_LoadMemDocument64((void*)pin.AddrOfPinnedObject(), (nuint)bytes.Length, null);
        if (handle == IntPtr.Zero)
        {
            uint error = (uint)Pdfium.FPDF_GetLastError().Value;
            pin.Free();
            return PdfOpenResult.Failed(Classify(error, bytes));
        }

        int count = Pdfium.FPDF_GetPageCount(handle);
        if (count <= 0)
        {
            // The file parsed, so it is not damaged: there is simply nothing to show.
            Pdfium.FPDF_CloseDocument(handle);
            pin.Free();
            return PdfOpenResult.Failed(PdfOpenError.NoPages);
        }

        var sizes = new PdfSize[count];
        var known = new bool[count];
        sizes[0] = ReadSize(handle, 0) ?? new PdfSize(FallbackWidth, FallbackHeight);
        known[0] = true;
        sizes.AsSpan(1).Fill(sizes[0]);
        var document = new PdfDocument(owner, handle, pin, sizes, known);
        // Below renders of pages in view, so the first page shows before the sizes are all in.
        document.ReadSizesFrom(1);
        opened?.Invoke(document);
        return PdfOpenResult.Opened(document);
    }

    private static unsafe PdfSize? ReadSize(IntPtr handle, int page)
    {
        SizeF size;
        return Pdfium.FPDF_GetPageSizeByIndexF(handle, page, &size) != 0 && size.Width > 0 && size.Height > 0
            ? new PdfSize(size.Width, size.Height)
            : null;
    }

    /// <summary>Owner thread: reads one page's size if not read yet; a page without one takes the previous page's.</summary>
    private void EnsureSize(int page)
    {
        if (_sizeKnown[page]) return;
        _sizes[page] = ReadSize(_handle, page) ?? _sizes[Math.Max(0, page - 1)];
        // Read on other threads as "the size in _sizes is the page's own".
        Volatile.Write(ref _sizeKnown[page], true);
    }

    /// <summary>Owner thread: reads the sizes of these pages now, ahead of the rest (a few µs a
    /// page): the pages in view when the document is first shown are laid out as they are.</summary>
    internal void ReadSizesNow(int first, int count)
    {
        int end = Math.Min(_sizes.Length, first + count);
        for (int page = Math.Max(0, first); page < end; page++)
            EnsureSize(page);
    }

    private void ReadSizesFrom(int first)
    {
        if (first >= _sizes.Length)
        {
            _sizesRead.TrySetResult();
            return;
        }
        _ = Post(() =>
        {
            int end = Math.Min(_sizes.Length, first + SizeChunk);
            for (int page = first; page < end; page++)
                EnsureSize(page);
            ReadSizesFrom(end);
            return true;
        }, (int)PdfPriority.Prefetch, default);
    }

    private static PdfOpenError Classify(uint error, byte[] bytes) => error switch
    {
        ErrorCode.Password => PdfOpenError.PasswordProtected,
        ErrorCode.Security => PdfOpenError.UnsupportedSecurity,
        ErrorCode.Format or ErrorCode.File => HasPdfHeader(bytes) ? PdfOpenError.Damaged : PdfOpenError.NotPdf,
        _ => PdfOpenError.Unknown,
    };

    // PDF readers accept junk before the header within the first 1 KiB.
    private static bool HasPdfHeader(byte[] bytes) =>
        bytes.AsSpan(0, Math.Min(bytes.Length, 1024)).IndexOf("%PDF-"u8) >= 0;

    // ---- text ----------------------------------------------------------------------------

    /// <summary>The page's text: PDFium's characters, one unit each, with a generated break where
    /// PDFium runs words together that the page shows apart (see <see cref="TextMarks"/> for the
    /// characters that are not letters). Hits and <see cref="GetCharBoxesAsync"/> are in its positions. Fails with
    /// <see cref="PdfPageLoadException"/> for a page that cannot be loaded; a page that failed once
    /// is tried once more.</summary>
    public Task<string> GetPageTextAsync(int page, PdfPriority priority = PdfPriority.Normal, CancellationToken cancellation = default)
    {
        CheckPage(page);
        ThrowIfDisposed();
        if (Text.TryGetPageText(page, out string? known))
            return Task.FromResult(known);
        if (Text.IsUnreadable(page))
            return Task.FromException<string>(new PdfPageLoadException(page));
        return PostTextAsync(page, priority, cancellation);
    }

    public string GetPageText(int page) => GetPageTextAsync(page).GetAwaiter().GetResult();

    // The store takes the text on the owner thread, so pages are published in extraction order.
    // This request is a demand for the page, so a first failure is retried at once.
    internal Task<string> PostTextAsync(int page, PdfPriority priority, CancellationToken cancellation) =>
        Post(() =>
        {
            while (true)
            {
                if (ExtractText(page) is { } extracted)
                {
                    Text.Offer(page, extracted);
                    return extracted.Text;
                }
                if (Text.Fail(page))
                    throw new PdfPageLoadException(page);
            }
        }, (int)priority, cancellation);

    /// <summary>Extraction for the text store, in two halves so the owner thread does only what
    /// needs PDFium: <paramref name="then"/> gets the page read raw (null when the page did not load)
    /// on the owner thread right after it is read, so the store hands pages on in the order they
    /// were read and queues its next page before the owner takes another item. The rest is made on
    /// another thread, with <see cref="JudgeAsync"/> for what needs PDFium again.</summary>
    internal Task<bool> PostRawTextThen(int page, PdfPriority priority, Action<HeldPageText?> then) =>
        Post(() =>
        {
            then(ReadRawText(page));
            return true;
        }, (int)priority, default);

    private HeldPageText? ReadRawText(int page)
    {
        if (TextLoadFault?.Invoke(page) == true)
            return null;
        var lease = _pages.Acquire(_handle, page, keep: false);
        var textPage = PageText.Load(lease.Handle);
        if (textPage.Value == IntPtr.Zero)
        {
            lease.Dispose();
            return null;
        }
        var raw = PageText.ReadRaw(lease.Handle, textPage.Value);
        if (!lease.IsOwn)
        {
            // A page the cache keeps for renders may be closed by one before a later item: settled now.
            var breaks = WordGaps.Judge(textPage.Value, WordGaps.Scan(raw.Text, raw.Loose));
            textPage.Dispose();
            lease.Dispose();
            return new HeldPageText(page, raw, breaks);
        }
        var held = new HeldPageText(page, raw, lease, textPage);
        _heldText.Add(held);
        return held;
    }

    /// <summary>The word breaks of a page read raw, from the neighbours <see cref="WordGaps.Scan"/>
    /// left open; the page is let go of either way. Without pairs no PDFium call is waited for.</summary>
    internal Task<WordBreaks> JudgeAsync(HeldPageText held, List<WordGaps.GapPair>? pairs)
    {
        if (held.Breaks is { } known)
            return Task.FromResult(known);
        if (pairs is null)
        {
            try { _ = Post(() => Release(held), WorkPriority.Control, default); }
            catch (ObjectDisposedException) { }   // closing lets go of it
            return Task.FromResult(WordBreaks.None);
        }
        return Post(() =>
        {
            var breaks = WordGaps.Judge(held.TextPage, pairs);
            Release(held);
            return breaks;
        }, WorkPriority.Control, default);
    }

    // Owner thread.
    private bool Release(HeldPageText held)
    {
        held.Close();
        _heldText.Remove(held);
        return true;
    }

    /// <summary>For tests: a page for which this returns true fails to load for text extraction.</summary>
    internal Func<int, bool>? TextLoadFault { get; set; }

    /// <summary>One rectangle per position of the page text, in page points, origin
    /// bottom-left; a hit (start, count) covers boxes start .. start + count - 1.</summary>
    public Task<PdfRect[]> GetCharBoxesAsync(int page, PdfPriority priority = PdfPriority.Normal, CancellationToken cancellation = default)
    {
        CheckPage(page);
        return Post(() =>
        {
            using var lease = _pages.Acquire(_handle, page, keep: true);
            using var textPage = PageText.Load(lease.Handle);
            return PageText.CharBoxes(lease.Handle, textPage.Value);
        }, (int)priority, cancellation);
    }

    public PdfRect[] GetCharBoxes(int page) => GetCharBoxesAsync(page).GetAwaiter().GetResult();

    /// <summary>Owner thread: the page's text with what its lines are made from, or null when the
    /// page or its text cannot be loaded.</summary>
    private ExtractedPage? ExtractText(int page)
    {
        if (TextLoadFault?.Invoke(page) == true)
            return null;
        using var lease = _pages.Acquire(_handle, page, keep: false);
        using var textPage = PageText.Load(lease.Handle);
        return textPage.Value == IntPtr.Zero ? null : PageText.ExtractWithLines(lease.Handle, textPage.Value);
    }

    /// <summary>The page's text and its lines, as <see cref="CopyReflow"/> reads them: kept by the
    /// text store, so a page already read costs PDFium nothing. Fails as
    /// <see cref="GetPageTextAsync"/> does.</summary>
    internal async Task<PageLines> GetPageLinesAsync(int page, PdfPriority priority, CancellationToken cancellation)
    {
        if (Text.LinesOf(page) is not { } lines)
        {
            await GetPageTextAsync(page, priority, cancellation).ConfigureAwait(false);
            // Text is published with its lines on the way.
            lines = Text.LinesOf(page) ?? throw new PdfPageLoadException(page);
        }
        return await lines.WaitAsync(cancellation).ConfigureAwait(false);
    }

    // ---- PDFium's find -------------------------------------------------------------------

    /// <summary>PDFium's own find on one page, or on every page when <paramref name="page"/> is null,
    /// its hits brought into positions of the page text. Each page is a separate queue item, so
    /// rendering goes on between pages.</summary>
    public async Task<IReadOnlyList<PdfSearchHit>> FindAsync(string query, PdfFindFlags flags = PdfFindFlags.None,
        int? page = null, PdfPriority priority = PdfPriority.Normal, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(query);
        if (page is { } only)
            CheckPage(only);
        ThrowIfDisposed();

        var hits = new List<PdfSearchHit>();
        int first = page ?? 0, last = page ?? PageCount - 1;
        for (int p = first; p <= last; p++)
        {
            int current = p;
            await Post(() =>
            {
                using var lease = _pages.Acquire(_handle, current, keep: false);
                using var textPage = PageText.Load(lease.Handle);
                int found = hits.Count;
                NativeFind.FindAll(textPage.Value, current, query, flags, hits);
                if (hits.Count > found && PageText.Breaks(lease.Handle, textPage.Value) is { Count: > 0 } breaks)
                {
                    for (int h = found; h < hits.Count; h++)
                        hits[h] = breaks.ToText(hits[h]);
                }
                return true;
            }, (int)priority, cancellation).ConfigureAwait(false);
        }
        return hits;
    }

    public IReadOnlyList<PdfSearchHit> Find(string query, PdfFindFlags flags = PdfFindFlags.None, int? page = null) =>
        FindAsync(query, flags, page).GetAwaiter().GetResult();

    // ---- rendering -----------------------------------------------------------------------

    /// <summary>
    /// Renders a page at <paramref name="scale"/> pixels per point (1 = 72 dpi), whole or only
    /// <paramref name="region"/>, given in the pixels of the whole scaled page (see
    /// <see cref="GetPagePixelSize"/>) and clipped to it. Cancel requests that are no longer
    /// wanted; a cancelled request still queued never runs, and one under way stops at its next
    /// pause. A slow page gives way to more urgent work (pages in view, another document's first
    /// page, opening and closing) and goes on after it. A page past <see cref="MaxPageSide"/> or an
    /// area past <see cref="RenderBudgetBytes"/> is refused with <see cref="ArgumentOutOfRangeException"/>:
    /// thrown at once when the page's size is known, else the task fails with it once it is read.
    /// </summary>
    /// <summary>Paper and ink forced on the renders asked for from now on (night pages); null renders pages as they are.</summary>
    public PageColours? PageColours
    {
        get { lock (_coloursGate) return _pageColours; }
        set { lock (_coloursGate) _pageColours = value; }
    }
    private readonly object _coloursGate = new();
    private PageColours? _pageColours;

    public Task<PdfBitmap> RenderAsync(int page, float scale, PixelRect? region = null,
        PdfPriority priority = PdfPriority.Visible, CancellationToken cancellation = default)
    {
        CheckPage(page);
        CheckScale(scale);
        ThrowIfDisposed();
        // A page whose size is known is checked now, so a bad request fails at once. The target
        // itself is worked out on the owner thread when the render starts: a page asked for before
        // its size was read may have it by then, and is rendered as it really is either way.
        if (Volatile.Read(ref _sizeKnown[page])) Target(page, scale, region);
        var render = new PageRender(_pages, _handle, page, () =>
        {
            EnsureSize(page);
            return Target(page, scale, region);
        }, _rendering, PageColours);
        return _owner.Post(render, (int)priority, cancellation, _lifetime.Token);
    }

    private PageRender.Target Target(int page, float scale, PixelRect? region)
    {
        var (width, height) = PixelSize(_sizes[page], scale);
        if (width > MaxPageSide || height > MaxPageSide)
            throw new ArgumentOutOfRangeException(nameof(scale), scale,
                $"Page {page} at this scale would be {width}x{height} pixels, past the {MaxPageSide} a side a render may have.");
        PixelRect area = Clip(region ?? new PixelRect(0, 0, width, height), width, height);
        long pooled = (long)System.Numerics.BitOperations.RoundUpToPowerOf2((ulong)area.Width * (ulong)area.Height * 4);
        if (pooled > RenderBudgetBytes)
            throw new ArgumentOutOfRangeException(nameof(region),
                $"A {area.Width}x{area.Height} render needs {pooled >> 20} MB, past the {RenderBudgetBytes >> 20} MB one render may take; render it in tiles.");
        return new PageRender.Target(width, height, area);
    }

    public PdfBitmap Render(int page, float scale, PixelRect? region = null) =>
        RenderAsync(page, scale, region).GetAwaiter().GetResult();

    private static (int Width, int Height) PixelSize(PdfSize size, float scale) =>
        (Pixels(size.Width * scale), Pixels(size.Height * scale));

    private static int Pixels(float length) => Math.Max(1, (int)MathF.Round(length, MidpointRounding.AwayFromZero));

    private static PixelRect Clip(PixelRect r, int width, int height)
    {
        int x = Math.Clamp(r.X, 0, width), y = Math.Clamp(r.Y, 0, height);
        int right = Math.Clamp(r.X + r.Width, 0, width), bottom = Math.Clamp(r.Y + r.Height, 0, height);
        if (right <= x || bottom <= y)
            throw new ArgumentOutOfRangeException(nameof(r), $"Region {r} lies outside the {width}x{height} page.");
        return new PixelRect(x, y, right - x, bottom - y);
    }

    // ---- plumbing ------------------------------------------------------------------------

    private Task<T> Post<T>(Func<T> work, int priority, CancellationToken cancellation)
    {
        ThrowIfDisposed();
        return _owner.Post(() =>
        {
            // Queued work of a closed document is cancelled before the close is queued, so this
            // only guards against misuse from the owner thread itself.
            if (_handle == IntPtr.Zero)
                throw new ObjectDisposedException(nameof(PdfDocument));
            return work();
        }, priority, cancellation, _lifetime.Token);
    }

    /// <summary>Closes the document, waiting until PDFium has let go of it (at most the length
    /// of one queued item already running). Queued work is cancelled.</summary>
    public void Dispose() => BeginClose().GetAwaiter().GetResult();

    /// <summary>Closes the document without blocking the caller.</summary>
    public ValueTask DisposeAsync() => new(BeginClose());

    private Task BeginClose()
    {
        lock (_lifetime)
        {
            if (_closing is not null)
                return _closing;
            Volatile.Write(ref _disposed, 1);
            _lifetime.Cancel();
            _sizesRead.TrySetCanceled();
            _closing = _owner.IsCurrent
                ? Task.FromResult(CloseOnOwner())
                : _owner.Post(CloseOnOwner, WorkPriority.Control);
            return _closing;
        }
    }

    private bool CloseOnOwner()
    {
        // A paused render holds its page; PDFium's state for it goes before the pages do.
        for (int i = _rendering.Count - 1; i >= 0; i--)
            _rendering[i].Abandon();
        foreach (var held in _heldText)
            held.Close();
        _heldText.Clear();
        _pages.Clear();
        Pdfium.FPDF_CloseDocument(_handle);
        _handle = IntPtr.Zero;
        _pin.Free();
        return true;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(IsDisposed, this);

    private void CheckPage(int page) => ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)page, (uint)PageCount, nameof(page));

    private static void CheckScale(float scale)
    {
        if (!(scale > 0) || !float.IsFinite(scale))
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "Scale must be a positive number.");
    }
}
