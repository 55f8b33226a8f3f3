using System.Runtime.InteropServices;
using BuildingActs.Pdf.Native;
using BuildingActs.Pdf.Threading;

namespace BuildingActs.Pdf;

/// <summary>
/// One page render into a pooled RGBA buffer, drawn with PDFium's pausable rendering so it gives
/// way to more urgent work between batches of page objects. The page and the pinned pixels are
/// held from the first step to the last; a render abandoned half way gives both back. Owner
/// thread only.
/// </summary>
internal sealed unsafe class PageRender : ResumableWork<PdfBitmap>
{
    // Annotations on (stamps, links drawn as the author meant), LCD subpixel text off because the
    // image is scaled and composited by the viewer, and R/B swapped so BGRA becomes RGBA.
    private const int Flags = RenderFlags.Annotations | RenderFlags.ReverseByteOrder;
    private const uint OpaqueWhite = 0xFFFFFFFF;

    /// <summary>Where the render goes: the whole page's pixel size and the part of it to draw.</summary>
    public readonly record struct Target(int PageWidth, int PageHeight, PixelRect Region);

    private readonly PageCache _pages;
    private readonly IntPtr _document;
    private readonly int _page;
    private readonly Func<Target> _target;
    private readonly ICollection<PageRender> _running;
    private readonly PageColours? _colours;
    private PageCache.Lease _lease;
    private PdfBitmap? _result;
    private GCHandle _pin;
    private IntPtr _bitmap;
    private bool _started, _done;
    private long _ticks;   // spent in steps so far

    /// <param name="target">Worked out on the first step, when the page's size is surely known.</param>
    /// <param name="running">The document's renders under way, which it abandons before it closes.</param>
    /// <param name="colours">Forced paper and ink, or null for the page's own.</param>
    public PageRender(PageCache pages, IntPtr document, int page, Func<Target> target, ICollection<PageRender> running,
                      PageColours? colours = null)
    {
        _colours = colours;
        _pages = pages;
        _document = document;
        _page = page;
        _target = target;
        _running = running;
    }

    public override PdfBitmap Result => _result ?? throw new InvalidOperationException("The render is not finished.");

    public override bool Step(Preemption preemption)
    {
        if (_done) throw new InvalidOperationException("The render was abandoned.");
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var self = GCHandle.Alloc(preemption);
        try
        {
            var pause = new PauseCallback { Version = 1, NeedToPauseNow = &NeedToPauseNow, User = (void*)GCHandle.ToIntPtr(self) };
            int status = _started
                ? Pdfium.FPDF_RenderPage_Continue(_lease.Handle, &pause)
                : Start(&pause);
            _ticks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
            if (status == RenderStatus.ToBeContinued) return false;
            if (status != RenderStatus.Done)
                throw new InvalidOperationException($"PDFium could not render page {_page}.");
            var result = _result!;
            result.RenderSeconds = (double)_ticks / System.Diagnostics.Stopwatch.Frequency;
            Finish();
            _result = result;
            return true;
        }
        finally
        {
            self.Free();
        }
    }

    private int Start(PauseCallback* pause)
    {
        var target = _target();
        var region = target.Region;
        int stride = region.Width * 4;
        _lease = _pages.AcquireForRender(_document, _page);
        _started = true;
        _running.Add(this);
        if (_lease.Handle == IntPtr.Zero)
            throw new InvalidOperationException($"Page {_page} cannot be loaded.");
        _result = new PdfBitmap(PdfBitmap.Pool.Rent(stride * region.Height), region.Width, region.Height, stride);
        _pin = GCHandle.Alloc(_result.Pixels, GCHandleType.Pinned);
        _bitmap = Pdfium.FPDFBitmap_CreateEx(region.Width, region.Height, BitmapFormat.Bgra, (void*)_pin.AddrOfPinnedObject(), stride);
        if (_bitmap == IntPtr.Zero)
            throw new InvalidOperationException($"PDFium could not create a {region.Width}x{region.Height} bitmap.");
        if (_colours is not { } colours)
        {
            Pdfium.FPDFBitmap_FillRect(_bitmap, 0, 0, region.Width, region.Height, OpaqueWhite);
            return Pdfium.FPDF_RenderPageBitmap_Start(_bitmap, _lease.Handle, -region.X, -region.Y,
                target.PageWidth, target.PageHeight, 0, Flags, pause);
        }
        Pdfium.FPDFBitmap_FillRect(_bitmap, 0, 0, region.Width, region.Height, colours.PaperFill);
        var ink = new CULong(PageColours.Argb(colours.Ink));
        var scheme = new ColorScheme { PathFill = ink, PathStroke = ink, TextFill = ink, TextStroke = ink };
        return Pdfium.FPDF_RenderPageBitmapWithColorScheme_Start(_bitmap, _lease.Handle, -region.X, -region.Y,
            target.PageWidth, target.PageHeight, 0, Flags | RenderFlags.ConvertFillToStroke, &scheme, pause);
    }

    public override void Abandon()
    {
        if (_done) return;
        var pixels = _result;
        Finish();
        pixels?.Release();
    }

    /// <summary>Lets go of PDFium's render state, the bitmap, the pin and the page, keeping the pixels.</summary>
    private void Finish()
    {
        _done = true;
        _result = null;
        if (!_started) return;
        if (_lease.Handle != IntPtr.Zero) Pdfium.FPDF_RenderPage_Close(_lease.Handle);
        if (_bitmap != IntPtr.Zero) Pdfium.FPDFBitmap_Destroy(_bitmap);
        _bitmap = IntPtr.Zero;
        if (_pin.IsAllocated) _pin.Free();
        _lease.Dispose();
        _lease = default;
        _running.Remove(this);
    }

    [UnmanagedCallersOnly]
    private static int NeedToPauseNow(PauseCallback* pause)
    {
        var preemption = (Preemption)GCHandle.FromIntPtr((IntPtr)pause->User).Target!;
        return preemption.ShouldYield() ? 1 : 0;
    }
}
