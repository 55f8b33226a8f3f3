using BuildingActs.Engine;

namespace BuildingActs.Tests.Settings;

/// <summary>The service's settings: typed ones from the file or a variable, and the password kept out of the record's text.</summary>
public sealed class ServiceSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("buildingacts-service-settings-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    // file members | time-out variable | diagnostics variable | time-out read | diagnostics read | log says
    [InlineData("", null, null, 30.0, false, null)]
    [InlineData("\"requestTimeOut\": 2.5, \"diagnostics\": true", null, null, 2.5, true, null)]
    [InlineData("\"requestTimeOut\": \"12\", \"diagnostics\": \"on\"", null, null, 12.0, true, null)]
    [InlineData("\"requestTimeOut\": 2.5, \"diagnostics\": true", "0.25", "0", 0.25, false, null)]
    [InlineData("\"requestTimeOut\": -1", null, "1", 30.0, true, "is not a positive number")]
    [InlineData("\"requestTimeOut\": \"pół minuty\", \"diagnostics\": \"nie\"", null, null, 30.0, false, "is not a positive number")]
    public void The_time_out_and_the_switch_come_from_the_file_or_their_variable(
        string members, string? timeOut, string? diagnostics, double seconds, bool on, string? logged)
    {
        string path = Path.Combine(_folder, AppSettings.FileName);
        File.WriteAllText(path, "{" + members + "}");
        var variables = new Dictionary<string, string?>
        {
            [AppSettings.RequestTimeOutVariable] = timeOut,
            [AppSettings.DiagnosticsVariable] = diagnostics,
        };
        var log = DiagnosticLog.InMemory();

        var settings = AppSettings.Read(path, v => variables.GetValueOrDefault(v), log);

        Assert.Equal((seconds, on), (settings.RequestTimeOut, settings.Diagnostics));
        if (logged == null) Assert.Empty(log.Lines);
        else Assert.Contains(log.Lines, l => l.Contains(logged, StringComparison.Ordinal));
    }

    [Theory]
    // the time-out as the file's member holds it (a JSON number or text) | in the variable instead
    [InlineData("1e308", false)]
    [InlineData("1e308", true)]
    [InlineData("1e400", false)]
    [InlineData("123456789012345678901234567890", false)]
    [InlineData("86401", true)]
    [InlineData("-1", false)]
    [InlineData("0", true)]
    [InlineData("\"NaN\"", false)]
    [InlineData("NaN", true)]
    [InlineData("\"Infinity\"", false)]
    [InlineData("\"abc\"", false)]
    [InlineData("abc", true)]
    public void A_time_out_out_of_range_or_no_number_gives_30_s_and_a_log_line(string value, bool fromVariable)
    {
        string path = Path.Combine(_folder, AppSettings.FileName);
        File.WriteAllText(path, fromVariable ? "{}" : $"{{\"requestTimeOut\": {value}}}");
        var log = DiagnosticLog.InMemory();

        var settings = AppSettings.Read(path, v => fromVariable && v == AppSettings.RequestTimeOutVariable ? value : null, log);

        Assert.Equal(30.0, settings.RequestTimeOut);
        Assert.Contains(log.Lines, l => l.StartsWith("The request time-out", StringComparison.Ordinal) && l.EndsWith("30 s is used.", StringComparison.Ordinal));
    }

    [Theory]
    // file members | cap variable | cap read | log says
    [InlineData("", null, AppSettings.DefaultMaxAnswerBytes, null)]
    [InlineData("\"requestTimeOut\": 86400, \"maxAnswerBytes\": 1000", null, 1000, null)]
    [InlineData("\"maxAnswerBytes\": \"2048\"", null, 2048, null)]
    [InlineData("\"maxAnswerBytes\": 1000", "5000", 5000, null)]
    [InlineData("\"maxAnswerBytes\": 1073741824", null, AppSettings.MostMaxAnswerBytes, null)]
    [InlineData("\"maxAnswerBytes\": 1073741825", null, AppSettings.DefaultMaxAnswerBytes, "answer size cap")]
    [InlineData("\"maxAnswerBytes\": 0", null, AppSettings.DefaultMaxAnswerBytes, "answer size cap")]
    [InlineData("\"maxAnswerBytes\": -5", null, AppSettings.DefaultMaxAnswerBytes, "answer size cap")]
    [InlineData("\"maxAnswerBytes\": 4e6", null, AppSettings.DefaultMaxAnswerBytes, "answer size cap")]
    [InlineData("\"maxAnswerBytes\": 1.5", null, AppSettings.DefaultMaxAnswerBytes, "answer size cap")]
    [InlineData("", "99999999999999999999", AppSettings.DefaultMaxAnswerBytes, "answer size cap")]
    [InlineData("", "sporo", AppSettings.DefaultMaxAnswerBytes, "answer size cap")]
    public void The_answer_size_cap_comes_from_the_file_or_its_variable_and_anything_but_a_byte_count_gives_the_default(
        string members, string? cap, int bytes, string? logged)
    {
        string path = Path.Combine(_folder, AppSettings.FileName);
        File.WriteAllText(path, "{" + members + "}");
        var log = DiagnosticLog.InMemory();

        var settings = AppSettings.Read(path, v => v == AppSettings.MaxAnswerBytesVariable ? cap : null, log);

        Assert.Equal(bytes, settings.MaxAnswerBytes);
        if (logged == null) Assert.Empty(log.Lines);
        else Assert.Contains(log.Lines, l => l.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void The_addresses_login_and_password_come_from_their_variables_and_the_password_never_shows_in_the_text_form()
    {
        var variables = new Dictionary<string, string>
        {
            [AppSettings.ServiceAddressVariable] = "http://127.0.0.1:8080/script_legal_acts2.php",
            [AppSettings.ImageServiceAddressVariable] = "http://127.0.0.1:8081/",
            [AppSettings.DiagnosticLoginVariable] = "jan@example.org",
            [AppSettings.DiagnosticPasswordVariable] = "Tajne-Hasło",
        };
        var settings = AppSettings.Read(Path.Combine(_folder, "none.json"), v => variables.GetValueOrDefault(v), DiagnosticLog.InMemory());

        Assert.Equal(("http://127.0.0.1:8080/script_legal_acts2.php", "http://127.0.0.1:8081/", "jan@example.org", "Tajne-Hasło"),
            (settings.ServiceAddress, settings.ImageServiceAddress, settings.DiagnosticLogin, settings.DiagnosticPassword));
        Assert.DoesNotContain("Tajne", settings.ToString(), StringComparison.Ordinal);
        Assert.Contains("jan@example.org", settings.ToString(), StringComparison.Ordinal);
    }
}
