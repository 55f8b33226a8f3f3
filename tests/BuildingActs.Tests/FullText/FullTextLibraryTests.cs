using BuildingActs.Engine;
using BuildingActs.FullText;

namespace BuildingActs.Tests.FullText;

public sealed class FullTextLibraryTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fulltext-").FullName;
    private readonly Dictionary<string, byte[]> _files = new();
    private readonly DiagnosticLog _log = DiagnosticLog.InMemory();
    private int _opens;

    private string DatabasePath => Path.Combine(_folder, "fulltext.db");

    private FullTextLibrary Library() => new(DatabasePath, path =>
    {
        Interlocked.Increment(ref _opens);
        return _files.TryGetValue(path, out var bytes) ? bytes : null;
    }, _log);

    private static async Task<FullTextLibrary> Built(FullTextLibrary library, params FullTextAct[] acts)
    {
        library.StartBuilding(acts);
        await library.BuildCompleted;
        return library;
    }

    [Fact]
    public async Task Build_then_query_finds_folded_prefixes()
    {
        _files["dokumenty/1.pdf"] = FixturePdfs.Pages(["Art. 1. Odległość od granicy działki budowlanej."], ["Inny tekst."]);
        using var library = await Built(Library(), new FullTextAct("dokumenty/1.pdf", "1. Ustawa"));

        var results = await library.SearchAsync("odleglosc dzialk", 0, 10);

        var hit = Assert.Single(results.Hits);
        Assert.Equal(("dokumenty/1.pdf", "1. Ustawa", 0), (hit.Path, hit.Name, hit.Page));
        Assert.Contains("<b>Odległość</b>", hit.Fragment);
        Assert.Contains("<b>działki</b>", hit.Fragment);
        Assert.Equal(["Odległość", "działki"], hit.Terms);
        Assert.False(results.HasMore);
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
