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
    public void Removing_a_pair_that_is_not_stored_rewrites_the_file_with_the_same_list()
    {
        // Compact, with a BOM and an unknown key, as another tool might have written it.
        var (name, path) = Pairs["A"];
        File.WriteAllText(Favourites.filePath, $$"""{"list":[{"name":"{{name}}","path":"{{path}}"}],"other":1}""", new UTF8Encoding(true));
        Assert.Equal("A", Stored(Favourites.Get()));

        Favourites.Remove(Pairs["B"].Name, Pairs["B"].Path);

        var rewritten = File.ReadAllText(Favourites.filePath);
        Assert.Contains("\n", rewritten);
        Assert.DoesNotContain("other", rewritten);
        Assert.Equal("A", Stored(Favourites.Get()));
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
        // The half-written temporary file beside it is ignored, then replaced by the next write.
        var leftover = Assert.Single(Directory.EnumerateFiles(Folder, FileName + "*"), file => file != Favourites.filePath);
        Assert.Equal(bytesBeforeFailure, new FileInfo(leftover).Length);

        Run("+C");
        Assert.Equal("A B C", Stored(Favourites.Get()));
        Assert.Equal([Favourites.filePath], Directory.EnumerateFiles(Folder, FileName + "*"));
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

        var backup = Assert.Single(Directory.EnumerateFiles(Folder, FileName + ".unreadable-*"));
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

        var backups = Directory.EnumerateFiles(Folder, FileName + ".unreadable-*").Select(File.ReadAllText).Order();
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
}
