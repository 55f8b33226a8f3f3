using System.Diagnostics;

namespace BuildingActs.Tests.Service;

/// <summary>
/// The FavouritesProcess helper running beside the tests on a given data folder, as a second window
/// of the reader would. Waits are wall-clock deadlines, generous enough for a loaded machine.
/// </summary>
internal sealed class SecondProcess : IDisposable
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);
    private readonly Process _process;

    private SecondProcess(Process process) => _process = process;

    public static SecondProcess Start(string dataFolder, params string[] arguments)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "FavouritesProcess.dll"));
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        info.Environment[AppEnvironment.DataVariable] = dataFolder;
        var process = Process.Start(info)!;
        // Drained as it comes, so a chatty failure never blocks the helper on a full pipe.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return new SecondProcess(process);
    }

    /// <summary>Runs the helper to its end and gives its exit code and first output line.</summary>
    public static (int ExitCode, string Output) Run(string dataFolder, params string[] arguments)
    {
        using var process = Start(dataFolder, arguments);
        process._process.StandardInput.Close();
        var output = process._process.StandardOutput.ReadToEndAsync().WaitAsync(Deadline).GetAwaiter().GetResult();
        return (process.WaitForExit(), output.Trim());
    }

    public string ReadLine() =>
        _process.StandardOutput.ReadLineAsync().WaitAsync(Deadline).GetAwaiter().GetResult()
        ?? throw new InvalidOperationException("The helper ended without answering.");

    public void Send(string line)
    {
        _process.StandardInput.WriteLine(line);
        _process.StandardInput.Flush();
    }

    public void CloseInput() => _process.StandardInput.Close();

    public int WaitForExit()
    {
        if (!_process.WaitForExit(Deadline)) throw new TimeoutException("The helper did not end in time.");
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }

    /// <summary>The dotnet host running these tests, so the helper runs on the same runtime.</summary>
    private static string DotnetHost()
    {
        var current = Environment.ProcessPath;
        if (current != null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
    }
}
