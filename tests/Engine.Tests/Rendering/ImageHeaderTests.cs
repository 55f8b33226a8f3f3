using System.Buffers.Binary;
using BuildingActs.Engine;

namespace Engine.Tests.Rendering;

public sealed class ImageHeaderTests
{
    /// <summary>A PNG's signature and IHDR chunk with the given size; no pixels follow.</summary>
    private static byte[] Png(int width, int height, string chunk = "IHDR")
    {
        var data = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(data, 0);
        BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(8), 13);
        System.Text.Encoding.ASCII.GetBytes(chunk).CopyTo(data, 12);
        BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(20), height);
        data[24] = 8; data[25] = 6;   // 8-bit RGBA
        return data;
    }

    /// <summary>A JPEG's start, an APP0 segment, then a baseline start-of-frame with the given size.</summary>
    private static byte[] Jpeg(ushort width, ushort height)
    {
        var data = new List<byte> { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10 };
        data.AddRange("JFIF\0"u8.ToArray());
        data.AddRange(new byte[9]);
        data.AddRange([0xFF, 0xC0, 0x00, 0x11, 0x08, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 0x03]);
        data.AddRange(new byte[9]);
        return data.ToArray();
    }

    public static TheoryData<string, byte[], int, int> Usable => new()
    {
        { "small PNG", Png(4, 3), 4, 3 },
        { "PNG at the longest side", Png(Texture.MaxSide, 1), Texture.MaxSide, 1 },
        { "JPEG", Jpeg(640, 480), 640, 480 },
    };

    public static TheoryData<string, byte[]> Refused => new()
    {
        { "PNG with a negative width", Png(-1, 10) },
        { "PNG with a width past 2^31", Png(unchecked((int)0x80000000), 10) },
        { "PNG with a zero height", Png(10, 0) },
        { "PNG past the longest side", Png(Texture.MaxSide + 1, 1) },
        { "PNG with too many pixels", Png(12000, 12000) },
        { "PNG whose first chunk is not its header", Png(4, 4, "tEXt") },
        { "JPEG with a zero width", Jpeg(0, 100) },
        { "JPEG of 65535 x 65535", Jpeg(65535, 65535) },
        { "JPEG cut before its frame", Jpeg(10, 10)[..12] },
        { "neither", "GIF89a........................"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Usable))]
    public void An_image_of_a_usable_size_becomes_a_texture_of_that_size(string kind, byte[] data, int width, int height)
    {
        var texture = Texture.TryFromEncoded(kind, data);
        Assert.NotNull(texture);
        Assert.Equal((width, height), (texture.Width, texture.Height));
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void An_image_whose_header_claims_no_usable_size_is_refused(string kind, byte[] data)
    {
        Assert.Null(Texture.TryFromEncoded(kind, data));
        Assert.Throws<InvalidDataException>(() => Texture.FromEncoded(kind, data));
    }

    [Fact]
    public void The_resources_refuse_a_crafted_picture_and_say_so()
    {
        var root = Directory.CreateTempSubdirectory("images").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "zdjecia"));
            File.WriteAllBytes(Path.Combine(root, "zdjecia", "huge.png"), Png(-5, 1 << 30));
            File.WriteAllBytes(Path.Combine(root, "zdjecia", "fine.jpg"), Jpeg(8, 8));
            var log = DiagnosticLog.InMemory();
            var resources = new Resources(root, log);

            Assert.Null(resources.LoadImage("zdjecia/huge"));
            Assert.Contains(log.Lines, l => l.Contains("zdjecia/huge") && l.Contains("refused"));
            Assert.Equal(8, resources.LoadImage("zdjecia/fine")!.Width);
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
