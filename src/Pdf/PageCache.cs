using BuildingActs.Pdf.Native;

namespace BuildingActs.Pdf;

/// <summary>
/// Keeps the last few loaded pages of a document open, since re-parsing a page costs more than
/// rendering it again at a new zoom. Owner thread only.
/// </summary>
internal sealed class PageCache
{
    private const int Capacity = 4;

    private readonly int[] _indices = new int[Capacity];
    private readonly IntPtr[] _handles = new IntPtr[Capacity];
    private readonly long[] _lastUse = new long[Capacity];
    private long _clock;

    /// <summary>A loaded page; closes it on dispose unless the cache keeps it.</summary>
    public readonly struct Lease(IntPtr handle, bool owned) : IDisposable
    {
        public IntPtr Handle => handle;

        public void Dispose()
        {
            if (owned && handle != IntPtr.Zero)
                Pdfium.FPDF_ClosePage(handle);
        }
    }

    /// <summary>Loads or reuses a page. With <paramref name="keep"/> false, a page that is not
    /// cached already is loaded for this use only, so bulk passes (text extraction) do not evict
    /// the pages on screen. The handle is zero when the page cannot be loaded.</summary>
    public Lease Acquire(IntPtr document, int index, bool keep)
    {
        for (int i = 0; i < Capacity; i++)
        {
            if (_handles[i] != IntPtr.Zero && _indices[i] == index)
            {
                _lastUse[i] = ++_clock;
                return new Lease(_handles[i], owned: false);
            }
        }

        IntPtr page = Pdfium.FPDF_LoadPage(document, index);
        if (!keep || page == IntPtr.Zero)
            return new Lease(page, owned: true);

        int slot = 0;
        for (int i = 1; i < Capacity; i++)
        {
            if (_handles[slot] == IntPtr.Zero)
                break;
            if (_handles[i] == IntPtr.Zero || _lastUse[i] < _lastUse[slot])
                slot = i;
        }
        if (_handles[slot] != IntPtr.Zero)
            Pdfium.FPDF_ClosePage(_handles[slot]);
        _indices[slot] = index;
        _handles[slot] = page;
        _lastUse[slot] = ++_clock;
        return new Lease(page, owned: false);
    }

    public void Clear()
    {
        for (int i = 0; i < Capacity; i++)
        {
            if (_handles[i] != IntPtr.Zero)
                Pdfium.FPDF_ClosePage(_handles[i]);
            _handles[i] = IntPtr.Zero;
        }
    }
}
