using BuildingActs.Engine;
using BuildingActs.FullText;
using Microsoft.Data.Sqlite;

namespace BuildingActs.Tests.FullText;

/// <summary>The command-line form, run in-process over a library and a data folder of its own.</summary>
public sealed class FullTextCommandTests : IDisposable
{
    private readonly string _library = FixturePdfs.Library(
        ("dokumenty/12.pdf", "12. Ustawa z dnia 7 lipca 1994 r. – Prawo budowlane",
            FixturePdfs.Pages(["Wstęp."], ["Art. 5. Warunki techniczne, jakim powinny odpowiadać budynki."], ["Art. 6. Warunki <b>techniczne</b>."])),
        ("dokumenty/12a.pdf", "12a. Rozporządzenie w sprawie ogrodów", FixturePdfs.Page("§ 1. Ogrody działkowe.")),
        ("dokumenty/ogrody.pdf", "Obwieszczenie o ogrodach", FixturePdfs.Page("Ogrody zimowe.")));

    private readonly string _data = Directory.CreateTempSubdirectory("fulltext-data-").FullName;

    private (int Code, string Output, string Errors) Run(params string[] args) => RunLogged(DiagnosticLog.InMemory(), args);

    private (int Code, string Output, string Errors) RunLogged(DiagnosticLog log, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = FullTextCommand.Run(args, output, errors, _library, _data, log);
        return (code, output.ToString(), errors.ToString());
    }

    private const string Buildings =
        "12. Ustawa z dnia 7 lipca 1994 r. – Prawo budowlane (2 strony)\n" +
        "  strona 2: Art. 5. «Warunki techniczne», jakim powinny odpowiadać budynki.\n" +
        "  strona 3: Art. 6. «Warunki» ‹b>«techniczne»‹/b>.\n";

    [Fact]
    public void A_search_builds_the_index_and_prints_hits_by_act_with_number_title_page_and_plain_fragment()
    {
        var (code, output, errors) = Run("--search", "warunki techniczne");

        Assert.Equal(0, code);
        Assert.Equal(Buildings, output.ReplaceLineEndings("\n"));
        Assert.Contains("Indeksowanie: 3 z 3 aktów", errors);
        Assert.True(File.Exists(Path.Combine(_data, FullTextIndexer.DatabaseFile)));

        var gardens = Run("--search", "ogrod").Output.ReplaceLineEndings("\n").Split('\n');
        Assert.Contains("12a. Rozporządzenie w sprawie ogrodów (1 strona)", gardens);
        Assert.Contains("Obwieszczenie o ogrodach (1 strona)", gardens);
        Assert.Contains("  strona 1: «Ogrody» zimowe.", gardens);
        var none = Run("--search", "kanalizacja");
        Assert.Equal((0, "Brak wyników."), (none.Code, none.Output.Trim()));
    }

    [Fact]
    public void A_search_with_nothing_changed_answers_as_the_first_did_and_says_the_index_is_done()
    {
        Run("--search", "ogrod");
        var log = DiagnosticLog.InMemory();

        var (code, output, errors) = RunLogged(log, "--search", "warunki techniczne");

        Assert.Equal((0, Buildings), (code, output.ReplaceLineEndings("\n")));
        Assert.Contains("Indeksowanie: 3 z 3 aktów, gotowe.", errors);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Damage_that_only_a_search_meets_is_made_anew_and_the_search_answered()
    {
        Run("--search", "ogrod");
        // The bytes of the words' pages garbled in every chunk, every page of the file sound: opening the index
        // and looking at the acts read nothing of them, the search does.
        using (var connection = new SqliteConnection($"Data Source={Path.Combine(_data, FullTextIndexer.DatabaseFile)};Pooling=False"))
        {
            connection.Open();
            var docs = new List<(long Id, long Length)>();
            using (var list = connection.CreateCommand())
            {
                list.CommandText = "SELECT id, length(bytes) FROM chunks WHERE (id >> 23 & 1) = 0";
                using var reader = list.ExecuteReader();
                while (reader.Read()) docs.Add((reader.GetInt64(0), reader.GetInt64(1)));
            }
            Assert.NotEmpty(docs);
            using var spoil = connection.CreateCommand();
            spoil.CommandText = "UPDATE chunks SET bytes = $bytes WHERE id = $id";
            foreach (var (id, length) in docs)
            {
                spoil.Parameters.Clear();
                spoil.Parameters.AddWithValue("$id", id);
                spoil.Parameters.AddWithValue("$bytes", Enumerable.Repeat((byte)0xFF, (int)length).ToArray());
                spoil.ExecuteNonQuery();
            }
        }
        var log = DiagnosticLog.InMemory();

        var (code, output, errors) = RunLogged(log, "--search", "warunki techniczne");

        Assert.Equal((0, Buildings), (code, output.ReplaceLineEndings("\n")));
        Assert.Contains(log.Lines, l => l.Contains("making it anew"));
        Assert.EndsWith("Indeksowanie: 3 z 3 aktów, gotowe.", errors.Trim());
        Assert.Equal(Buildings, Run("--search", "warunki techniczne").Output.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void A_query_of_too_many_words_searches_the_first_whole_words_and_says_so_on_standard_error()
    {
        var (code, output, errors) = Run("--search", "warunki " + string.Concat(Enumerable.Repeat("techniczne ", FullTextQuery.MaxWords)) + "kanalizacja");

        Assert.Equal(0, code);
        Assert.StartsWith("12. Ustawa z dnia 7 lipca 1994 r. – Prawo budowlane (2 strony)", output);
        Assert.Contains("Wzięto pod uwagę pierwsze 30 słów.", errors);
        Assert.DoesNotContain("pierwsze", Run("--search", "warunki techniczne").Errors);
    }

    [Theory]
    [InlineData("a folder in the index's place")]
    [InlineData("the data folder a file")]
    public void An_index_that_cannot_be_had_is_said_so_with_the_reason_and_exits_3(string fault)
    {
        string data = _data;
        if (fault.StartsWith("a folder")) Directory.CreateDirectory(Path.Combine(_data, FullTextIndexer.DatabaseFile));
        else
        {
            data = Path.Combine(_data, "plik");
            File.WriteAllText(data, "");
        }
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = FullTextCommand.Run(["--search", "warunki"], output, errors, _library, data, DiagnosticLog.InMemory());

        Assert.Equal((FullTextCommand.UnavailableCode, ""), (code, output.ToString()));
        Assert.StartsWith(FullTextCommand.UnavailablePrefix, errors.ToString());
        Assert.Contains(fault.StartsWith("a folder") ? "jest folder" : "folderu danych", errors.ToString());
        Assert.DoesNotContain("gotowe", errors.ToString());
    }

    [Theory]
    [InlineData]
    [InlineData("   ")]
    [InlineData("***")]
    public void A_missing_or_blank_query_prints_the_usage_and_exits_2(params string[] query)
    {
        var (code, output, errors) = Run(["--search", .. query]);

        Assert.Equal((2, ""), (code, output));
        Assert.Equal(FullTextCommand.Usage, errors.Trim());
    }

    public void Dispose()
    {
        foreach (var folder in new[] { _library, _data })
            try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
