using System.Text;
using System.Text.Json;
using BuildingActs.Engine;

namespace BuildingActs.Tests.Service;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FavouritesCollection
{
    /// <summary>The store has one file per process, so its tests run one at a time.</summary>
    public const string Name = "Favourites file";
}

[Collection(FavouritesCollection.Name)]
public sealed class FavouritesTests : IDisposable
{
    private static readonly string Folder = Path.GetDirectoryName(Favourites.filePath)!;
    private static readonly string FileName = Path.GetFileName(Favourites.filePath);

    private static readonly Dictionary<string, (string Name, string Path)> Pairs = new()
    {
        ["A"] = ("1. Ustawa Prawo budowlane", "dokumenty/1.pdf"),
        ["B"] = ("2. Rozporządzenie w sprawie warunków technicznych", "dokumenty/2.pdf"),
        ["C"] = ("12a. Zażółć gęślą jaźń", "dokumenty/12a.pdf"),
        ["A-name"] = ("1. Ustawa Prawo budowlane", "dokumenty/9.pdf"), // A's name, another path
        ["A-path"] = ("1. Inna nazwa", "dokumenty/1.pdf"),             // A's path, another name
    };

    public FavouritesTests() => DeleteStoreFiles();

    public void Dispose()
    {
        Favourites.WriteInterceptor = null;
        DeleteStoreFiles();
    }

    private static void DeleteStoreFiles()
    {
        foreach (var file in Directory.EnumerateFiles(Folder, FileName + "*")) File.Delete(file);
    }

    private static string Stored(IEnumerable<FavouriteDocument> list) =>
        string.Join(" ", list.Select(favourite => Pairs.Single(pair => pair.Value == (favourite.name, favourite.path)).Key));

    private static void Run(string script)
    {
        foreach (var step in script.Split(' '))
        {
            var (name, path) = Pairs[step[1..]];
            if (step[0] == '+') Favourites.Add(name, path);
            else Favourites.Remove(name, path);
        }
    }

    /// <summary>The store's files beside the favourites, without the lock files that stay once made.</summary>
    private static IEnumerable<string> StoreFiles() =>
        Directory.EnumerateFiles(Folder, FileName + "*").Where(file => !file.EndsWith(".lock"));

    private static IEnumerable<string> Backups() => Directory.EnumerateFiles(Folder, FileName + ".unreadable-*");

    private static int LogCount() => DiagnosticLog.Shared.Lines.Count;

    private static IEnumerable<string> LinesSince(int count) => DiagnosticLog.Shared.Lines.Skip(count);

    [Fact]
    public void A_fresh_installation_reads_an_empty_list_and_creates_no_file()
    {
        Assert.Empty(Favourites.Get());
        Favourites.Remove(Pairs["A"].Name, Pairs["A"].Path);
        Assert.Empty(Favourites.Get());
        Assert.Empty(Directory.EnumerateFiles(Folder, FileName + "*"));
    }

    [Theory]
    [InlineData("+A", "A")]
    [InlineData("+A +B +C", "A B C")]
    [InlineData("+A +A", "A A")]
    [InlineData("+A +B +A -A", "B A")]
    [InlineData("+A -C", "A")]
    [InlineData("+A -A-path -A-name", "A")]
    [InlineData("+A +B -A +A", "B A")]
    [InlineData("+A -A", "")]
    [InlineData("+A +B -B -A +C", "C")]
    public void Add_appends_and_Remove_takes_out_the_first_equal_pair(string script, string expected)
    {
        Run(script);
        Assert.Equal(expected, Stored(Favourites.Get()));
    }

    [Fact]
    public void Get_hands_out_a_list_of_its_own()
    {
        Run("+A");
        Favourites.Get().Clear();
        Assert.Equal("A", Stored(Favourites.Get()));
    }

    [Fact]
    public void The_file_is_indented_UTF8_without_BOM_with_name_before_path()
    {
        Run("+C +B");
        var bytes = File.ReadAllBytes(Favourites.filePath);
        Assert.False(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble), "no byte-order mark");
        var text = Encoding.UTF8.GetString(bytes);
        // Polish letters are written as they are, not escaped.
        Assert.Contains("Zażółć gęślą jaźń", text);
        Assert.Contains("warunków", text);
        Assert.DoesNotContain("\\u", text);
        Assert.Contains('\n', text);
        Assert.Contains("\n    ", text);

