using System.Diagnostics;

namespace BuildingActs.Engine.Raylib.Tests;

/// <summary>
/// An Xvfb server on a display number it picks itself. It holds a client connection, and the
/// server ends when its last client goes, so even a crashed test run leaves no server behind.
/// </summary>
internal sealed class XvfbServer : IDisposable
{
    private readonly Process _process;
    private readonly XConnection _connection;

    private XvfbServer(Process process, string name, XConnection connection)
    {
        _process = process;
        Name = name;
        _connection = connection;
    }

    public string Name { get; }

    /// <summary>A running server, or null with the reason it could not be had.</summary>
    public static XvfbServer? Start(out string? problem, params string[] options)
    {
        problem = null;
        if (FindOnPath("Xvfb") is not { } xvfb)
        {
            problem = "No display: DISPLAY is unset and Xvfb is not installed (apt-get install xvfb).";
            return null;
        }
        // -displayfd 1: the server takes the first free display number and writes it to standard output.
        var info = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-terminate", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }.Concat(options))
            info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { }; // drained so the server never blocks on a full pipe
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(60)) && int.TryParse(line.Result, out int number)
            && XConnection.Open(":" + number) is { } connection)
            return new XvfbServer(process, ":" + number, connection);
        problem = "No display: Xvfb did not start within 20 seconds.";
        Stop(process);
        return null;
    }

    public void Dispose()
    {
        _connection.Dispose();
        Stop(_process);
    }

    private static void Stop(Process process)
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit(5000);
        process.Dispose();
    }

    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program)).FirstOrDefault(File.Exists);
}
