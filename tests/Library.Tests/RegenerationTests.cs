using BuildingActs.LibraryGenerator;

namespace BuildingActs.Library.Tests;

public sealed class RegenerationTests(ShippedLibrary library) : IClassFixture<ShippedLibrary>
{
    /// <summary>
    /// The committed library must be what the generator writes now, byte for byte: this catches both
    /// a generator change without regenerating and anything left to chance (dates, IDs, subset tags).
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
            var differing = fresh.Keys
                .Where(name => !File.ReadAllBytes(fresh[name]).AsSpan().SequenceEqual(File.ReadAllBytes(committed[name])))
                .ToList();
            Assert.True(differing.Count == 0,
                $"regenerate with `dotnet run --project tools/LibraryGenerator`; differing: {string.Join(", ", differing.Take(10))}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static Dictionary<string, string> Files(string folder) =>
        new[] { "dokumenty", "zdjecia" }
            .SelectMany(sub => Directory.GetFiles(Path.Combine(folder, sub)))
            .Append(Path.Combine(folder, "dokumenty.xml"))
            .ToDictionary(f => Path.GetRelativePath(folder, f).Replace('\\', '/'));
}
