using System.Diagnostics;
using BuildingActs.Engine;

namespace BuildingActs.Tests.Service;

/// <summary>
/// A named pipe in place of each file the program keeps: opening one for reading or writing would
/// block until another program opened its other end, so the program would hang at its start. Each
/// store says so, carries on as without the file, and leaves the pipe where it is.
/// </summary>
[Collection(FavouritesCollection.Name)]
public sealed class NamedPipeStoreTests : IDisposable
{
    private static readonly string DataFolder = Path.GetDirectoryName(Favourites.filePath)!;
    private readonly string _elsewhere = Directory.CreateTempSubdirectory("buildingacts-pipes-").FullName;
    private readonly List<string> _pipes = new();

    public void Dispose()
    {
        foreach (var pipe in _pipes)
        {
            // A reader or writer stuck on the pipe (the fault itself) is let go by opening both ends.
            try { using (File.OpenHandle(pipe, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite)) { } }
            catch (IOException) { }
            File.Delete(pipe);
        }
        Directory.Delete(_elsewhere, recursive: true);
    }

    /// <summary>The files of the stores; each row uses its store as the program does at its start and later.</summary>
    public static TheoryData<string> Stores => new() { "diagnostics.log", "window.json", "settings.json", "favourites.json", "reader-positions.json" };

    [SkippableTheory]
    [MemberData(nameof(Stores))]
    public void A_named_pipe_in_place_of_a_store_is_reported_and_left_alone_without_blocking(string store)
    {
        Skip.If(OperatingSystem.IsWindows(), "Named pipes are not files on Windows.");
        var log = DiagnosticLog.InMemory();
        var shared = DiagnosticLog.Shared.Lines.Count;
        string path = Pipe(store is "favourites.json" or "reader-positions.json" ? DataFolder : _elsewhere, store);

        Promptly(() =>
        {
            switch (store)
            {
                case "diagnostics.log":
                    log.WriteToFileIn(_elsewhere, store);
                    log.Write("the first line");
                    log.Write("the second line");
                    Assert.Single(log.Lines, line => line.Contains("not a plain file"));
                    break;
                case "window.json":
                    Assert.Null(WindowPlacement.Load(path, log));
                    WindowPlacement.Save(path, new ScreenRect(10, 20, 600, 800), log);
                    Assert.Equal(2, log.Lines.Count(line => line.Contains("not a plain file")));
                    break;
                case "settings.json":
                    var settings = AppSettings.Read(path, _ => null, log);
                    Assert.Equal("", settings.PublisherName);
                    Assert.Single(log.Lines, line => line.Contains("No settings read") && line.Contains("not a plain file"));
                    break;
                case "favourites.json":
                    Assert.Throws<NotPlainFileException>(() => Favourites.Get());
                    Assert.Throws<NotPlainFileException>(() => Favourites.Add("1. Ustawa", "dokumenty/1.pdf"));
                    break;
                case "reader-positions.json":
                    Assert.Null(ReaderPositions.Load("dokumenty/1.pdf"));
                    ReaderPositions.Save("dokumenty/1.pdf", new ReaderPosition(3, 1));
                    Assert.Equal(2, DiagnosticLog.Shared.Lines.Skip(shared).Count(line => line.Contains("not a plain file")));
                    break;
            }
        });

        Assert.True(IsPipe(path), "the pipe was replaced");
        Assert.Equal([path], Directory.EnumerateFiles(Path.GetDirectoryName(path)!, store + "*").Where(f => !f.EndsWith(".lock")));
    }

    [SkippableFact]
    public void An_empty_plain_file_is_still_a_plain_file()
    {
        Skip.If(OperatingSystem.IsWindows(), "Named pipes are not files on Windows.");
        var empty = Path.Combine(_elsewhere, "empty.json");
        File.WriteAllBytes(empty, []);
        Assert.Equal(FileKind.Plain, PlainFile.KindOf(empty));
        Assert.Equal([], PlainFile.Read(empty)!);
        Assert.Equal(FileKind.NotPlain, PlainFile.KindOf(_elsewhere));
        Assert.Equal(FileKind.Missing, PlainFile.KindOf(Path.Combine(_elsewhere, "none.json")));
        Assert.Null(PlainFile.Read(Path.Combine(_elsewhere, "none.json")));
    }

    private string Pipe(string folder, string name)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        if (File.Exists(path)) File.Delete(path);
        using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!)
            mkfifo.WaitForExit();
        Assert.True(IsPipe(path), $"mkfifo {path} failed");
        _pipes.Add(path);
        return path;
    }

    private static bool IsPipe(string path) => PlainFile.KindOf(path) == FileKind.NotPlain && File.Exists(path);

    /// <summary>Runs the store's steps with a wall-clock deadline: a blocked open never returns.</summary>
    private static void Promptly(Action steps)
    {
        var run = Task.Run(steps);
        Assert.True(run.Wait(TimeSpan.FromSeconds(60)), "a store blocked on the pipe");
        run.GetAwaiter().GetResult();
    }
}
