using System.Diagnostics;
using BuildingActs.Engine;

namespace Engine.Tests.Platform;

public sealed class RealPathTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("realpath").FullName;

    public RealPathTests()
    {
        // a/b/file, and links of every shape around them.
        Directory.CreateDirectory(At("a/b"));
        File.WriteAllText(At("a/b/file"), "x");
        Directory.CreateSymbolicLink(At("toB"), "a/b");                    // relative folder link
        Directory.CreateSymbolicLink(At("a/up"), "..");                    // back up to the root
        File.CreateSymbolicLink(At("a/b/fileLink"), "../../toB/file");     // through another link
        File.CreateSymbolicLink(At("chain"), At("a/b/fileLink"));          // absolute, to a link
        Directory.CreateSymbolicLink(At("a/b/out"), Path.GetTempPath());  // outside the root
        File.CreateSymbolicLink(At("loop1"), "loop2");
        File.CreateSymbolicLink(At("loop2"), "loop1");
        File.CreateSymbolicLink(At("dangling"), "a/nothing/here");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string At(string relative) => Path.Combine(_root, relative);

    public static TheoryData<string> Paths =>
    [
        "a/b/file", "toB/file", "a/up/toB/file", "a/b/fileLink", "chain", "a/up/a/up/chain",
        "toB/out", "toB/../b/file", "missing/tail", "missing/../toB/file", "toB/missing/tail", "dangling", "dangling/more", "",
    ];

    /// <summary>The file system's own answer: coreutils realpath, missing parts allowed.</summary>
    private static string Oracle(string path)
    {
        using var realpath = Process.Start(new ProcessStartInfo("realpath", ["-m", path]) { RedirectStandardOutput = true })!;
        string answer = realpath.StandardOutput.ReadToEnd().TrimEnd('\n');
        realpath.WaitForExit();
        return answer;
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Resolves_every_link_along_the_path_as_the_file_system_does(string relative)
    {
        var path = At(relative);
        Assert.Equal(Oracle(path), RealPath.Resolve(path));
    }

    [Fact]
    public void A_loop_of_links_resolves_to_nothing()
    {
        Assert.Null(RealPath.Resolve(At("loop1")));
        Assert.Null(RealPath.Within(_root, At("loop1/x")));
    }

    [Theory]
    [InlineData("/srv/lib", "/srv/lib", true)]
    [InlineData("/srv/lib/", "/srv/lib/a", true)]
    [InlineData("/srv/lib", "/srv/lib/a/b", true)]
    [InlineData("/srv/lib", "/srv/library/a", false)]
    [InlineData("/srv/lib", "/srv", false)]
    [InlineData("/", "/srv", true)]
    public void Within_means_the_folder_or_below_it_never_a_sibling_sharing_its_name(string folder, string path, bool within) =>
        Assert.Equal(within, RealPath.IsWithin(folder, path));

    [Theory]
    [InlineData("", "a/b/file", true)]
    [InlineData("", "missing/tail", true)]
    [InlineData("toB", "toB/file", true)]            // the folder itself a link: below it, none
    [InlineData("", "toB/file", false)]
    [InlineData("", "a/up/toB/file", false)]
    [InlineData("", "a/b/fileLink", false)]
    [InlineData("", "chain", false)]
    [InlineData("", "a/b/out/x", false)]
    [InlineData("", "a/b/../b/file", false)]        // not normalised: not taken on trust
    [InlineData("a", "a/b", true)]
    [InlineData("a/b", "a/b", false)]                // the folder itself is not below it
    [InlineData("a", "ab/file", false)]              // a sibling sharing its name
    public void A_path_with_no_link_below_its_folder_is_known_inside_without_resolving(string folder, string relative, bool noLink)
    {
        string root = folder.Length == 0 ? _root : At(folder), path = At(relative);
        Assert.Equal(noLink, RealPath.HasNoLinkBelow(root, path));
        if (noLink) Assert.True(RealPath.IsWithin(Oracle(root), Oracle(path)));
    }

    [Fact]
    public void The_diagnostic_log_file_is_not_written_through_a_link_out_of_its_folder()
    {
        var data = At("data");
        Directory.CreateDirectory(data);
        var outside = At("a/b/file");
        File.CreateSymbolicLink(Path.Combine(data, "diagnostics.log"), outside);
        var log = new DiagnosticLog(false, null);

        log.WriteToFileIn(data, "diagnostics.log");
        log.Write("first");
        log.Write("second");
        Assert.Equal("x", File.ReadAllText(outside));
        Assert.Single(log.Lines, l => l.Contains("refused") && l.Contains("diagnostics.log"));

        // Once the link is gone the file is written again, in the folder.
        File.Delete(Path.Combine(data, "diagnostics.log"));
        log.Write("third");
        Assert.EndsWith("third\n", File.ReadAllText(Path.Combine(data, "diagnostics.log")));
    }
}
