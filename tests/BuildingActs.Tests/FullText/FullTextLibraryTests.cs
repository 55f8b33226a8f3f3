using BuildingActs.Engine;
using BuildingActs.FullText;
using Microsoft.Data.Sqlite;

namespace BuildingActs.Tests.FullText;

/// <summary>The index over a small library of generated acts, each test in a folder of its own.</summary>
public sealed class FullTextLibraryTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fulltext-").FullName;
    private readonly Dictionary<string, Func<byte[]?>> _files = new();
    private readonly DiagnosticLog _log = DiagnosticLog.InMemory();
    private readonly List<FullTextLibrary> _libraries = new();

    private string DatabasePath => Path.Combine(_folder, "fulltext.db");

    private static readonly byte[] Budynki = FixturePdfs.Pages(
        ["Art. 1. Odległość budynku od granicy działki budowlanej.", "Budynek mieszkalny jednorodzinny."],
        ["Art. 2. Działki budowlanej nie dzieli się bez zgody; granicy nie przesuwa się."],
        ["Art. 3. Strop nad garażem; NEAR strop AND dach."]);

    private static readonly byte[] Stropy = FixturePdfs.Pages(
        ["Strop, strop, strop i jeszcze raz strop: stropy gęstożebrowe."],
        ["Strop drewniany."]);

    private void Put(string path, byte[] bytes) => _files[path] = () => bytes;

    private static FullTextAct Act(string path) => new(path, "Tytuł " + path);

    private FullTextLibrary Library()
    {
        var library = new FullTextLibrary(DatabasePath, path => _files.TryGetValue(path, out var read) ? read() : null, _log);
        _libraries.Add(library);
        return library;
    }

    private async Task<FullTextLibrary> Built(params FullTextAct[] acts)
    {
        var library = Library();
        await Build(library, acts);
        return library;
    }

    private static async Task Build(FullTextLibrary library, params FullTextAct[] acts)
    {
        library.StartBuilding(acts);
        await library.BuildCompleted;
        Assert.Equal(new FullTextProgress(acts.Length, acts.Length, false), library.Progress);
    }

    private static async Task<List<(string Path, int Page)>> Pages(FullTextLibrary library, string query)
    {
        var results = await library.SearchAsync(query, 0, 100);
        return results.Hits.Select(h => (h.Path, h.Page)).ToList();
    }

    [Fact]
    public async Task Folded_prefixes_find_words_in_any_case_and_form_with_fragment_and_terms()
    {
        Put("dokumenty/1.pdf", Budynki);
        var library = await Built(Act("dokumenty/1.pdf"));

        var results = await library.SearchAsync("ODLEGLOSC dzialk", 0, 10);

        var hit = Assert.Single(results.Hits);
        Assert.Equal(("dokumenty/1.pdf", "Tytuł dokumenty/1.pdf", 0), (hit.Path, hit.Name, hit.Page));
        Assert.Contains("<b>Odległość</b> budynku od granicy <b>działki</b>", hit.Fragment);
        Assert.Equal(["Odległość", "działki"], hit.Terms);
        Assert.False(results.HasMore);
        Assert.Equal([("dokumenty/1.pdf", 0), ("dokumenty/1.pdf", 1)], await Pages(library, "budowl"));
    }

    [Fact]
    public async Task A_phrase_needs_its_words_in_a_row_while_words_may_come_in_any_order()
    {
        Put("dokumenty/1.pdf", Budynki);
        var library = await Built(Act("dokumenty/1.pdf"));

        Assert.Equal([("dokumenty/1.pdf", 0), ("dokumenty/1.pdf", 1)], await Pages(library, "budowlanej granicy"));
        Assert.Equal([("dokumenty/1.pdf", 0)], await Pages(library, "\"granicy działki\""));
        Assert.Equal([("dokumenty/1.pdf", 1)], await Pages(library, "\"dzialki budowl\" zgody"));
        Assert.Empty(await Pages(library, "\"działki granicy\""));
    }

    [Fact]
    public async Task Acts_come_by_their_best_page_then_their_pages_in_order_and_slices_page_through_them()
    {
        Put("dokumenty/1.pdf", Budynki);
        Put("dokumenty/2.pdf", Stropy);
        var library = await Built(Act("dokumenty/1.pdf"), Act("dokumenty/2.pdf"));

        // The act that says little else than "strop" ranks first, though it comes second in the catalogue.
        var order = new[] { ("dokumenty/2.pdf", 0), ("dokumenty/2.pdf", 1), ("dokumenty/1.pdf", 2) };
        Assert.Equal(order, await Pages(library, "strop"));

        var first = await library.SearchAsync("strop", 0, 2);
        var rest = await library.SearchAsync("strop", 2, 2);
        Assert.Equal(order[..2], first.Hits.Select(h => (h.Path, h.Page)));
        Assert.True(first.HasMore);
        Assert.Equal(order[2..], rest.Hits.Select(h => (h.Path, h.Page)));
        Assert.False(rest.HasMore);
    }

    [Fact]
    public async Task The_best_pages_are_chosen_first_then_grouped_by_act_in_page_order()
    {
        // Act 1: many pages that mention "strop" once among much else; act 2: one page of little else.
        string filler = string.Join(' ', Enumerable.Repeat("ściana fundament okno drzwi schody", 8));
        Put("dokumenty/1.pdf", FixturePdfs.Pages(Enumerable.Range(0, 12).Select(i => new[] { $"Art. {i}. {filler[..60]}", "strop " + filler[60..140], filler[140..220] }).ToArray()));
        Put("dokumenty/2.pdf", FixturePdfs.Pages(["Wstęp bez tego słowa."], ["Strop, strop: stropy."], ["Strop drewniany nad piwnicą, ściany i okna."]));
        var library = await Built(Act("dokumenty/1.pdf"), Act("dokumenty/2.pdf"));

        var top = await library.SearchAsync("strop", 0, 4);

        // Act 2's two pages are the best of all; two of act 1's follow, not all twelve before act 2's.
        Assert.Equal(["dokumenty/2.pdf", "dokumenty/2.pdf", "dokumenty/1.pdf", "dokumenty/1.pdf"], top.Hits.Select(h => h.Path));
        Assert.Equal([1, 2], top.Hits.Take(2).Select(h => h.Page));
        Assert.True(top.Hits[2].Page < top.Hits[3].Page);
        // The next slice goes on with act 1's remaining ten pages, none given twice.
        var rest = await library.SearchAsync(top.Next!, 100);
        Assert.Equal(10, rest.Hits.Count);
        Assert.Equal(12, top.Hits.Skip(2).Concat(rest.Hits).Select(h => h.Page).Distinct().Count());
        Assert.Equal(rest.Hits.Select(h => h.Page).Order(), rest.Hits.Select(h => h.Page));
    }

    [Fact]
    public async Task A_rebuild_reads_only_the_changed_act_drops_acts_gone_and_takes_a_new_title_without_reading()
    {
        Put("dokumenty/1.pdf", Budynki);
        Put("dokumenty/2.pdf", Stropy);
        Put("dokumenty/3.pdf", FixturePdfs.Page("Ogrodzenie posesji."));
        var library = await Built(Act("dokumenty/1.pdf"), Act("dokumenty/2.pdf"), Act("dokumenty/3.pdf"));
        Assert.Equal(3, library.ActsRead);
        library.Dispose();

        Put("dokumenty/2.pdf", FixturePdfs.Page("Dach płaski."));
        var again = Library();
        await Build(again, Act("dokumenty/1.pdf"), Act("dokumenty/2.pdf") with { Name = "Nowy tytuł" });

        Assert.Equal(1, again.ActsRead);
        Assert.Empty(await Pages(again, "strop drewniany"));
        Assert.Empty(await Pages(again, "ogrodzenie"));
        var roof = Assert.Single((await again.SearchAsync("dach płaski", 0, 10)).Hits);
        Assert.Equal(("dokumenty/2.pdf", "Nowy tytuł"), (roof.Path, roof.Name));

        await Build(again, Act("dokumenty/1.pdf"), Act("dokumenty/2.pdf") with { Name = "Inny tytuł" });
        Assert.Equal(1, again.ActsRead);
        Assert.Equal("Inny tytuł", Assert.Single((await again.SearchAsync("płaski", 0, 10)).Hits).Name);
    }

    [Fact]
    public async Task A_file_with_the_size_and_time_it_was_indexed_with_is_not_read_again()
    {
        Put("dokumenty/1.pdf", Budynki);
        Put("dokumenty/2.pdf", Stropy);
        var stamps = new Dictionary<string, FileStamp?> { ["dokumenty/1.pdf"] = new(Budynki.Length, 100), ["dokumenty/2.pdf"] = new(Stropy.Length, 100) };
        var opened = new List<string>();
        FullTextLibrary Stamped()
        {
            var library = new FullTextLibrary(DatabasePath, path => { lock (opened) opened.Add(path); return _files[path](); }, _log,
                path => stamps[path]);
            _libraries.Add(library);
            return library;
        }
        FullTextAct[] acts = [Act("dokumenty/1.pdf"), Act("dokumenty/2.pdf")];
        var first = Stamped();
        await Build(first, acts);
        first.Dispose();

        opened.Clear();
        await Build(Stamped(), acts);
        Assert.Empty(opened);

        // Touched: read and hashed once, not indexed again, and its new time kept; a file without a
        // stamp is read each time.
        stamps["dokumenty/1.pdf"] = new(Budynki.Length, 200);
        stamps["dokumenty/2.pdf"] = null;
        var touched = Stamped();
        await Build(touched, acts);
        Assert.Equal(["dokumenty/1.pdf", "dokumenty/2.pdf"], opened.Order());
        Assert.Equal(0, touched.ActsRead);
        opened.Clear();
        await Build(touched, acts);
        Assert.Equal(["dokumenty/2.pdf"], opened);

        // Changed in size: indexed anew.
        Put("dokumenty/1.pdf", FixturePdfs.Page("Dach płaski."));
        stamps["dokumenty/1.pdf"] = new(1, 200);
        await Build(touched, acts);
        Assert.Equal(1, touched.ActsRead);
        Assert.Equal([("dokumenty/1.pdf", 0)], await Pages(touched, "dach"));

        // Every file as it was, yet an act renamed or dropped from the catalogue: the index follows.
        stamps["dokumenty/1.pdf"] = new(_files["dokumenty/1.pdf"]()!.Length, 300);
        stamps["dokumenty/2.pdf"] = new(Stropy.Length, 100);
        await Build(touched, acts);
        opened.Clear();
        await Build(touched, acts[0] with { Name = "Nowy tytuł" }, acts[1]);
        Assert.Equal("Nowy tytuł", Assert.Single((await touched.SearchAsync("dach", 0, 10)).Hits).Name);
        await Build(touched, acts[1]);
        Assert.Empty(await Pages(touched, "dach"));
        Assert.Empty(opened);
    }

    [Fact]
    public async Task An_act_listed_without_a_file_is_not_looked_for_again_while_nothing_else_changed()
    {
        Put("dokumenty/1.pdf", Budynki);
        var opened = new List<string>();
        var library = new FullTextLibrary(DatabasePath, path => { lock (opened) opened.Add(path); return _files.GetValueOrDefault(path)?.Invoke(); }, _log,
            path => path == "dokumenty/1.pdf" ? new FileStamp(Budynki.Length, 100) : null);
        _libraries.Add(library);
        FullTextAct[] acts = [Act("dokumenty/1.pdf"), Act("dokumenty/9.pdf")];
        await Build(library, acts);
        Assert.Equal(["dokumenty/1.pdf", "dokumenty/9.pdf"], opened.Order());

        opened.Clear();
        await Build(library, acts);
        Assert.Empty(opened);

        // Once its file is there, it is read and indexed.
        Put("dokumenty/9.pdf", Stropy);
        var found = new FullTextLibrary(DatabasePath, path => { lock (opened) opened.Add(path); return _files[path](); }, _log,
            path => path == "dokumenty/1.pdf" ? new FileStamp(Budynki.Length, 100) : new FileStamp(Stropy.Length, 100));
        _libraries.Add(found);
        library.Dispose();
        await Build(found, acts);
        Assert.Equal(["dokumenty/9.pdf"], opened);
        Assert.Equal("dokumenty/9.pdf", (await found.SearchAsync("drewniany", 0, 10)).Hits.Single().Path);
    }

    [Fact]
    public async Task Words_drawn_apart_without_a_space_are_indexed_as_words()
    {
        Put("dokumenty/1.pdf", FixturePdfs.WordsApart("Prawo", "budowlane", "LIPIEC", "2009"));
        var library = await Built(Act("dokumenty/1.pdf"));

        var hit = Assert.Single((await library.SearchAsync("budowlane 2009", 0, 10)).Hits);
        Assert.Contains("Prawo <b>budowlane</b> LIPIEC <b>2009</b>", hit.Fragment);
        Assert.Equal([("dokumenty/1.pdf", 0)], await Pages(library, "\"prawo budowlane\""));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("torn")]
    [InlineData("torn in its page texts")]
    [InlineData("outdated")]
    [InlineData("previous version")]
    [InlineData("other tables")]
    public async Task A_damaged_or_outdated_index_file_is_made_anew(string damage)
    {
        Put("dokumenty/1.pdf", Budynki);
        var junk = Enumerable.Range(0, 10_000).Select(i => (byte)(i * 7)).ToArray();
        if (damage == "garbage")
            File.WriteAllBytes(DatabasePath, junk);
        else if (damage.StartsWith("torn"))
        {
            (await Built(Act("dokumenty/1.pdf"))).Dispose();
            // The second page is the acts table's, which every build reads; the page texts' table is read
            // by searches only, so a build that is to write looks for the damage before it writes.
            long page = damage == "torn" ? 2 : SqlScalar("SELECT rootpage FROM sqlite_schema WHERE name = 'pages'");
            using var file = File.Open(DatabasePath, FileMode.Open, FileAccess.ReadWrite);
            // Past the first page, so the header still reads as an index of this version: the page
            // size is the header's big-endian short at 16.
            var header = new byte[18];
            file.ReadExactly(header);
            file.Position = (page - 1) * (header[16] << 8 | header[17]);
            file.Write(junk);
        }
        else if (damage == "previous version")
        {
            // Built whole, but from the page text as it was read before.
            (await Built(Act("dokumenty/1.pdf"))).Dispose();
            Sql($"PRAGMA user_version = {FullTextDatabase.SchemaVersion - 1}");
        }
        else
        {
            using var old = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
            old.Open();
            using var command = old.CreateCommand();
            // Of the right version in name only: searches would fail on every run.
            command.CommandText = damage == "outdated"
                ? "CREATE TABLE acts(x); PRAGMA user_version = 0"
                : $"CREATE TABLE acts(x); PRAGMA user_version = {FullTextDatabase.SchemaVersion}";
            command.ExecuteNonQuery();
        }

        var library = await Built(Act("dokumenty/1.pdf"));

        Assert.Equal([("dokumenty/1.pdf", 0)], await Pages(library, "odległość"));
        Assert.Contains(_log.Lines, l => l.Contains("making it anew"));
    }

    // Damage inside the postings, where every page of the file reads as sound: the search that meets it finds
    // nothing rather than wrong pages, and the build it starts makes the file anew.
    [Theory]
    [InlineData("garbled chunk bytes")]
    [InlineData("a word's row pointing past its run")]
    [InlineData("a truncated chunk")]
    [InlineData("a page beyond its act")]
    [InlineData("more hits than the page has words")]
    public async Task Damaged_postings_that_a_search_meets_give_no_hits_and_the_file_is_made_anew(string damage)
    {
        Put("dokumenty/1.pdf", Budynki);
        Put("dokumenty/2.pdf", Stropy);
        var acts = new[] { Act("dokumenty/1.pdf"), Act("dokumenty/2.pdf") };
        var library = await Built(acts);
        const string query = "strop drewniany";
        var sound = await Pages(library, query);
        Assert.Equal([("dokumenty/2.pdf", 1)], sound);
        switch (damage)
        {
            case "garbled chunk bytes": SpoilChunks("(id >> 23 & 1) = 0", bytes => Enumerable.Repeat((byte)0xFF, bytes.Length).ToArray()); break;
            case "a word's row pointing past its run": Sql("UPDATE terms SET docs_at = docs_at + 100000, docs_end = docs_end + 100000 WHERE term = 'drewniany'"); break;
            case "a truncated chunk": SpoilChunks("1", bytes => bytes[..(bytes.Length / 2)]); break;
            case "a page beyond its act": PointAt("drewniany", "dokumenty/2.pdf", page: 7, hits: 1); break;
            default: PointAt("drewniany", "dokumenty/2.pdf", page: 1, hits: 1000); break;
        }
        library.StartBuilding(acts);
        await library.BuildCompleted;

        Assert.Empty(await Pages(library, query));
        await library.BuildCompleted;
        Assert.Equal(sound, await Pages(library, query));
        Assert.Contains(_log.Lines, l => l.Contains("making it anew"));
    }

    [Fact]
    public async Task Damaged_postings_that_a_merge_meets_are_mended_by_making_the_file_anew()
    {
        Put("dokumenty/1.pdf", Budynki);
        Put("dokumenty/2.pdf", Stropy);
        var library = await Built(Act("dokumenty/1.pdf"), Act("dokumenty/2.pdf"));
        long first = SqlScalar("SELECT id FROM acts WHERE path = 'dokumenty/1.pdf'");
        SpoilChunks($"id >> 24 = {first}", bytes => Enumerable.Repeat((byte)0xFF, bytes.Length).ToArray());
        // Written again, the act leaves its segment dead: the build writes that segment again without it.
        Put("dokumenty/1.pdf", Stropy);

        await Build(library, Act("dokumenty/1.pdf"), Act("dokumenty/2.pdf"));

        Assert.Contains(_log.Lines, l => l.Contains("making it anew"));
        Assert.Equal([("dokumenty/1.pdf", 1), ("dokumenty/2.pdf", 1)], await Pages(library, "drewniany"));
    }

    /// <summary>Replaces the bytes of the chunks that <paramref name="where"/> picks.</summary>
    private void SpoilChunks(string where, Func<byte[], byte[]> spoil)
    {
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        var chunks = new List<(long Id, byte[] Bytes)>();
        using (var list = connection.CreateCommand())
        {
            list.CommandText = $"SELECT id, bytes FROM chunks WHERE {where}";
            using var reader = list.ExecuteReader();
            while (reader.Read()) chunks.Add((reader.GetInt64(0), (byte[])reader[1]));
        }
        Assert.NotEmpty(chunks);
        foreach (var (id, bytes) in chunks)
        {
            using var update = connection.CreateCommand();
            update.CommandText = "UPDATE chunks SET bytes = $bytes WHERE id = $id";
            update.Parameters.AddWithValue("$id", id);
            update.Parameters.AddWithValue("$bytes", spoil(bytes));
            update.ExecuteNonQuery();
        }
    }

    /// <summary>Points a word's row of an act's own segment at a page entry of its making, put after the run's bytes,
    /// with the positions it had.</summary>
    private void PointAt(string word, string path, int page, ulong hits)
    {
        long act = SqlScalar($"SELECT id FROM acts WHERE path = '{path}'");
        long positions = SqlScalar($"SELECT positions_end - positions_at FROM terms WHERE segment = {act} AND term = '{word}'");
        var entry = new BuildingActs.FullText.Postings.ByteRun();
        entry.Write((ulong)FullTextDatabase.PageId(act, page));
        entry.Write(hits << 1);
        entry.Write((ulong)positions);
        long chunk = BuildingActs.FullText.Postings.Segments.ChunkId(act, 0, 0);
        long at = SqlScalar($"SELECT length(bytes) FROM chunks WHERE id = {chunk}");
        Assert.True(at + entry.Length < BuildingActs.FullText.Postings.Segments.ChunkSize);
        SpoilChunks($"id = {chunk}", bytes => [.. bytes, .. entry.Span]);
        Sql($"UPDATE terms SET docs_at = {at}, docs_end = {at + entry.Length} WHERE segment = {act} AND term = '{word}'");
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task A_complete_index_in_a_read_only_folder_is_searched_as_it_is_and_not_built()
    {
        // Root writes into any folder, whatever its mode.
        Skip.If(!OperatingSystem.IsLinux() || Environment.UserName == "root", "needs a folder this user cannot write to");
        Put("dokumenty/1.pdf", Budynki);
        (await Built(Act("dokumenty/1.pdf"))).Dispose();
        var mode = File.GetUnixFileMode(_folder);
        File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var library = Library();
            Assert.Null(await library.OpenedAsync());
            Assert.True(await library.ReadOnlyAsync());
            Put("dokumenty/2.pdf", Stropy);
            library.StartBuilding([Act("dokumenty/1.pdf"), Act("dokumenty/2.pdf")]);
            await library.BuildCompleted;

            Assert.Equal(0, library.ActsRead);
            Assert.Equal([("dokumenty/1.pdf", 0)], await Pages(library, "odległość"));
            Assert.DoesNotContain(_log.Lines, l => l.Contains("anew"));
        }
        finally { File.SetUnixFileMode(_folder, mode); }
    }

    [Fact]
    public async Task Acts_that_cannot_be_had_are_skipped_and_logged_and_the_rest_is_indexed()
    {
        Put("dokumenty/1.pdf", Budynki);
        Put("dokumenty/2.pdf", "%PDF-1.7 nothing more"u8.ToArray());
        _files["dokumenty/3.pdf"] = () => throw new IOException("disk gone");
        Put("dokumenty/5.pdf", Stropy);

        var library = await Built(Act("dokumenty/1.pdf"), Act("dokumenty/2.pdf"), Act("dokumenty/3.pdf"),
            Act("dokumenty/4.pdf"), Act("dokumenty/5.pdf"));

        Assert.Equal(["dokumenty/5.pdf", "dokumenty/1.pdf"], (await Pages(library, "strop")).Select(p => p.Path).Distinct());
        foreach (var path in new[] { "dokumenty/2.pdf", "dokumenty/3.pdf", "dokumenty/4.pdf" })
            Assert.Contains(_log.Lines, l => l.Contains(path) && l.Contains("skipped"));
    }

    [Theory]
    [InlineData("NEAR", 1)]
    [InlineData("strop AND dach", 1)]
    [InlineData("NEAR(strop dach)", 1)]
    [InlineData("\"near strop and\"", 1)]
    [InlineData("strop OR okno", 0)]
    [InlineData("words:strop", 0)]
    [InlineData("strop*^ -dach", 1)]
    [InlineData("'; DELETE FROM acts; --", 0)]
    [InlineData("\"\"\"", 0)]
    [InlineData("", 0)]
    [InlineData("  \t ", 0)]
    public async Task Query_syntax_is_read_as_plain_words_and_never_fails(string query, int hits)
    {
        Put("dokumenty/1.pdf", Budynki);
        var library = await Built(Act("dokumenty/1.pdf"));

        Assert.Equal(hits, (await library.SearchAsync(query, 0, 10)).Hits.Count);
        Assert.DoesNotContain(_log.Lines, l => l.Contains("search failed"));
        Assert.Single(await Pages(library, "odległość"));
    }

    [Fact]
    public async Task A_hundred_thousand_character_query_is_cut_and_answered()
    {
        Put("dokumenty/1.pdf", Budynki);
        var library = await Built(Act("dokumenty/1.pdf"));

        var results = await library.SearchAsync(string.Concat(Enumerable.Repeat("budowlanej ", 10_000)), 0, 10);

        Assert.Equal(2, results.Hits.Count);
    }

    [Fact]
    public async Task Searches_see_the_acts_already_indexed_while_the_build_goes_on()
    {
        var gate = new ManualResetEventSlim();
        Put("dokumenty/1.pdf", Budynki);
        _files["dokumenty/2.pdf"] = () => { gate.Wait(TimeSpan.FromSeconds(60)); return Stropy; };
        var library = Library();
        var seen = new List<FullTextProgress>();
        library.ProgressChanged += p => { lock (seen) seen.Add(p); };

        library.StartBuilding([Act("dokumenty/1.pdf"), Act("dokumenty/2.pdf")]);
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (library.Progress.Done < 1 && DateTime.UtcNow < deadline) await Task.Delay(10);

        Assert.Equal(new FullTextProgress(1, 2, true), library.Progress);
        Assert.Equal([("dokumenty/1.pdf", 2)], await Pages(library, "strop"));
        gate.Set();
        await library.BuildCompleted;
        Assert.Equal(3, (await Pages(library, "strop")).Count);
        lock (seen) Assert.Equal(new FullTextProgress(2, 2, false), seen[^1]);
    }

    [Fact]
    public async Task One_build_at_a_time_on_a_file_another_searches_what_is_there_or_waits_saying_so()
    {
        Put("dokumenty/1.pdf", Budynki);
        Put("dokumenty/2.pdf", Stropy);
        FullTextAct[] acts = [Act("dokumenty/1.pdf"), Act("dokumenty/2.pdf")];
        var windowStarted = new ManualResetEventSlim();
        var release = new ManualResetEventSlim();
        // The first build is held at its second act, the first one written.
        var window = new FullTextLibrary(DatabasePath, path =>
        {
            if (path.EndsWith("2.pdf"))
            {
                windowStarted.Set();
                release.Wait(TimeSpan.FromSeconds(60));
            }
            return _files[path]();
        }, _log);
        _libraries.Add(window);
        window.StartBuilding(acts);
        Assert.True(windowStarted.Wait(TimeSpan.FromSeconds(60)));

        // The command line's way: no wait, no build, what is in already is found.
        var command = Library();
        command.StartBuilding(acts, waitForOther: false);
        await command.BuildCompleted;
        Assert.Equal(new FullTextProgress(0, 2, false, Elsewhere: true), command.Progress);
        Assert.Equal(0, command.ActsRead);
        await WaitUntil(async () => (await Pages(command, "odległość")).Count == 1);

        // A window's way: it waits, saying so, and builds once the other is done.
        var second = Library();
        second.StartBuilding(acts);
        await WaitUntil(() => Task.FromResult(second.Progress.Elsewhere));
        Assert.False(second.BuildCompleted.IsCompleted);
        release.Set();
        await window.BuildCompleted;
        await second.BuildCompleted;

        Assert.Equal(new FullTextProgress(2, 2, false), second.Progress);
        Assert.Equal(0, second.ActsRead);
        Assert.Equal(3, (await command.SearchAsync("strop", 0, 100)).Hits.Count);
        Assert.DoesNotContain(_log.Lines, l => l.Contains("anew") || l.Contains("build stopped"));
    }

    [Fact]
    public async Task Indexes_opened_together_on_a_new_file_make_it_once_and_one_of_them_builds()
    {
        Put("dokumenty/1.pdf", Budynki);
        Put("dokumenty/2.pdf", Stropy);
        FullTextAct[] acts = [Act("dokumenty/1.pdf"), Act("dokumenty/2.pdf")];
        var libraries = Enumerable.Range(0, 6).Select(_ => Library()).ToList();
        foreach (var library in libraries) library.StartBuilding(acts, waitForOther: false);
        await Task.WhenAll(libraries.Select(l => l.BuildCompleted));

        Assert.All(libraries, l => Assert.False(l.Progress.Building));
        Assert.Contains(libraries, l => l.Progress == new FullTextProgress(2, 2, false));
        Assert.DoesNotContain(_log.Lines, l => l.Contains("anew") || l.Contains("cannot"));
        foreach (var library in libraries)
            Assert.Equal(3, (await library.SearchAsync("strop", 0, 100)).Hits.Count);
    }

    private static async Task WaitUntil(Func<Task<bool>> condition)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (!await condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the condition did not come true in time");
            await Task.Delay(20);
        }
    }

    [Fact]
    public async Task Closing_mid_build_stops_the_build_and_the_next_one_finishes_what_is_left()
    {
        Put("dokumenty/1.pdf", Budynki);
        Put("dokumenty/2.pdf", FixturePdfs.Pages(Enumerable.Range(1, 40).Select(p => new[] { $"Strona {p}. Strop i dach." }).ToArray()));
        var library = Library();
        library.StartBuilding([Act("dokumenty/1.pdf"), Act("dokumenty/2.pdf")]);
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (library.Progress.Done < 1 && DateTime.UtcNow < deadline) await Task.Delay(1);

        library.Dispose();

        Assert.True(library.BuildCompleted.IsCompleted);
        var again = await Built(Act("dokumenty/1.pdf"), Act("dokumenty/2.pdf"));
        Assert.InRange(again.ActsRead, 0, 1);
        Assert.Equal(41, (await again.SearchAsync("strop", 0, 100)).Hits.Count);
        Assert.DoesNotContain(_log.Lines, l => l.Contains("did not stop") || l.Contains("build stopped"));
    }

    [Theory]
    [InlineData("an act that ranks first is indexed")]
    [InlineData("an act of the first slice is dropped")]
    public async Task Further_slices_go_on_in_the_order_the_first_slice_promised_while_a_build_changes_the_index(string change)
    {
        Put("dokumenty/1.pdf", Budynki);
        Put("dokumenty/2.pdf", Stropy);
        Put("dokumenty/3.pdf", FixturePdfs.Pages(["Strop żelbetowy nad piwnicą budynku mieszkalnego."], ["Strop nad garażem podziemnym."]));
        Put("dokumenty/4.pdf", FixturePdfs.Pages(["Strop, strop, strop, strop."], ["Strop i strop."]));
        FullTextAct[] acts = [Act("dokumenty/1.pdf"), Act("dokumenty/2.pdf"), Act("dokumenty/3.pdf")];
        var library = await Built(acts);

        async Task<List<(string, int)>> Walk(FullTextResults first, Func<Task>? meanwhile = null)
        {
            var shown = first.Hits.Select(h => (h.Path, h.Page)).ToList();
            if (meanwhile is not null) await meanwhile();
            for (var next = first.Next; next is not null;)
            {
                var slice = await library.SearchAsync(next, 2);
                shown.AddRange(slice.Hits.Select(h => (h.Path, h.Page)));
                next = slice.Next;
            }
            return shown;
        }
        var promised = await Walk(await library.SearchAsync("strop", 0, 2));
        Assert.Equal(5, promised.Count);
        Assert.Equal(5, promised.Distinct().Count());

        var first = await library.SearchAsync("strop", 0, 2);
        Assert.Equal("dokumenty/2.pdf", first.Hits[0].Path);
        var shown = await Walk(first, () => change.Contains("indexed")
            ? Build(library, [.. acts, Act("dokumenty/4.pdf")])
            : Build(library, acts[0], acts[2]));
        Assert.Equal(promised, shown);
        // A new search sees the index as it is now.
        var fresh = await Pages(library, "strop");
        if (change.Contains("indexed")) Assert.Equal("dokumenty/4.pdf", fresh[0].Path);
        else Assert.DoesNotContain(fresh, p => p.Path == "dokumenty/2.pdf");
    }

    [Theory]
    [InlineData("acts", "NEW.path = 'dokumenty/2.pdf'")]
    [InlineData("pages", "NEW.id >> 20 = (SELECT id FROM acts WHERE path = 'dokumenty/2.pdf')")]
    public async Task An_act_whose_write_fails_is_rolled_back_and_skipped_and_the_acts_after_it_are_written(string table, string when)
    {
        Put("dokumenty/1.pdf", Budynki);
        Put("dokumenty/2.pdf", Stropy);
        Put("dokumenty/3.pdf", FixturePdfs.Page("Ogrodzenie posesji."));
        (await Built()).Dispose();
        Sql($"CREATE TRIGGER fail BEFORE INSERT ON {table} WHEN {when} BEGIN SELECT RAISE(ABORT, 'injected'); END");

        var library = await Built(Act("dokumenty/1.pdf"), Act("dokumenty/2.pdf"), Act("dokumenty/3.pdf"));

        Assert.Single(await Pages(library, "ogrodzenie"));
        Assert.Equal([("dokumenty/1.pdf", 2)], await Pages(library, "strop"));
        Assert.Contains(_log.Lines, l => l.Contains("dokumenty/2.pdf skipped") && l.Contains("injected"));
        Assert.DoesNotContain(_log.Lines, l => l.Contains("build stopped"));

        Sql("DROP TRIGGER fail");
        await Build(library, Act("dokumenty/1.pdf"), Act("dokumenty/2.pdf"), Act("dokumenty/3.pdf"));
        Assert.Equal(3, (await Pages(library, "strop")).Count);
        Assert.Equal(4, library.ActsRead);
    }

    [Fact]
    public async Task Closing_under_a_build_that_does_not_stop_in_time_hangs_nothing_and_the_build_closes_the_index_itself()
    {
        Put("dokumenty/1.pdf", Budynki);
        Put("dokumenty/2.pdf", Stropy);
        var minute = TimeSpan.FromMinutes(1);
        using var stuck = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var library = Library();
        // A write that takes far longer than closing waits for.
        library.WritingPage = (path, _) =>
        {
            if (path != "dokumenty/2.pdf") return;
            stuck.Set();
            release.Wait(minute);
        };
        library.StartBuilding([Act("dokumenty/1.pdf"), Act("dokumenty/2.pdf")]);
        Assert.True(stuck.Wait(minute));
        try
        {
            await Task.Run(library.Dispose).WaitAsync(minute);

            Assert.Contains(_log.Lines, l => l.Contains("did not stop in time"));
            Assert.False(library.BuildCompleted.IsCompleted);
            Assert.Empty((await library.SearchAsync("strop", 0, 10).WaitAsync(minute)).Hits);
            // Another index on the same file reads what the first had committed.
            var other = Library();
            Assert.Equal([("dokumenty/1.pdf", 2)], await Pages(other, "strop").WaitAsync(minute));
        }
        finally { release.Set(); }

        await library.BuildCompleted.WaitAsync(minute);
        var again = Library();
        await Build(again, Act("dokumenty/1.pdf"), Act("dokumenty/2.pdf")).WaitAsync(minute);
        Assert.Equal(3, (await Pages(again, "strop")).Count);
        Assert.DoesNotContain(_log.Lines, l => l.Contains("build stopped"));
    }

    [Fact]
    public async Task The_build_reads_and_writes_on_threads_below_normal_priority()
    {
        Put("dokumenty/1.pdf", Budynki);
        var seen = new List<(ThreadPriority Priority, int Nice)>();
        void Look() { lock (seen) seen.Add((Thread.CurrentThread.Priority, Nice())); }
        var library = new FullTextLibrary(DatabasePath, path => { Look(); return _files[path](); }, _log) { WritingPage = (_, _) => Look() };
        _libraries.Add(library);

        await Build(library, Act("dokumenty/1.pdf"));

        Assert.Equal(4, seen.Count);
        Assert.All(seen, s => Assert.Equal(ThreadPriority.BelowNormal, s.Priority));
        // On Linux a step of nice below this thread's, as far as nice goes.
        if (OperatingSystem.IsLinux()) Assert.All(seen, s => Assert.Equal(Math.Min(19, Nice() + 10), s.Nice));
    }

    // The calling thread's nice value, on Linux: the 19th field of its stat line, counted after the name in brackets.
    private static int Nice()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        string stat = File.ReadAllText("/proc/thread-self/stat");
        return int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[16]);
    }

    private long SqlScalar(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar());
    }

    private void Sql(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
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
