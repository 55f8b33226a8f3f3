using System.Diagnostics;

namespace BuildingActs.Engine.Raylib.Tests;

public sealed class ServicesTests
{
    [Theory]
    [InlineData("https://isap.sejm.gov.pl/isap.nsf/home.xsp", "https://isap.sejm.gov.pl/isap.nsf/home.xsp")]
    [InlineData("HTTP://example.pl/a b", "http://example.pl/a%20b")]
    [InlineData("mailto:biuro@example.pl?subject=Zapytanie", "mailto:biuro@example.pl?subject=Zapytanie")]
    [InlineData("https://example.pl/;rm -rf ~;$(reboot)", "https://example.pl/;rm%20-rf%20~;$(reboot)")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("ftp://example.pl/plik", null)]
    [InlineData("http:///no-host", null)]
    [InlineData("-h", null)]
    [InlineData("", null)]
    public void OnlyWebAndMailAddressesReachTheOpenerAsOneArgument(string url, string? argument)
    {
        var linux = UrlOpener.StartInfo(url, Desktop.Linux);
        var mac = UrlOpener.StartInfo(url, Desktop.MacOS);
        var windows = UrlOpener.StartInfo(url, Desktop.Windows);
        if (argument == null)
        {
            Assert.All(new[] { linux, mac, windows }, Assert.Null);
            return;
        }
        Assert.Equal(("xdg-open", false, argument), (linux!.FileName, linux.UseShellExecute, linux.ArgumentList.Single()));
        Assert.Equal(("open", false, argument), (mac!.FileName, mac.UseShellExecute, mac.ArgumentList.Single()));
        Assert.Equal((argument, true, 0), (windows!.FileName, windows.UseShellExecute, windows.ArgumentList.Count));
    }

    [Fact]
    public void ARefusedAddressIsLoggedAndNothingStarts()
    {
        var log = DiagnosticLog.InMemory();
        var started = new List<ProcessStartInfo>();
        var services = new RaylibApplicationServices(log, started.Add);

        services.OpenUrl("file:///etc/shadow");
        services.OpenUrl("https://example.pl/");

        Assert.Equal(["https://example.pl/"], started.Select(s => s.ArgumentList.Single()));
        Assert.Equal(["Refused to open \"file:///etc/shadow\": only http, https and mailto addresses are opened."], log.Lines);
    }

    [Fact]
    public void AnOpenerThatCannotBeStartedIsLoggedNotThrown()
    {
        var log = DiagnosticLog.InMemory();
        var services = new RaylibApplicationServices(log, _ => throw new System.ComponentModel.Win32Exception(2, "No such file"));

        services.OpenUrl("https://example.pl/");

        Assert.Equal(["Could not open \"https://example.pl/\": No such file"], log.Lines);
    }
}
