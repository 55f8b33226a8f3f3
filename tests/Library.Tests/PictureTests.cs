using BuildingActs.LibraryGenerator.Pictures;
using SkiaSharp;

namespace BuildingActs.Library.Tests;

public sealed class PictureTests
{
    public static TheoryData<Pictogram> All => new(Enum.GetValues<Pictogram>());

    [Theory]
    [MemberData(nameof(All))]
    public void Pictogram_is_a_512_jpeg_with_a_white_drawing_on_a_flat_background(Pictogram pictogram)
    {
        using var bitmap = SKBitmap.Decode(PictureWriter.Write(pictogram));
        Assert.Equal(512, bitmap.Width);
        Assert.Equal(512, bitmap.Height);

        var corner = bitmap.GetPixel(4, 4);
        var white = 0;
        for (var y = 0; y < 512; y += 4)
        {
            for (var x = 0; x < 512; x += 4)
            {
                var p = bitmap.GetPixel(x, y);
                if (p.Red > 235 && p.Green > 235 && p.Blue > 235)
                {
                    white++;
                }
            }
        }
        var share = white / (128.0 * 128.0);
        Assert.InRange(share, 0.03, 0.45);
        Assert.False(corner.Red > 200 && corner.Green > 200 && corner.Blue > 200, "the background is a calm colour, not white");
    }

    [Fact]
    public void Each_speciality_gets_its_own_picture()
    {
        var pictures = Enum.GetValues<Pictogram>().Select(p => Convert.ToBase64String(PictureWriter.Write(p))).ToList();
        Assert.Equal(pictures.Count, pictures.Distinct().Count());
    }
}
