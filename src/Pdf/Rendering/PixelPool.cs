namespace BuildingActs.Pdf;

/// <summary>
/// Arrays for page pixels, reused between renders. The shared array pool rounds a request up to a
/// power of two (a 5.7 MB page takes 8 MB) and keeps dozens of such arrays per size for the life of
/// the process; this one hands out arrays a little longer than asked at most and keeps only a few
/// spare, held weakly: a full collection (the window trims memory when it comes to rest) takes
/// them, so what is not on screen goes back to the system. Thread-safe.
/// </summary>
internal sealed class PixelPool(int maxSpare)
{
    /// <summary>Arrays are sized in steps of this, so pages of slightly different sizes share them.</summary>
    private const int Step = 64 * 1024;

    private readonly List<WeakReference<byte[]>> _spare = new(maxSpare);

    public static PixelPool Shared { get; } = new(maxSpare: 8);

    /// <summary>An array of at least <paramref name="length"/> bytes and at most a quarter more (plus a step); its contents are undefined.</summary>
    public byte[] Rent(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        long longest = length + length / 4L + Step;
        lock (_spare)
        {
            byte[]? best = null;
            int at = -1;
            for (int i = _spare.Count - 1; i >= 0; i--)
            {
                if (!_spare[i].TryGetTarget(out var array)) { _spare.RemoveAt(i); if (at > i) at--; continue; }
                if (array.Length >= length && array.Length <= longest && (best is null || array.Length < best.Length))
                    (best, at) = (array, i);
            }
            if (best is not null)
            {
                _spare.RemoveAt(at);
                return best;
            }
            Allocated++;
        }
        return GC.AllocateUninitializedArray<byte>((int)Math.Min(ArrayLength(length), Array.MaxLength));
    }

    /// <summary>The length of a new array for <paramref name="length"/> bytes.</summary>
    public static long ArrayLength(long length) => (length + Step - 1) / Step * Step;

    /// <summary>Takes an array back; the oldest spare one goes to the collector when more are held than kept.</summary>
    public void Return(byte[] array)
    {
        lock (_spare)
        {
            if (_spare.Count == maxSpare) _spare.RemoveAt(0);
            _spare.Add(new WeakReference<byte[]>(array));
        }
    }

    /// <summary>Arrays made new rather than reused, since the start.</summary>
    public long Allocated { get; private set; }

    /// <summary>Spare arrays held, and their bytes.</summary>
    public (int Count, long Bytes) Spare
    {
        get
        {
            lock (_spare)
            {
                int count = 0;
                long bytes = 0;
                foreach (var spare in _spare)
                    if (spare.TryGetTarget(out var array)) (count, bytes) = (count + 1, bytes + array.Length);
                return (count, bytes);
            }
        }
    }
}
