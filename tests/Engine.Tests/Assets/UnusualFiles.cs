using System.Diagnostics;

namespace Engine.Tests.Assets;

/// <summary>Files that are not plain files, and files too big to write, made for a test.</summary>
internal static class UnusualFiles
{
    /// <summary>A named pipe nobody writes to: opening it for reading blocks until someone does.</summary>
    public static void Fifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.True(mkfifo.ExitCode == 0 && File.Exists(path), $"mkfifo {path} failed");
    }

    /// <summary>A sparse file: it reports its length but takes no disk.</summary>
    public static void Sparse(string path, long length)
    {
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
        file.SetLength(length);
    }

    /// <summary>Runs a read that must not block, with a wall-clock deadline.</summary>
    public static T Promptly<T>(Func<T> read)
    {
        var task = Task.Run(read);
        Assert.True(task.Wait(TimeSpan.FromSeconds(60)), "the read blocked");
        return task.Result;
    }
}
