using BuildingActs.Engine;
using BuildingActs.FullText;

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

    private (int Code, string Output, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = FullTextCommand.Run(args, output, errors, _library, _data, DiagnosticLog.InMemory());
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void A_search_builds_the_index_and_prints_hits_by_act_with_number_title_page_and_plain_fragment()
    {
        var (code, output, errors) = Run("--search", "warunki techniczne");

        Assert.Equal(0, code);
        Assert.Equal(
            "12. Ustawa z dnia 7 lipca 1994 r. – Prawo budowlane (2 strony)\n" +
            "  strona 2: Art. 5. «Warunki techniczne», jakim powinny odpowiadać budynki.\n" +
            "  strona 3: Art. 6. «Warunki» ‹b>«techniczne»‹/b>.\n",
            output.ReplaceLineEndings("\n"));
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
