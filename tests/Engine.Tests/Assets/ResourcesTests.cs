using BuildingActs.Engine;

namespace Engine.Tests.Assets;

public class ResourcesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("resources").FullName;
    private readonly string _library;
    private readonly string _outside;
    private readonly DiagnosticLog _log = DiagnosticLog.InMemory();

    public ResourcesTests()
    {
        _library = Path.Combine(_root, "lib");
        Directory.CreateDirectory(Path.Combine(_library, "dokumenty"));
        File.WriteAllText(Path.Combine(_library, "dokumenty.xml"), "<root/>");
        File.WriteAllBytes(Path.Combine(_library, "dokumenty", "12.pdf"), [1, 2, 3]);
        _outside = Path.Combine(_root, "secret");
        Directory.CreateDirectory(_outside);
        File.WriteAllText(Path.Combine(_outside, "secret.xml"), "<secret/>");
        File.WriteAllBytes(Path.Combine(_outside, "secret.pdf"), [6, 6, 6]);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private Resources Library() => new(_library, _log);

    private string InLibrary(string path) => Path.Combine(_library, path);

    [Fact]
    public void Loads_text_and_bytes_by_path_without_extension()
    {
        var resources = Library();
        Assert.Equal("<root/>", resources.LoadText("dokumenty"));
        Assert.Equal(new byte[] { 1, 2, 3 }, resources.LoadBytes("dokumenty/12"));
        Assert.Null(resources.LoadBytes("dokumenty/13"));
        Assert.Equal(AssetProblem.Missing, resources.ReadBytes("dokumenty/13").Problem);
    }

    [Theory]
    [InlineData("../secret/secret")]
    [InlineData("dokumenty/../../secret/secret")]
    [InlineData("/etc/passwd")]
    [InlineData("dokumenty\\..\\..\\secret\\secret")]
    [InlineData("")]
    public void A_path_that_would_leave_the_resources_folder_is_refused(string path)
    {
        var resources = Library();
        Assert.Null(resources.LoadText(path));
        Assert.Equal(AssetProblem.Refused, resources.ReadBytes(path).Problem);
        Assert.Contains(_log.Lines, l => l.Contains("refused"));
    }

    [Theory]
    [InlineData("file link", "dokumenty/7", "dokumenty/7.pdf", "secret/secret.pdf")]
    [InlineData("folder link", "zdjecia/secret", "zdjecia", "secret")]
    [InlineData("relative file link", "dokumenty/8", "dokumenty/8.pdf", "../../secret/secret.pdf")]
    [InlineData("link to a link out", "dokumenty/9", "dokumenty/9.pdf", "12.pdf -> ../../secret/secret.pdf")]
    public void A_link_that_leads_out_of_the_library_is_refused(string kind, string path, string link, string target)
    {
        if (target.Split(" -> ") is [var first, var second])
        {
            // 12.pdf is replaced by a link out, and the act links to 12.pdf within the folder.
            File.Delete(InLibrary("dokumenty/12.pdf"));
            File.CreateSymbolicLink(InLibrary("dokumenty/12.pdf"), second);
            target = first;
        }
        else if (!target.StartsWith("..")) target = Path.Combine(_root, target);
        if (kind == "folder link") Directory.CreateSymbolicLink(InLibrary(link), target);
        else File.CreateSymbolicLink(InLibrary(link), target);

        var resources = Library();
        var read = resources.ReadBytes(path);
        Assert.Equal(AssetProblem.Refused, read.Problem);
        Assert.Null(read.Bytes);
        Assert.Null(resources.LoadText(path));
        Assert.Null(resources.FilePath(path + ".pdf"));
        Assert.Contains(_log.Lines, l => l.Contains("refused") && l.Contains(path));
    }

    [Fact]
    public void Links_that_stay_inside_the_library_are_followed_and_a_library_reached_by_a_link_works()
    {
        File.CreateSymbolicLink(InLibrary("dokumenty/12a.pdf"), "12.pdf");
        Directory.CreateSymbolicLink(InLibrary("akty"), InLibrary("dokumenty"));
        var alias = Path.Combine(_root, "alias");
        Directory.CreateSymbolicLink(alias, _library);

        foreach (var resources in new[] { Library(), new Resources(alias, _log) })
        {
            Assert.Equal(new byte[] { 1, 2, 3 }, resources.LoadBytes("dokumenty/12"));
            Assert.Equal(new byte[] { 1, 2, 3 }, resources.LoadBytes("dokumenty/12a"));
            Assert.Equal(new byte[] { 1, 2, 3 }, resources.LoadBytes("akty/12"));
        }
        Assert.DoesNotContain(_log.Lines, l => l.Contains("refused"));
    }

    [Fact]
    public void A_named_pipe_an_oversized_file_and_a_folder_are_refused_without_reading_them()
    {
        UnusualFiles.Fifo(InLibrary("dokumenty/20.pdf"));
        UnusualFiles.Fifo(InLibrary("dokumenty.txt"));
        File.Delete(InLibrary("dokumenty.xml"));
        UnusualFiles.Sparse(InLibrary("dokumenty/21.pdf"), Resources.MaxDocumentBytes + 1);
        UnusualFiles.Sparse(InLibrary("dokumenty/22.pdf"), 3L << 30);
        Directory.CreateDirectory(InLibrary("dokumenty/23.pdf"));
        File.WriteAllBytes(InLibrary("dokumenty/24.pdf"), []);
        var resources = Library();

        Assert.Equal(AssetProblem.NotRegularFile, UnusualFiles.Promptly(() => resources.ReadBytes("dokumenty/20")).Problem);
        Assert.Null(UnusualFiles.Promptly(() => resources.LoadText("dokumenty")));
        Assert.Equal(AssetProblem.TooLarge, resources.ReadBytes("dokumenty/21").Problem);
        Assert.Equal(AssetProblem.TooLarge, resources.ReadBytes("dokumenty/22").Problem);
        Assert.Equal(AssetProblem.Missing, resources.ReadBytes("dokumenty/23").Problem);
        Assert.Equal(AssetProblem.NotRegularFile, resources.ReadBytes("dokumenty/24").Problem);
        // Just under its own limit, a file is read in full.
        UnusualFiles.Sparse(InLibrary("dokumenty/25.pdf"), 5 << 20);
        Assert.Equal(5 << 20, resources.ReadBytes("dokumenty/25", maxBytes: 5 << 20).Bytes!.Length);
        Assert.Equal(AssetProblem.TooLarge, resources.ReadBytes("dokumenty/25", maxBytes: (5 << 20) - 1).Problem);
        Assert.Contains(_log.Lines, l => l.Contains("dokumenty/20") && l.Contains("not a regular file"));
        Assert.Contains(_log.Lines, l => l.Contains("dokumenty/22") && l.Contains("larger than"));
    }

    [Fact]
    public void A_read_cancelled_on_the_way_stops()
    {
        UnusualFiles.Sparse(InLibrary("dokumenty/30.pdf"), 64 << 20);
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        Assert.Throws<OperationCanceledException>(() => Library().ReadBytes("dokumenty/30", token: cancel.Token));
    }
}
