using BuildingActs.LibraryGenerator;
using SkiaSharp;

namespace BuildingActs.Library.Tests;

public sealed class RegenerationTests(ShippedLibrary library) : IClassFixture<ShippedLibrary>
{
    /// <summary>
    /// The committed library must be what the generator writes now, byte for byte: this catches both
    /// a generator change without regenerating and anything left to chance (dates, IDs, subset tags).
    /// It also proves the output is deterministic: this run and the committed one must agree.
    /// </summary>
    [Fact]
    public void Committed_library_is_what_the_generator_writes()
    {
        var folder = Path.Combine(Path.GetTempPath(), "library-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            LibraryWriter.WriteShipped(folder);
            var fresh = Files(folder);
            var committed = Files(library.Folder);
            Assert.Equal(fresh.Keys.Order(), committed.Keys.Order());
            var differing = fresh.Keys.Where(name => !Same(name, fresh[name], committed[name])).ToList();
            Assert.True(differing.Count == 0,
                $"regenerate with `dotnet run --project tools/LibraryGenerator`; differing: {string.Join(", ", differing.Take(10))}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Acts must match byte for byte. The catalogue may have been checked out with CRLF line ends,
    /// and Skia's antialiasing may differ by a shade between CPUs, so those are compared by content.
    /// </summary>
    private static bool Same(string name, string fresh, string committed)
    {
        if (name.EndsWith(".xml", StringComparison.Ordinal))
        {
            return File.ReadAllText(fresh) == File.ReadAllText(committed).Replace("\r\n", "\n");
        }
        if (name.EndsWith(".jpg", StringComparison.Ordinal))
        {
            return MeanDifference(fresh, committed) < 1.0;
        }
        return File.ReadAllBytes(fresh).AsSpan().SequenceEqual(File.ReadAllBytes(committed));
    }

    private static double MeanDifference(string first, string second)
    {
        using var a = SKBitmap.Decode(first);
        using var b = SKBitmap.Decode(second);
        if (a.Width != b.Width || a.Height != b.Height)
        {
            return double.MaxValue;
        }
        long total = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                total += Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue);
            }
        }
        return total / (3.0 * a.Width * a.Height);
    }

    private static Dictionary<string, string> Files(string folder) =>
        new[] { "dokumenty", "zdjecia" }
            .SelectMany(sub => Directory.GetFiles(Path.Combine(folder, sub)))
            .Append(Path.Combine(folder, "dokumenty.xml"))
            .ToDictionary(f => Path.GetRelativePath(folder, f).Replace('\\', '/'));
}
