using System.Diagnostics;

namespace BuildingActs.Engine.Raylib;

internal enum Desktop { Linux, MacOS, Windows }

/// <summary>
/// How an address is handed to the desktop's opener: only web and mail addresses, always as one
/// argument of a program (never through a shell), so an address cannot run anything.
/// </summary>
internal static class UrlOpener
{
    public static Desktop Current =>
        OperatingSystem.IsWindows() ? Desktop.Windows : OperatingSystem.IsMacOS() ? Desktop.MacOS : Desktop.Linux;

    /// <summary>What to start to open the address, or null when it is refused.</summary>
    public static ProcessStartInfo? StartInfo(string url, Desktop desktop)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        bool web = uri.Scheme is "http" or "https" && !string.IsNullOrEmpty(uri.Host);
        if (!web && uri.Scheme != "mailto") return null;

        string address = uri.AbsoluteUri;
        // The Windows shell opens the scheme's registered handler; the scheme was checked above.
        if (desktop == Desktop.Windows) return new ProcessStartInfo(address) { UseShellExecute = true };
        var info = new ProcessStartInfo(desktop == Desktop.MacOS ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(address);
        return info;
    }
}
