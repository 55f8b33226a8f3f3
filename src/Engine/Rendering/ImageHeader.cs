using System.Buffers.Binary;

namespace BuildingActs.Engine;

/// <summary>Reads the pixel size from a PNG or JPEG header without decoding the image.</summary>
internal static class ImageHeader
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static ReadOnlySpan<byte> HeaderChunk => "IHDR"u8;

    /// <summary>The size the header claims, as written (it may be negative or absurd); (0, 0) when
    /// the data is neither a PNG nor a JPEG or its header is cut short.</summary>
    public static (int Width, int Height) ReadSize(ReadOnlySpan<byte> data)
    {
        // PNG: signature, then the IHDR chunk with width and height as big-endian integers.
        if (data.Length >= 24 && data.StartsWith(PngSignature))
            return data[12..16].SequenceEqual(HeaderChunk)
                ? (BinaryPrimitives.ReadInt32BigEndian(data[16..]), BinaryPrimitives.ReadInt32BigEndian(data[20..]))
                : (0, 0);
        // JPEG: walk the markers to the first start-of-frame.
        if (data.Length >= 4 && data[0] == 0xFF && data[1] == 0xD8)
        {
            int i = 2;
            while (i + 9 < data.Length)
            {
                if (data[i] != 0xFF) { i++; continue; }
                byte marker = data[i + 1];
                int length = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 2)..]);
                bool startOfFrame = marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
                if (startOfFrame)
                    return (BinaryPrimitives.ReadUInt16BigEndian(data[(i + 7)..]), BinaryPrimitives.ReadUInt16BigEndian(data[(i + 5)..]));
                i += 2 + length;
            }
        }
        return (0, 0);
    }
}
