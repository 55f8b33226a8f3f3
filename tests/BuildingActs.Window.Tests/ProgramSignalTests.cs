using System.Diagnostics;
using System.Text;
using BuildingActs.Engine.Raylib.Tests;

namespace BuildingActs.Window.Tests;

/// <summary>
/// The program itself, as a user's session runs it, in a process of its own on the tests' display:
/// asked to end by SIGTERM once its main screen shows, it closes its window as the close button
/// does, keeps the window's place and ends with 0. Named pipes in place of its log and its window
/// place neither hold up its start nor are replaced.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ProgramSignalTests(VirtualDisplay display)
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);

    [SkippableTheory]
    [InlineData("plain files")]
    [InlineData("named pipes in place of its log and window place")]
    public void SIGTERM_ends_the_program_through_its_close_and_keeps_the_window_place(string dataFolder)
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var data = Directory.CreateTempSubdirectory("buildingacts-signal-").FullName;
        bool pipes = dataFolder != "plain files";
        string log = Path.Combine(data, "diagnostics.log"), place = Path.Combine(data, "window.json");
        if (pipes)
        {
            Fifo(log);
            Fifo(place);
        }
        var errors = new StringBuilder();
        using var program = Start(data, errors);
        try
        {
            // The full-text index is made once the main screen shows: the frame loop runs.
            var shown = DateTime.UtcNow + Deadline;
            while (!File.Exists(Path.Combine(data, "fulltext.db")) && !program.HasExited && DateTime.UtcNow < shown) Thread.Sleep(20);
            Assert.False(program.HasExited, $"the program ended before its main screen showed: {errors}");
            Assert.True(File.Exists(Path.Combine(data, "fulltext.db")), $"the main screen did not show within {Deadline.TotalSeconds} s: {errors}");

            using (var kill = Process.Start(new ProcessStartInfo("kill", ["-TERM", program.Id.ToString()]) { UseShellExecute = false })!)
                kill.WaitForExit();
            Assert.True(program.WaitForExit(Deadline), "the program did not end after SIGTERM");
            program.WaitForExit(); // the output read to its end
            Assert.Equal(0, program.ExitCode);

            if (pipes)
            {
                Assert.True(IsFifo(log) && IsFifo(place), "a pipe was replaced");
                Assert.Contains("not a plain file", errors.ToString());
            }
            else
            {
                Assert.Contains("\"Width\"", File.ReadAllText(place));
            }
        }
        finally
        {
            if (!program.HasExited) program.Kill(entireProcessTree: true);
            foreach (var pipe in new[] { log, place })
                if (IsFifo(pipe)) File.Delete(pipe);
            Directory.Delete(data, recursive: true);
        }
    }

    private static Process Start(string dataFolder, StringBuilder errors)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "BuildingActs.dll"));
        info.Environment[AppEnvironment.DataVariable] = dataFolder;
        // Not a check run: those keep no window place. Other window tests of this process set them.
        info.Environment.Remove(AppEnvironment.FramesVariable);
        info.Environment.Remove(AppEnvironment.ScreenshotVariable);
        var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static void Fifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.True(IsFifo(path), $"mkfifo {path} failed");
    }

    private static bool IsFifo(string path) => File.Exists(path) && Engine.PlainFile.KindOf(path) == Engine.FileKind.NotPlain;

    /// <summary>The dotnet host running these tests, so the program runs on the same runtime.</summary>
    private static string DotnetHost()
    {
        var current = Environment.ProcessPath;
        if (current != null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
    }
}
