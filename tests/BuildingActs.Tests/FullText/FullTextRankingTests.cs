using BuildingActs.Engine;
using BuildingActs.FullText;
using Microsoft.Data.Sqlite;

namespace BuildingActs.Tests.FullText;

/// <summary>The order of hits over a small library where the right order is plain to a reader.</summary>
public sealed class FullTextRankingTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fulltext-rank-").FullName;
    private readonly DiagnosticLog _log = DiagnosticLog.InMemory();
    private readonly List<FullTextLibrary> _libraries = new();

    private const string Filler = "mierzy się ją w poziomie w rzucie", Filler2 = "na płaszczyznę terenu przy ścianie zewnętrznej obiektu";

    private static readonly Dictionary<string, byte[]> Files = new()
    {
        // The law's name is in its title only; its pages talk of building in other words.
        ["dokumenty/12.pdf"] = FixturePdfs.Pages(
            ["Przepisy ogólne. Ustawa normuje działalność obejmującą sprawy projektowania i budowy."],
            ["Art. 5. Obiekt budowlany należy projektować zgodnie z przepisami i zasadami wiedzy technicznej."]),
        // Another act that only mentions the law, if often.
        ["dokumenty/20.pdf"] = FixturePdfs.Pages(
            ["§ 1. Przepisy wydano na podstawie ustawy, o której mowa w przepisie; prawo budowlane stanowi,",
                "że budowlane prawo stosuje się do obiektów; tak stanowi prawo budowlane."]),
        // The same words, as many, on pages of one length: far apart here, standing together there.
        ["dokumenty/31.pdf"] = FixturePdfs.Page($"Odległość {Filler}", $"{Filler2} od granicy działki."),
        ["dokumenty/32.pdf"] = FixturePdfs.Page($"Odległość działki {Filler}", $"{Filler2} od granicy."),
    };

    private static readonly FullTextAct[] Acts =
    [
        new("dokumenty/12.pdf", "12. Ustawa z dnia 7 lipca 1994 r. – Prawo budowlane"),
        new("dokumenty/20.pdf", "20. Rozporządzenie w sprawie warunków technicznych"),
        new("dokumenty/31.pdf", "31. Akt pierwszy"),
        new("dokumenty/32.pdf", "32. Akt drugi"),
    ];

    private FullTextLibrary Library(string name = "fulltext.db")
    {
        var library = new FullTextLibrary(Path.Combine(_folder, name), path => Files.GetValueOrDefault(path), _log);
        _libraries.Add(library);
        return library;
    }

    private async Task<FullTextLibrary> Built(string name = "fulltext.db")
    {
        var library = Library(name);
        library.StartBuilding(Acts);
        await library.BuildCompleted;
        return library;
    }

    [Theory]
    // The act titled so comes first, before the act that says the words more often.
    [InlineData("prawo budowlane", "12 20")]
    [InlineData("budowlane prawo", "12 20")]
    // Words standing together rank above the same words far apart on a page of the same length.
    [InlineData("odleglosc dzialki", "32 31")]
    [InlineData("działki odległość", "32 31")]
    // A phrase keeps its strict meaning: its words in a row, in its order.
    [InlineData("\"odległość działki\"", "32")]
    [InlineData("\"działki odległość\"", "")]
    public async Task Hits_come_in_the_order_a_reader_expects(string query, string acts)
    {
        var library = await Built();

        var hits = (await library.SearchAsync(query, 0, 20)).Hits;

        var order = hits.Select(h => Path.GetFileNameWithoutExtension(h.Path)).Distinct();
        Assert.Equal(acts, string.Join(' ', order));
    }

    [Fact]
    public async Task A_title_weighs_on_its_act_s_first_page_only_and_follows_a_new_name()
    {
        var library = await Built();
        Assert.Equal([("dokumenty/12.pdf", 0)], (await library.SearchAsync("prawo budowlane", 0, 20)).Hits.Take(1).Select(h => (h.Path, h.Page)));

        // A new title, the file unchanged: the old title's words no longer find the act.
        library.StartBuilding([Acts[0] with { Name = "12. Ustawa o planowaniu przestrzennym" }, .. Acts[1..]]);
        await library.BuildCompleted;

        Assert.Equal(["dokumenty/20.pdf"], (await library.SearchAsync("prawo budowlane", 0, 20)).Hits.Select(h => h.Path).Distinct());
        Assert.Equal([("dokumenty/12.pdf", 0)], (await library.SearchAsync("planowaniu", 0, 20)).Hits.Select(h => (h.Path, h.Page)));
    }

    [Theory]
    [InlineData("every act read again")]
    [InlineData("one act read again")]
    [InlineData("a title changed and changed back")]
    public async Task An_index_brought_up_to_date_ranks_exactly_as_a_clean_build(string change)
    {
        var clean = await Built("clean.db");
        var updated = await Built();
        // A stored hash that no longer matches makes the build read the act again, its file as it was.
        if (change.StartsWith("every")) Sql("UPDATE acts SET hash = x'00'");
        else if (change.StartsWith("one")) Sql("UPDATE acts SET hash = x'00' WHERE path = 'dokumenty/20.pdf'");
        else
        {
            updated.StartBuilding([Acts[0] with { Name = "12. Inny tytuł" }, .. Acts[1..]]);
            await updated.BuildCompleted;
        }
        // Twice, so that rows taken out and put back again are counted as a clean build counts them.
        for (int i = 0; i < 2; i++)
        {
            updated.StartBuilding(Acts);
            await updated.BuildCompleted;
            if (change.StartsWith("every")) Sql("UPDATE acts SET hash = x'00'");
        }

        foreach (var query in new[] { "prawo budowlane", "odleglosc dzialki", "przepis", "budowl", "od" })
            Assert.Equal((await clean.RankedAsync(query)).Take(20), (await updated.RankedAsync(query)).Take(20));
    }

    private void Sql(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_folder, "fulltext.db")};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        foreach (var library in _libraries) library.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
