using BuildingActs.Pdf.Native;

namespace BuildingActs.Pdf;

/// <summary>
/// Keeps the last few loaded pages of a document open, since re-parsing a page costs more than
/// rendering it again at a new zoom. A page under a paused render is held by it: it is neither
/// evicted nor handed to another render, which loads a page of its own. Owner thread only.
/// </summary>
internal sealed class PageCache
{
    private const int Capacity = 4;

    private readonly int[] _indices = new int[Capacity];
    private readonly IntPtr[] _handles = new IntPtr[Capacity];
    private readonly long[] _lastUse = new long[Capacity];
    private readonly bool[] _held = new bool[Capacity];
    private long _clock;

    /// <summary>A loaded page; closes it on dispose unless the cache keeps it, and lets go of a
    /// cached page held for a render.</summary>
    public readonly struct Lease(IntPtr handle, bool owned, PageCache? holder = null, int slot = -1) : IDisposable
    {
        public IntPtr Handle => handle;

        /// <summary>Loaded for this use alone: no render or later use can close it under its holder.</summary>
        public bool IsOwn => owned && holder is null;

        public void Dispose()
        {
            if (holder is not null && slot >= 0)
                holder._held[slot] = false;
            if (owned && handle != IntPtr.Zero)
                Pdfium.FPDF_ClosePage(handle);
        }
    }

    /// <summary>A page for one render to hold until it is done: the cached one when no other render
    /// holds it, else a page loaded for this render alone.</summary>
    public Lease AcquireForRender(IntPtr document, int index)
    {
        int slot = Find(index);
        if (slot >= 0 && _held[slot])
            return new Lease(Pdfium.FPDF_LoadPage(document, index), owned: true);
        var lease = Acquire(document, index, keep: true);
        slot = Find(index);
        if (slot < 0 || _handles[slot] != lease.Handle)
            return lease;   // not cached (every slot held, or the page failed to load)
        _held[slot] = true;
        return new Lease(lease.Handle, owned: false, this, slot);
    }

    private int Find(int index)
    {
        for (int i = 0; i < Capacity; i++)
            if (_handles[i] != IntPtr.Zero && _indices[i] == index)
                return i;
        return -1;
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

        int slot = -1;
        for (int i = 0; i < Capacity; i++)
        {
            if (_held[i])
                continue;
            if (_handles[i] == IntPtr.Zero)
            {
                slot = i;
                break;
            }
            if (slot < 0 || _lastUse[i] < _lastUse[slot])
                slot = i;
        }
        if (slot < 0)
            return new Lease(page, owned: true);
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
            _held[i] = false;
        }
    }
}
