using System.Buffers.Binary;

namespace BuildingActs.Engine;

/// <summary>Reads the pixel size from a PNG or JPEG header without decoding the image.</summary>
internal static class ImageHeader
{
    public static (int Width, int Height) ReadSize(ReadOnlySpan<byte> data)
    {
        // PNG: signature, then the IHDR chunk with width and height as big-endian integers.
        if (data.Length >= 24 && data[0] == 0x89 && data[1] == (byte)'P' && data[2] == (byte)'N' && data[3] == (byte)'G')
            return (BinaryPrimitives.ReadInt32BigEndian(data[16..]), BinaryPrimitives.ReadInt32BigEndian(data[20..]));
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
