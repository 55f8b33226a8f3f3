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