        using var json = JsonDocument.Parse(bytes);
        var top = json.RootElement.EnumerateObject().ToList();
        Assert.Equal(["list"], top.Select(property => property.Name));
        var entries = top[0].Value.EnumerateArray().ToList();
        Assert.Equal(2, entries.Count);
        foreach (var entry in entries)
            Assert.Equal(["name", "path"], entry.EnumerateObject().Select(property => property.Name));
        Assert.Equal(Pairs["C"].Name, entries[0].GetProperty("name").GetString());
        Assert.Equal(Pairs["C"].Path, entries[0].GetProperty("path").GetString());
    }

    [Fact]
    public void Removing_the_last_favourite_leaves_an_empty_list_array()
    {
        Run("+A -A");
        using var json = JsonDocument.Parse(File.ReadAllText(Favourites.filePath));
        Assert.Equal(JsonValueKind.Array, json.RootElement.GetProperty("list").ValueKind);
        Assert.Equal(0, json.RootElement.GetProperty("list").GetArrayLength());
        Assert.Empty(Favourites.Get());
    }

    [Fact]
    public void Removing_a_pair_that_is_not_stored_rewrites_the_file_keeping_members_the_store_does_not_know()
    {
        // Compact, with a BOM and members of a newer version, as another tool might have written it.
        var (name, path) = Pairs["A"];
        File.WriteAllText(Favourites.filePath,
            $$$"""{"version":2,"list":[{"name":"{{{name}}}","path":"{{{path}}}","page":14,"note":{"text":"art. 5"}}],"sorted":true}""",
            new UTF8Encoding(true));
        Assert.Equal([new FavouriteDocument(name, path)], Favourites.Get());

        Run("-B");
        var rewritten = File.ReadAllText(Favourites.filePath);
        Assert.Contains("\n", rewritten);
        Run("+C");

        using var json = JsonDocument.Parse(File.ReadAllText(Favourites.filePath));
        var root = json.RootElement;
        Assert.Equal(["list", "version", "sorted"], root.EnumerateObject().Select(property => property.Name));
        Assert.Equal(2, root.GetProperty("version").GetInt32());
        Assert.True(root.GetProperty("sorted").GetBoolean());
        var entries = root.GetProperty("list").EnumerateArray().ToList();
        Assert.Equal(["name", "path", "page", "note"], entries[0].EnumerateObject().Select(property => property.Name));
        Assert.Equal(14, entries[0].GetProperty("page").GetInt32());
        Assert.Equal("art. 5", entries[0].GetProperty("note").GetProperty("text").GetString());
        Assert.Equal(["name", "path"], entries[1].EnumerateObject().Select(property => property.Name));
        Assert.Equal("A C", Stored(Favourites.Get()));

        // The entry with extra members is still the pair it holds.
        Run("-A");
        Assert.Equal("C", Stored(Favourites.Get()));
    }

    /// <summary>Passes the first bytes through, then fails as a disk or a killed process would.</summary>
    private sealed class FailingStream(Stream inner, int bytesBeforeFailure) : Stream
    {
        private int _left = bytesBeforeFailure;

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            var passed = Math.Min(_left, buffer.Length);
            inner.Write(buffer[..passed]);
            _left -= passed;
            if (passed < buffer.Length)
            {
                inner.Flush();
                throw new IOException("Simulated crash in the middle of a write.");
            }
        }

        public override void Flush() => inner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    public void A_write_that_dies_half_way_leaves_the_previous_file_whole(int bytesBeforeFailure)
    {
        Run("+A +B");
        var before = File.ReadAllBytes(Favourites.filePath);

        Favourites.WriteInterceptor = stream => new FailingStream(stream, bytesBeforeFailure);
        Assert.Throws<IOException>(() => Run("+C"));
        Assert.Throws<IOException>(() => Run("-A"));
        Favourites.WriteInterceptor = null;

        Assert.Equal(before, File.ReadAllBytes(Favourites.filePath));
        Assert.Equal("A B", Stored(Favourites.Get()));
        // The failed write took its temporary file away with it.
        Assert.Equal([Favourites.filePath], StoreFiles());

        // A temporary file left by a killed process is swept by the next change.
        File.WriteAllBytes(Favourites.filePath + ".tmp-0123456789abcdef", before[..bytesBeforeFailure]);
        Run("+C");
        Assert.Equal("A B C", Stored(Favourites.Get()));
        Assert.Equal([Favourites.filePath], StoreFiles());
    }

    public static TheoryData<byte[]> UnreadableFiles => new()
    {
        Encoding.UTF8.GetBytes("not JSON at all"),
        Encoding.UTF8.GetBytes("""{"list": [{"name": "1. Ustawa", "path": "dokumenty/1.pdf"}"""), // cut short
        Encoding.UTF8.GetBytes("[]"),
        Encoding.UTF8.GetBytes("null"),
        Encoding.UTF8.GetBytes("{}"),
        Encoding.UTF8.GetBytes("""{"list": null}"""),
        Encoding.UTF8.GetBytes("""{"list": {}}"""),
        Encoding.UTF8.GetBytes("""{"list": [1, 2]}"""),
        Encoding.UTF8.GetBytes("""{"list": [{"name": 5, "path": "dokumenty/1.pdf"}]}"""),
        Array.Empty<byte>(),
        // Bytes that are not UTF-8 inside a string.
        Encoding.UTF8.GetBytes("{\"list\": [{\"name\": \"1. Ustawa")
            .Concat(new byte[] { 0xFF, 0xFE }).Concat(Encoding.UTF8.GetBytes("\", \"path\": \"p\"}]}")).ToArray(),
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_never_overwritten_and_Add_moves_it_to_a_backup(byte[] contents)
    {
        File.WriteAllBytes(Favourites.filePath, contents);
        var logged = LogCount();

        Assert.Empty(Favourites.Get());
        Run("-A");
        Assert.Equal(contents, File.ReadAllBytes(Favourites.filePath));
        Assert.Contains(LinesSince(logged), line => line.Contains("cannot be read") && line.Contains(Favourites.filePath));

        logged = LogCount();
        Run("+B");

        var backup = Assert.Single(Backups());
        Assert.Equal(contents, File.ReadAllBytes(backup));
        Assert.Contains(LinesSince(logged), line => line.Contains(backup));
        Assert.Equal("B", Stored(Favourites.Get()));
    }

    [Fact]
    public void A_second_backup_never_replaces_the_first()
    {
        File.WriteAllText(Favourites.filePath, "first");
        Run("+A");
        File.WriteAllText(Favourites.filePath, "second");
        Run("+B");

        var backups = Backups().Select(File.ReadAllText).Order();
        Assert.Equal(["first", "second"], backups);
        Assert.Equal("B", Stored(Favourites.Get()));
    }

    [Fact]
    public void Entries_without_a_name_or_a_path_are_skipped_with_one_log_line()
    {
        var (name, path) = Pairs["A"];
        File.WriteAllText(Favourites.filePath, $$"""
            {"list": [{"name": "{{name}}", "path": null}, {"name": "{{name}}", "path": "{{path}}"}, {"path": "{{path}}"}, null, {}]}
            """);
        var logged = LogCount();

        Assert.Equal("A", Stored(Favourites.Get()));
        Assert.Single(LinesSince(logged), line => line.Contains("skipped 4 entries"));

        // The next change writes back only the usable entries.
        Run("+B");
        Assert.Equal("A B", Stored(Favourites.Get()));
        Assert.DoesNotContain("null", File.ReadAllText(Favourites.filePath));
    }

    [Fact]
    public void A_file_another_process_holds_locked_is_left_intact_and_the_change_fails()
    {
        Run("+A +B");
        var before = File.ReadAllBytes(Favourites.filePath);

        using (var holder = SecondProcess.Start(Folder, "hold"))
        {
            Assert.Equal("locked", holder.ReadLine());
            Assert.ThrowsAny<IOException>(() => Run("+C"));
            Assert.ThrowsAny<IOException>(() => Run("-A"));
            Assert.ThrowsAny<IOException>(() => Favourites.Get());
            holder.CloseInput();
            Assert.Equal(0, holder.WaitForExit());
        }

        Assert.Equal(before, File.ReadAllBytes(Favourites.filePath));
        Assert.Empty(Backups());
        Assert.Equal([Favourites.filePath], StoreFiles());
        Run("+C");
        Assert.Equal("A B C", Stored(Favourites.Get()));
    }

    [Fact]
    public void Two_processes_making_300_changes_each_on_one_file_lose_none()
    {
        var start = Enumerable.Range(0, 200).Select(i => new FavouriteDocument($"start {i}", $"dokumenty/start-{i}.pdf")).ToList();
        File.WriteAllText(Favourites.filePath, JsonFiles.ToJson(new Favourites.FavouritesWrapper(start), indented: true));

        using var first = SecondProcess.Start(Folder, "changes", "P", "300");
        using var second = SecondProcess.Start(Folder, "changes", "Q", "300");
        Assert.Equal("ready", first.ReadLine());
        Assert.Equal("ready", second.ReadLine());
        first.Send("go");
        second.Send("go");
        Assert.Equal(0, first.WaitForExit());
        Assert.Equal(0, second.WaitForExit());

        var stored = Favourites.Get();
        Assert.Equal(start, stored.Take(start.Count));
        // Each process keeps what it added at steps 0, 3, 6 ...; it removed the others again.
        foreach (var tag in new[] { "P", "Q" })
        {
            var kept = stored.Skip(start.Count).Where(favourite => favourite.name.StartsWith(tag + " ")).Select(favourite => favourite.name);
            Assert.Equal(Enumerable.Range(0, 100).Select(k => $"{tag} {3 * k}"), kept);
        }
        Assert.Equal(start.Count + 200, stored.Count);
        Assert.Equal([Favourites.filePath], StoreFiles());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_that_is_a_link_is_written_through_to_its_target(bool relativeLink)
    {
        var elsewhere = Directory.CreateTempSubdirectory("buildingacts-favourites-target-").FullName;
        try
        {
            var target = Path.Combine(elsewhere, "moje-ulubione.json");
            Run("+A");
            File.Move(Favourites.filePath, target);
            var linkText = relativeLink ? Path.GetRelativePath(Folder, target) : target;
            File.CreateSymbolicLink(Favourites.filePath, linkText);

            Run("+B -A +C");

            Assert.Equal(linkText, new FileInfo(Favourites.filePath).LinkTarget);
            Assert.Equal("B C", Stored(Favourites.Get()));
            Assert.Equal([target], Directory.EnumerateFiles(elsewhere));
            Assert.Equal([Favourites.filePath], StoreFiles());
        }
        finally
        {
            Directory.Delete(elsewhere, recursive: true);
        }
    }

    [SkippableTheory]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead)]
    public void A_change_keeps_the_files_permissions(UnixFileMode mode)
    {
        if (OperatingSystem.IsWindows()) throw new SkipException("Windows files have no Unix mode.");
        Run("+A");
        File.SetUnixFileMode(Favourites.filePath, mode);
        Run("+B -A");
        Assert.Equal(mode, File.GetUnixFileMode(Favourites.filePath));
        Assert.Equal("B", Stored(Favourites.Get()));
    }

    [Theory]
    [InlineData("")]
    [InlineData("podfolder")]
    public void A_data_folder_that_is_a_file_reads_as_empty_and_fails_a_change_cleanly(string below)
    {
        // A process of its own, so the store's first use meets the broken folder.
        var file = Path.Combine(Folder, "not-a-folder");
        File.WriteAllText(file, "");
        try
        {
            var dataFolder = Path.Combine(file, below);
            Assert.Equal((0, "0"), SecondProcess.Run(dataFolder, "get"));
            var (exitCode, failure) = SecondProcess.Run(dataFolder, "add", Pairs["A"].Name, Pairs["A"].Path);
            Assert.Equal(1, exitCode);
            Assert.Contains(failure, new[] { nameof(IOException), nameof(DirectoryNotFoundException), nameof(UnauthorizedAccessException) });
            Assert.Equal("", File.ReadAllText(file));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
