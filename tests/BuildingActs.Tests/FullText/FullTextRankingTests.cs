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
        // Words again and again, a phrase twice, the same words in a title and on the page under it, an empty page.
        ["dokumenty/40.pdf"] = FixturePdfs.Pages(
            ["Granicy działki budowlanej; od granicy działki do ściany, a od ściany do granicy działki budowlanej."],
            [],
            ["Strop nad garażem, strop nad piwnicą; działki i granicy tu nie ma, jest budowla i budowlany strop."]),
    };

    private static readonly FullTextAct[] Acts =
    [
        new("dokumenty/12.pdf", "12. Ustawa z dnia 7 lipca 1994 r. – Prawo budowlane"),
        new("dokumenty/20.pdf", "20. Rozporządzenie w sprawie warunków technicznych"),
        new("dokumenty/31.pdf", "31. Akt pierwszy"),
        new("dokumenty/32.pdf", "32. Akt drugi"),
        new("dokumenty/40.pdf", "40. Rozporządzenie w sprawie granicy działki budowlanej"),
    ];

    private FullTextLibrary Library(string name = "fulltext.db", Dictionary<string, byte[]>? files = null)
    {
        var these = files ?? Files;
        var library = new FullTextLibrary(Path.Combine(_folder, name), path => these.GetValueOrDefault(path), _log);
        _libraries.Add(library);
        return library;
    }

    private static async Task Build(FullTextLibrary library, IReadOnlyList<FullTextAct> acts)
    {
        library.StartBuilding(acts);
        await library.BuildCompleted;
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

    // The ranking as an FTS5 table of the same pages would give it (bm25 with the title's weight, the title
    // bonus, NEAR queries for the nearness tiers): the index's own postings and scoring must agree with it.
    [Theory]
    [InlineData("budowl")]
    [InlineData("od")]
    [InlineData("strop")]
    [InlineData("odleglosc dzialki")]
    [InlineData("granicy od dzialki budowlanej")]
    [InlineData("prawo budowlane")]
    [InlineData("\"granicy dzialki\"")]
    [InlineData("\"granicy dzialki\" budowl")]
    [InlineData("\"od granicy\" dzialki")]
    // One word between the phrase's end and the word: together, counted from the phrase's last word.
    [InlineData("\"garazem strop\" piwnica")]
    [InlineData("strop strop")]
    [InlineData("rozporzadzenie granicy")]
    public async Task Ranks_are_those_of_bm25_and_the_bonuses_over_the_same_pages(string query)
    {
        var library = await Built();

        var ours = await library.RankedAsync(query);

        var theirs = Fts5Oracle.Ranked(Path.Combine(_folder, "fulltext.db"), FullTextQuery.Parse(query));
        Assert.NotEmpty(theirs);
        Assert.Equal(theirs.Select(p => (p.Path, p.Page)).Order(), ours.Select(p => (p.Path, p.Page)).Order());
        foreach (var (path, page, rank) in ours)
            Assert.Equal(theirs.Single(p => (p.Path, p.Page) == (path, page)).Rank, rank, 1e-9);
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

    // Enough acts that their segments are merged twice over (each act its own segment at first, eight
    // joined into one, eight of those into one), some written again, some dropped and put back: the
    // pages found and their ranks are those of a clean build, and of bm25 over the same pages.
    [Fact]
    public async Task Many_acts_merged_written_again_and_dropped_rank_as_a_clean_build_and_as_bm25()
    {
        string[] words = ["strop", "stropy", "budynek", "budynku", "granicy", "działki", "ściana", "ogrodzenie", "dach", "okno"];
        var files = new Dictionary<string, byte[]>();
        var acts = new List<FullTextAct>();
        for (int i = 0; i < 75; i++)
        {
            string Line(int seed) => string.Join(' ', Enumerable.Range(0, 6 + seed % 5).Select(k => words[(seed * 7 + k * k * 3 + i) % words.Length]));
            files[$"dokumenty/m{i}.pdf"] = i % 4 == 0 ? FixturePdfs.Pages([Line(i)], [Line(i + 1), Line(i + 2)]) : FixturePdfs.Page(Line(i), Line(i * 3));
            acts.Add(new FullTextAct($"dokumenty/m{i}.pdf", $"{i}. Rozporządzenie o {words[i % words.Length]}"));
        }
        FullTextLibrary Open(string name) => Library(name, files);
        var clean = Open("many-clean.db");
        await Build(clean, acts);
        var updated = Open("fulltext.db");
        await Build(updated, acts);
        Sql("UPDATE acts SET hash = x'00' WHERE id % 3 = 0");
        await Build(updated, acts);
        await Build(updated, acts.Where((_, i) => i % 10 != 4).ToList());
        await Build(updated, acts);

        foreach (var query in new[] { "strop", "budyn", "granicy dzialki", "\"granicy dzialki\"", "dach okno sciana", "rozporzadzenie dach" })
        {
            var ours = (await updated.RankedAsync(query)).OrderBy(p => (p.Path, p.Page)).ToList();
            Assert.NotEmpty(ours);
            var theirs = Fts5Oracle.Ranked(Path.Combine(_folder, "fulltext.db"), FullTextQuery.Parse(query)).OrderBy(p => (p.Path, p.Page)).ToList();
            Assert.Equal(theirs.Select(p => (p.Path, p.Page)), ours.Select(p => (p.Path, p.Page)));
            for (int i = 0; i < ours.Count; i++) Assert.Equal(theirs[i].Rank, ours[i].Rank, 1e-9);
            Assert.Equal((await clean.RankedAsync(query)).OrderBy(p => (p.Path, p.Page)), ours);
        }
        // Merged twice over indeed: one segment holds 64 acts.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_folder, "many-clean.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT max(acts) FROM segments";
        Assert.Equal(64L, command.ExecuteScalar());
    }

    // Every act written again, over and over, and one dropped: the postings they leave behind are dropped as merges
    // and compactions reach them, so the file holds about what a clean build of the same acts holds, ranked alike.
    [Fact]
    public async Task Acts_written_again_and_again_leave_the_file_near_a_clean_builds_size_and_ranks()
    {
        string[] words = ["strop", "stropy", "budynek", "budynku", "granicy", "działki", "ściana", "ogrodzenie", "dach", "okno"];
        var files = new Dictionary<string, byte[]>();
        var acts = new List<FullTextAct>();
        for (int i = 0; i < 30; i++)
        {
            string Line(int seed) => string.Join(' ', Enumerable.Range(0, 40 + seed % 5).Select(k => words[(seed * 7 + k * k * 3 + i) % words.Length] + (k % 9)));
            files[$"dokumenty/r{i}.pdf"] = FixturePdfs.Pages([Line(i)], [Line(i + 1), Line(i + 2)]);
            acts.Add(new FullTextAct($"dokumenty/r{i}.pdf", $"{i}. Rozporządzenie o {words[i % words.Length]}"));
        }
        var kept = acts.Where((_, i) => i != 11).ToList();
        FullTextLibrary Open(string name) => Library(name, files);
        var clean = Open("clean.db");
        await Build(clean, kept);
        var updated = Open("fulltext.db");
        await Build(updated, acts);
        for (int round = 0; round < 5; round++)
        {
            Sql("UPDATE acts SET hash = x'00'");
            await Build(updated, acts);
        }
        await Build(updated, kept);

        foreach (var query in new[] { "strop", "budyn", "granicy dzialki", "\"granicy4 dzialki5\"", "dach okno sciana", "rozporzadzenie dach" })
            Assert.Equal(await clean.RankedAsync(query), await updated.RankedAsync(query));
        var (cleanSize, size) = (Figures("clean.db"), Figures("fulltext.db"));
        // Compactions keep at least half of what each segment holds live: at most twice a clean build's postings,
        // where leaving them all would hold one copy for each time the acts were written.
        Assert.True(size.Postings <= 2 * cleanSize.Postings && size.Terms <= 2 * cleanSize.Terms && size.Chunks <= 2 * cleanSize.Chunks
            && size.Bytes <= 2 * cleanSize.Bytes, $"clean {cleanSize}, written again {size}");
    }

    /// <summary>What an index file holds: its words' rows, its chunks, their bytes, and the file's bytes.</summary>
    private (long Terms, long Chunks, long Postings, long Bytes) Figures(string name)
    {
        string path = Path.Combine(_folder, name);
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        long Scalar(string sql)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            return Convert.ToInt64(command.ExecuteScalar());
        }
        return (Scalar("SELECT count(*) FROM terms"), Scalar("SELECT count(*) FROM chunks"), Scalar("SELECT sum(length(bytes)) FROM chunks"),
            new FileInfo(path).Length);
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
