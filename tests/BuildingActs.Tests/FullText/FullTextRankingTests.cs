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

        var theirs = Fts5Ranked(FullTextQuery.Parse(query));
        Assert.NotEmpty(theirs);
        Assert.Equal(theirs.Select(p => (p.Path, p.Page)).Order(), ours.Select(p => (p.Path, p.Page)).Order());
        foreach (var (path, page, rank) in ours)
            Assert.Equal(theirs.Single(p => (p.Path, p.Page) == (path, page)).Rank, rank, 1e-9);
    }

    private List<(string Path, int Page, double Rank)> Fts5Ranked(FullTextQuery query)
    {
        using var index = new SqliteConnection($"Data Source={Path.Combine(_folder, "fulltext.db")};Mode=ReadOnly;Pooling=False");
        index.Open();
        using var oracle = new SqliteConnection("Data Source=:memory:");
        oracle.Open();
        Exec(oracle, "CREATE VIRTUAL TABLE t USING fts5(words, title, content='', tokenize='unicode61 remove_diacritics 0')");
        var acts = new Dictionary<long, (string Path, string Title)>();
        using (var read = index.CreateCommand())
        {
            read.CommandText = "SELECT id, path, title FROM acts";
            using var reader = read.ExecuteReader();
            while (reader.Read()) acts[reader.GetInt64(0)] = (reader.GetString(1), reader.GetString(2));
        }
        using (var read = index.CreateCommand())
        {
            read.CommandText = "SELECT id, text FROM pages";
            using var reader = read.ExecuteReader();
            while (reader.Read())
            {
                long id = reader.GetInt64(0);
                string words = PolishFolding.Fold(PageTextPacking.Unpack((byte[])reader[1]));
                string title = (id & 0xFFFFF) == 0 ? acts[id >> 20].Title : "";
                if (FullTextWords.Find(words + " " + title).Count == 0) continue;
                using var insert = oracle.CreateCommand();
                insert.CommandText = "INSERT INTO t(rowid, words, title) VALUES ($id, $words, $title)";
                insert.Parameters.AddWithValue("$id", id);
                insert.Parameters.AddWithValue("$words", words);
                insert.Parameters.AddWithValue("$title", title);
                insert.ExecuteNonQuery();
            }
        }
        var ranks = new Dictionary<long, double>();
        foreach (var (id, rank) in Match(oracle, "rowid, bm25(t, 1.0, 3.0)", query.ToMatchExpression()))
        {
            bool titled = (id & 0xFFFFF) == 0 && FullTextFragment.HoldsAll(acts[id >> 20].Title, query);
            ranks[id] = titled ? rank * FullTextSearch.TitleBonus : rank;
        }
        if (query.Groups.Count > 1)
        {
            var near = new HashSet<long>();
            foreach (var (span, bonus) in new[] { (FullTextSearch.TogetherSpan, FullTextSearch.TogetherBonus), (FullTextSearch.CloseSpan, FullTextSearch.CloseBonus) })
                foreach (var (id, _) in Match(oracle, "rowid, 0.0", query.ToNearExpression(span)))
                    if (near.Add(id)) ranks[id] *= bonus;
        }
        return ranks.Select(r => (acts[r.Key >> 20].Path, (int)(r.Key & 0xFFFFF), r.Value)).ToList();
    }

    private static List<(long Id, double Rank)> Match(SqliteConnection connection, string columns, string match)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT {columns} FROM t WHERE t MATCH $match";
        command.Parameters.AddWithValue("$match", match);
        using var reader = command.ExecuteReader();
        var rows = new List<(long, double)>();
        while (reader.Read()) rows.Add((reader.GetInt64(0), reader.GetDouble(1)));
        return rows;
    }

    private static void Exec(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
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
