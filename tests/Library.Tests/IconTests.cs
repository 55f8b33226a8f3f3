using BuildingActs.LibraryGenerator;
using SkiaSharp;
using Icon = BuildingActs.IconGenerator.Program;

namespace BuildingActs.Library.Tests;

/// <summary>The committed icons under src/BuildingActs/Icons are what tools/IconGenerator draws, pixel for pixel.</summary>
public sealed class IconTests
{
    public static TheoryData<int> Sizes => new(Icon.Sizes);

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_committed_icon_is_the_generators_drawing(int size)
    {
        string path = Path.Combine(RepositoryRoot.Find(AppContext.BaseDirectory), "src", "BuildingActs", "Icons", $"buildingacts-{size}.png");
        using var committed = File.Exists(path) ? SKBitmap.Decode(path, new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul)) : null;
        Assert.True(committed != null, $"{path} is missing or not a PNG; run: dotnet run --project tools/IconGenerator");
        using var drawn = Icon.Draw(size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                Assert.True(committed.GetPixel(x, y) == drawn.GetPixel(x, y),
                    $"{size} px icon differs at ({x}, {y}); run: dotnet run --project tools/IconGenerator, then commit");
    }
}
