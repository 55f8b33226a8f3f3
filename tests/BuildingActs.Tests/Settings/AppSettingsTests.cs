using BuildingActs.Engine;

namespace BuildingActs.Tests.Settings;

public sealed class AppSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("buildingacts-settings-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private const string Full = """{ "publisherName": "Wydawca", "publisherPage": "https://example.org", "publisherMail": "kontakt@example.org" }""";

    [Theory]
    // file text (null: no file) | variables set | name, page, mail read | what the log says
    [InlineData(Full, "", "Wydawca", "https://example.org", "kontakt@example.org", null)]
    [InlineData(Full, "page=https://example.com/o-nas;mail= biuro@example.com ", "Wydawca", "https://example.com/o-nas", "biuro@example.com", null)]
    [InlineData(Full, "page=   ", "Wydawca", "https://example.org", "kontakt@example.org", null)]
    [InlineData("""{ "publisherPage": 7, "publisherMail": " a@example.org ", "serviceAddress": "x" }""", "", "", "", "a@example.org", null)]
    [InlineData(null, "mail=kontakt@example.org", "", "", "kontakt@example.org", "No settings read from")]
    [InlineData("{ \"publisherPage\": ", "page=https://example.org", "", "https://example.org", "", "is not valid JSON")]
    [InlineData("[\"https://example.org\"]", "", "", "", "", "is not valid JSON")]
    public void The_file_gives_the_settings_and_a_variable_that_is_set_overrides_its_one(
        string? file, string variables, string name, string page, string mail, string? logged)
    {
        string path = Path.Combine(_folder, AppSettings.FileName);
        if (file != null) File.WriteAllText(path, file);
        var set = variables.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=', 2))
            .ToDictionary(v => v[0] switch
            {
                "page" => AppSettings.PublisherPageVariable,
                "mail" => AppSettings.PublisherMailVariable,
                _ => AppSettings.PublisherNameVariable,
            }, v => v[1]);
        var log = DiagnosticLog.InMemory();

        var settings = AppSettings.Read(path, v => set.GetValueOrDefault(v), log);

        Assert.Equal((name, page, mail), (settings.PublisherName, settings.PublisherPage, settings.PublisherMail));
        if (logged == null) Assert.Empty(log.Lines);
        else Assert.Contains(log.Lines, l => l.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_file_next_to_the_program_holds_neutral_example_addresses()
    {
        var settings = AppSettings.Read(Path.Combine(AppContext.BaseDirectory, AppSettings.FileName), _ => null, DiagnosticLog.InMemory());
        Assert.Equal("https://example.org", settings.PublisherPage);
        Assert.Equal("kontakt@example.org", settings.PublisherMail);
        Assert.NotEqual("", settings.PublisherName);
    }
}
