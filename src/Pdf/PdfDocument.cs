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
    private const long MaxBitmapBytes = 1L << 30;

    private readonly PdfiumThread _owner;
    private readonly CancellationTokenSource _lifetime = new();
    private readonly PageCache _pages = new();
    private readonly PdfSize[] _sizes;
    private IntPtr _handle;      // owner thread only
    private GCHandle _pin;       // PDFium reads the bytes lazily for as long as the document is open
    private Task? _closing;     // guarded by _lifetime
    private Task<IReadOnlyList<PdfOutlineEntry>>? _outline;   // guarded by _lifetime
    private int _disposed;

    private PdfDocument(PdfiumThread owner, IntPtr handle, GCHandle pin, PdfSize[] sizes)
    {
        _owner = owner;
        _handle = handle;
        _pin = pin;
        _sizes = sizes;
        Text = new PdfTextStore(this);
    }

    public int PageCount => _sizes.Length;

    /// <summary>Every page's size in points, for laying out a continuous scroll at once.</summary>
    public IReadOnlyList<PdfSize> PageSizes => _sizes;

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
    public static PdfOpenResult Open(byte[]? bytes) => OpenAsync(bytes).GetAwaiter().GetResult();

    public static Task<PdfOpenResult> OpenAsync(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0)
            return Task.FromResult(PdfOpenResult.Failed(PdfOpenError.NotPdf));
        var owner = PdfiumThread.Shared;
        return owner.Post(() => OpenOnOwner(owner, bytes), WorkPriority.Control);
    }

    private static unsafe PdfOpenResult OpenOnOwner(PdfiumThread owner, byte[] bytes)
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
            Pdfium.FPDF_CloseDocument(handle);
            pin.Free();
            return PdfOpenResult.Failed(PdfOpenError.Damaged);
        }

        var sizes = new PdfSize[count];
        for (int i = 0; i < count; i++)
        {
            SizeF size;
            sizes[i] = Pdfium.FPDF_GetPageSizeByIndexF(handle, i, &size) != 0 && size.Width > 0 && size.Height > 0
                ? new PdfSize(size.Width, size.Height)
                : i > 0 ? sizes[i - 1] : new PdfSize(FallbackWidth, FallbackHeight);
        }

        return PdfOpenResult.Opened(new PdfDocument(owner, handle, pin, sizes));
    }

    private static PdfOpenError Classify(uint error, byte[] bytes) => error switch
    {
        ErrorCode.Password => PdfOpenError.PasswordProtected,
        ErrorCode.Format or ErrorCode.File => HasPdfHeader(bytes) ? PdfOpenError.Damaged : PdfOpenError.NotPdf,
        _ => PdfOpenError.Unknown,
    };

    // PDF readers accept junk before the header within the first 1 KiB.
    private static bool HasPdfHeader(byte[] bytes) =>
        bytes.AsSpan(0, Math.Min(bytes.Length, 1024)).IndexOf("%PDF-"u8) >= 0;

    // ---- text ----------------------------------------------------------------------------

    /// <summary>The page's text; indices into it are PDFium's character indices.</summary>
    public Task<string> GetPageTextAsync(int page, PdfPriority priority = PdfPriority.Normal, CancellationToken cancellation = default)
    {
        CheckPage(page);
        ThrowIfDisposed();
        if (Text.TryGetPageText(page, out string? known))
            return Task.FromResult(known);
        return PostTextAsync(page, priority, cancellation);
    }

    public string GetPageText(int page) => GetPageTextAsync(page).GetAwaiter().GetResult();

    internal async Task<string> PostTextAsync(int page, PdfPriority priority, CancellationToken cancellation)
    {
        string text = await Post(() => ExtractText(page), (int)priority, cancellation).ConfigureAwait(false);
        Text.Offer(page, text);
        return text;
    }

    /// <summary>One rectangle per character index of the page text, in page points, origin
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

    private string ExtractText(int page)
    {
        using var lease = _pages.Acquire(_handle, page, keep: false);
        using var textPage = PageText.Load(lease.Handle);
        return PageText.Extract(textPage.Value);
    }

    // ---- PDFium's find -------------------------------------------------------------------

    /// <summary>PDFium's own find on one page, or on every page when <paramref name="page"/> is null.
    /// Each page is a separate queue item, so rendering goes on between pages.</summary>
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
                NativeFind.FindAll(textPage.Value, current, query, flags, hits);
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
    /// wanted; a cancelled request still queued never runs.
    /// </summary>
    public Task<PdfBitmap> RenderAsync(int page, float scale, PixelRect? region = null,
        PdfPriority priority = PdfPriority.Visible, CancellationToken cancellation = default)
    {
        CheckPage(page);
        CheckScale(scale);
        var (width, height) = PixelSize(_sizes[page], scale);
        PixelRect area = Clip(region ?? new PixelRect(0, 0, width, height), width, height);
        if ((long)area.Width * area.Height * 4 > MaxBitmapBytes)
            throw new ArgumentOutOfRangeException(nameof(region), $"A {area.Width}x{area.Height} bitmap is too large; render it in tiles.");

        return Post(() =>
        {
            using var lease = _pages.Acquire(_handle, page, keep: true);
            if (lease.Handle == IntPtr.Zero)
                throw new InvalidOperationException($"Page {page} cannot be loaded.");
            return PageRenderer.Render(lease.Handle, width, height, area);
        }, (int)priority, cancellation);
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
            _closing = _owner.IsCurrent
                ? Task.FromResult(CloseOnOwner())
                : _owner.Post(CloseOnOwner, WorkPriority.Control);
            return _closing;
        }
    }

    private bool CloseOnOwner()
    {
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
