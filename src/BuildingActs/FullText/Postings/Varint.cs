using System.Runtime.CompilerServices;

namespace BuildingActs.FullText.Postings;

/// <summary>Unsigned integers in 7-bit groups, low first, the high bit set on all but the last byte.</summary>
internal static class Varint
{
    /// <summary>The longest a written value takes: ten groups hold 64 bits.</summary>
    private const int MaxShift = 63;

    /// <summary>Reads one value at <paramref name="at"/>; one that runs off the span or past 64 bits is damage.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong Read(ReadOnlySpan<byte> from, ref int at)
    {
        // The same compare as the span's own bound check, which it replaces.
        if ((uint)at >= (uint)from.Length) RanOff();
        byte b = from[at++];
        if (b < 0x80) return b;
        return ReadLong(from, ref at, b);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong ReadLong(ReadOnlySpan<byte> from, ref int at, byte b)
    {
        ulong value = (ulong)(b & 0x7F);
        for (int shift = 7; shift <= MaxShift; shift += 7)
        {
            if ((uint)at >= (uint)from.Length) RanOff();
            b = from[at++];
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return value;
        }
        PostingsDamagedException.Throw("a number longer than 64 bits");
        return 0;
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static void RanOff() => PostingsDamagedException.Throw("a number runs off its bytes");
}

/// <summary>A growing run of bytes that varints are written to; cleared and reused rather than made anew.</summary>
internal sealed class ByteRun
{
    private byte[] _bytes;

    public ByteRun(int capacity = 64) => _bytes = new byte[capacity];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Span => _bytes.AsSpan(0, Length);

    public void Clear() => Length = 0;

    public void Write(ulong value)
    {
        if (Length + 10 > _bytes.Length) Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, Length + 10));
        while (value >= 0x80)
        {
            _bytes[Length++] = (byte)(value | 0x80);
            value >>= 7;
        }
        _bytes[Length++] = (byte)value;
    }

    public void Write(ReadOnlySpan<byte> bytes)
    {
        if (Length + bytes.Length > _bytes.Length) Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, Length + bytes.Length));
        bytes.CopyTo(_bytes.AsSpan(Length));
        Length += bytes.Length;
    }

    public byte[] ToArray() => Span.ToArray();
}
