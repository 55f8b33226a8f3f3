using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using BuildingActs.Engine;
using BuildingActs.FullText;
using BuildingActs.FullText.Workers;
using BuildingActs.Pdf;

namespace BuildingActs.Tests.FullText;

/// <summary>
/// The full-text build with its text read by real worker processes: the program's own dll started
/// again as a worker. Waits are wall-clock deadlines, generous for a loaded machine.
/// </summary>
public sealed class TextWorkerTests : IDisposable
{
    private static readonly TimeSpan Deadline = TimeSpan.FromMinutes(2);
    private readonly string _folder = Directory.CreateTempSubdirectory("fulltext-workers-").FullName;
    private readonly Dictionary<string, byte[]> _files = new();
    private readonly DiagnosticLog _log = DiagnosticLog.InMemory();
    private readonly List<FullTextLibrary> _libraries = new();
    private readonly HashSet<int> _workersSeen = new();

    private static readonly byte[] Stropy = FixturePdfs.Pages(["Strop gęstożebrowy nad piwnicą."], ["Strop drewniany."]);
    private static readonly byte[] Dachy = FixturePdfs.Page("Dach płaski z attyką.");
    private static readonly byte[] Okna = FixturePdfs.Page("Okno dachowe w łazience.");

    // Its answer (UTF-16, some 700 KB) is far more than a pipe holds, so a worker killed once the act
    // is sent cannot have given the whole of it.
    private static readonly byte[] Ogrodzenia = FixturePdfs.Pages(Enumerable.Range(1, 100)
        .Select(page => Enumerable.Range(1, 40).Select(line => $"Ogrodzenie {page}.{line}: siatka, słupki i podmurówka wzdłuż granicy działki sąsiedniej.").ToArray())
        .ToArray());

    private static FullTextAct Act(string path) => new(path, "Tytuł " + path);

    /// <param name="stalls">The workers' stalls (<see cref="TextWorkerStalls.Format"/>); none when null.</param>
    private (FullTextLibrary Library, TextWorkers Workers) Library(int workers = 2, string? stalls = null)
    {
        var texts = stalls is null ? new TextWorkers(_log, workers) : new TextWorkers(TextWorkerCommand.ForThisProgram()! with
            { Environment = new Dictionary<string, string> { [TextWorkerStalls.Variable] = stalls } }, _log, workers);
        var library = new FullTextLibrary(Path.Combine(_folder, "fulltext.db"), path => _files.GetValueOrDefault(path), _log, texts: texts);
        _libraries.Add(library);
        return (library, texts);
    }

    private static async Task Build(FullTextLibrary library, params FullTextAct[] acts)
    {
        library.StartBuilding(acts);
        await library.BuildCompleted.WaitAsync(Deadline);
        Assert.Equal(new FullTextProgress(acts.Length, acts.Length, false), library.Progress);
    }

    private static async Task<string[]> Paths(FullTextLibrary library, string query) =>
        (await library.SearchAsync(query, 0, 1000).WaitAsync(Deadline)).Hits.Select(h => h.Path).Distinct().Order().ToArray();

    private void Seen(TextWorkers workers)
    {
        lock (_workersSeen) _workersSeen.UnionWith(workers.ProcessIds);
    }

    [Fact]
    public async Task Workers_give_each_page_the_same_text_as_this_process_does()
    {
        var acts = new[] { "1.pdf", "2.pdf", "112.pdf", "140.pdf" }
            .Select(name => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "search", "dokumenty", name)))
            .Append(FixturePdfs.WordsApart("Prawo", "budowlane", "LIPIEC"))
            .ToArray();
        using var workers = new TextWorkers(_log, 2);
        using var here = new InProcessActText();

        var fromWorkers = await Task.WhenAll(acts.Select(bytes => Texts(workers, bytes))).WaitAsync(Deadline);
        Seen(workers);
        for (int i = 0; i < acts.Length; i++)
        {
            var fromHere = await Texts(here, acts[i]).WaitAsync(Deadline);
            Assert.True(fromHere.Length > 0);
            Assert.Equal(fromHere, fromWorkers[i]);
        }
        Assert.DoesNotContain(_log.Lines, l => l.Contains("no text worker"));
    }

    private static async Task<string?[]> Texts(IActTextSource source, byte[] bytes)
    {
        await using var text = await source.ReadAsync("act.pdf", bytes, default);
        Assert.True(text.IsRead, text.Lost ?? text.OpenError.ToString());
        return await Task.WhenAll(text.Pages);
    }

    [Fact]
    public async Task A_worker_killed_mid_act_costs_only_that_act_which_the_next_build_reads()
    {
        _files["dokumenty/1.pdf"] = Stropy;
        _files["dokumenty/2.pdf"] = Ogrodzenia;
        _files["dokumenty/3.pdf"] = Dachy;
        _files["dokumenty/4.pdf"] = Okna;
        FullTextAct[] acts = [Act("dokumenty/1.pdf"), Act("dokumenty/2.pdf"), Act("dokumenty/3.pdf"), Act("dokumenty/4.pdf")];
        var (library, workers) = Library();
        int killed = 0;
        workers.ActSent = (path, worker) =>
        {
            Seen(workers);
            if (path != "dokumenty/2.pdf" || Interlocked.Exchange(ref killed, worker) != 0) return;
            using var process = Process.GetProcessById(worker);
            process.Kill();
            process.WaitForExit();
        };

        await Build(library, acts);

        Assert.NotEqual(0, killed);
        Assert.Equal(3, library.ActsRead);
        Assert.Equal(["dokumenty/1.pdf"], await Paths(library, "strop"));
        Assert.Equal(["dokumenty/3.pdf", "dokumenty/4.pdf"], await Paths(library, "dach"));
        Assert.Empty(await Paths(library, "ogrodzenie"));
        Assert.Contains(_log.Lines, l => l.Contains("dokumenty/2.pdf skipped for now") && l.Contains("text worker was lost"));
        library.Dispose();

        // Not recorded as indexed: the next build reads it, and only it.
        var (again, _) = Library();
        await Build(again, acts);
        Assert.Equal(1, again.ActsRead);
        Assert.Equal(["dokumenty/2.pdf"], await Paths(again, "podmurówka"));
        // Whole: every one of its pages.
        Assert.Equal(100, (await again.SearchAsync("podmurówka", 0, 1000).WaitAsync(Deadline)).Hits.Count);
    }

    [Fact]
    public async Task A_worker_silent_on_an_act_is_killed_and_the_act_lost_for_now_while_a_slow_act_that_keeps_sending_is_whole()
    {
        // Its first page goes out, then the worker hangs on the second.
        _files["dokumenty/1.pdf"] = FixturePdfs.Pages(["Komin nad dachem."], ["Komin UTKNIJ na stronie."]);
        // A second a page: six in all, longer than the limit, yet never silent for long.
        _files["dokumenty/2.pdf"] = FixturePdfs.Pages(Enumerable.Range(1, 6).Select(page => new[] { $"Schody POWOLI, strona {page}." }).ToArray());
        _files["dokumenty/3.pdf"] = Dachy;
        // More acts than the build reads ahead of its writer, which waits on the hung one: the last are
        // sent only once it is given up.
        for (int act = 4; act <= 14; act++) _files[$"dokumenty/{act}.pdf"] = FixturePdfs.Page($"Balkon numer {act}.");
        var acts = Enumerable.Range(1, 14).Select(act => Act($"dokumenty/{act}.pdf")).ToArray();
        // One worker, so those can only be read by a new one.
        var (library, workers) = Library(1, TextWorkerStalls.Format(("UTKNIJ", -1), ("POWOLI", 1000)));
        workers.SilenceLimit = TimeSpan.FromSeconds(4);
        var sent = new ConcurrentQueue<(string Path, int Worker)>();
        workers.ActSent = (path, worker) =>
        {
            Seen(workers);
            sent.Enqueue((path, worker));
        };

        await Build(library, acts);

        Assert.True(library.ActsRead == 13, string.Join('\n', _log.Lines));
        Assert.Empty(await Paths(library, "komin"));
        Assert.Equal(6, (await library.SearchAsync("schody", 0, 1000).WaitAsync(Deadline)).Hits.Count);
        Assert.Equal(["dokumenty/3.pdf"], await Paths(library, "dach"));
        Assert.Equal(11, (await Paths(library, "balkon")).Length);
        Assert.Single(_log.Lines, l => l.Contains("dokumenty/1.pdf skipped for now") && l.Contains("sent nothing for 4 s"));
        var order = sent.ToArray();
        int hung = Array.FindIndex(order, s => s.Path == "dokumenty/1.pdf");
        Assert.Contains(order[(hung + 1)..], s => s.Path == "dokumenty/14.pdf");
        Assert.All(order[(hung + 1)..], s => Assert.NotEqual(order[hung].Worker, s.Worker));
        WaitEnded(_workersSeen);
        library.Dispose();

        // Not recorded as indexed: the next build reads it, and only it.
        var (again, _) = Library();
        await Build(again, acts);
        Assert.Equal(1, again.ActsRead);
        Assert.Equal(["dokumenty/1.pdf"], await Paths(again, "komin"));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("not a pdf")]
    public async Task A_damaged_file_is_logged_and_skipped_each_build_and_the_others_are_in(string damage)
    {
        byte[] damaged = damage == "truncated" ? Stropy[..(Stropy.Length / 2)] : "%PDF-1.7\nnot really\n"u8.ToArray();
        _files["dokumenty/1.pdf"] = Dachy;
        _files["dokumenty/2.pdf"] = damaged;
        _files["dokumenty/3.pdf"] = Okna;
        FullTextAct[] acts = [Act("dokumenty/1.pdf"), Act("dokumenty/2.pdf"), Act("dokumenty/3.pdf")];
        var (library, workers) = Library();
        workers.ActSent = (_, _) => Seen(workers);

        await Build(library, acts);
        Assert.Equal(["dokumenty/1.pdf", "dokumenty/3.pdf"], await Paths(library, "dach"));
        Assert.Single(_log.Lines, l => l.Contains("dokumenty/2.pdf skipped, it cannot be opened"));

        // Nothing was recorded for it: it is tried again, and the others are not.
        await Build(library, acts);
        Assert.Equal(2, library.ActsRead);
        Assert.Equal(2, _log.Lines.Count(l => l.Contains("dokumenty/2.pdf skipped, it cannot be opened")));
        Assert.DoesNotContain(_log.Lines, l => l.Contains("text worker"));
    }

    [Fact]
    public async Task Workers_run_below_normal_priority_end_after_a_build_and_are_killed_when_the_library_closes()
    {
        _files["dokumenty/1.pdf"] = Stropy;
        _files["dokumenty/2.pdf"] = Dachy;
        var (library, workers) = Library();
        var nices = new List<int>();
        workers.ActSent = (_, worker) =>
        {
            Seen(workers);
            if (OperatingSystem.IsLinux()) lock (nices) nices.AddRange(ThreadNices(worker));
        };
        await Build(library, Act("dokumenty/1.pdf"), Act("dokumenty/2.pdf"));
        if (OperatingSystem.IsLinux()) Assert.All(nices, nice => Assert.True(nice >= 10, $"a worker thread at nice {nice}"));

        // Their input closed once the build was over, they end by themselves.
        var ids = _workersSeen.ToArray();
        Assert.NotEmpty(ids);
        WaitEnded(ids);

        // A worker held in the middle of an act is killed by the close, and the build stops.
        using var held = new ManualResetEventSlim();
        using var closed = new ManualResetEventSlim();
        _files["dokumenty/3.pdf"] = Okna;
        workers.ActSent = (_, _) =>
        {
            Seen(workers);
            held.Set();
            closed.Wait(Deadline);
        };
        library.StartBuilding([Act("dokumenty/1.pdf"), Act("dokumenty/2.pdf"), Act("dokumenty/3.pdf")]);
        Assert.True(held.Wait(Deadline));
        var busy = workers.ProcessIds;
        Assert.NotEmpty(busy);
        library.Dispose();
        closed.Set();
        WaitEnded(busy);
        await library.BuildCompleted.WaitAsync(Deadline);
        Assert.DoesNotContain(_log.Lines, l => l.Contains("build stopped") || l.Contains("skipped"));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(4, 3)]
    [InlineData(15, TextWorkers.MostWorkers)]
    public void Workers_leave_a_core_to_the_window_and_stop_at_a_few(int cores, int workers) =>
        Assert.Equal(workers, TextWorkers.DefaultCount(cores));

    [Theory]
    [InlineData("the program's own launcher", "/opt/app/BuildingActs", true, "/opt/app/BuildingActs.dll", "/usr/dotnet/dotnet", "/opt/app/BuildingActs --text-worker")]
    [InlineData("a single-file build", "/opt/app/BuildingActs", true, "", null, "/opt/app/BuildingActs --text-worker")]
    [InlineData("the program's dll run by the host", "/usr/dotnet/dotnet", true, "/src/bin/BuildingActs.dll", null, "/usr/dotnet/dotnet exec /src/bin/BuildingActs.dll --text-worker")]
    [InlineData("a test runner's launcher", "/src/tests/bin/testhost", false, "/src/tests/bin/BuildingActs.dll", "/usr/dotnet/dotnet", "/usr/dotnet/dotnet exec /src/tests/bin/BuildingActs.dll --text-worker")]
    [InlineData("a test runner run by the host", "/home/u/.dotnet/dotnet", false, "/src/tests/bin/BuildingActs.dll", "/usr/dotnet/dotnet", "/home/u/.dotnet/dotnet exec /src/tests/bin/BuildingActs.dll --text-worker")]
    [InlineData("another program with no host found", "/src/bench/bin/Bench", false, "/src/bench/bin/BuildingActs.dll", null, "/src/bench/bin/BuildingActs --text-worker")]
    [InlineData("another program with no host and no launcher", "/src/bench/bin/Bench", false, "/src/bench/bin/lib/BuildingActs.dll", null, null)]
    [InlineData("another program without the dll", "/src/bench/bin/Bench", false, "", "/usr/dotnet/dotnet", null)]
    public void The_worker_is_the_program_itself_however_it_was_started(string how, string processPath, bool programIsEntry, string dll, string? host, string? expected)
    {
        if (OperatingSystem.IsWindows()) return;  // the names of launchers and hosts differ there
        var files = new HashSet<string> { "/opt/app/BuildingActs.dll", "/src/bin/BuildingActs.dll", "/src/tests/bin/BuildingActs.dll",
            "/src/bench/bin/BuildingActs.dll", "/src/bench/bin/BuildingActs", "/src/bench/bin/lib/BuildingActs.dll" };
        var command = TextWorkerCommand.Choose(processPath, programIsEntry, dll, host, files.Contains);
        Assert.True(expected == (command is null ? null : string.Join(' ', [command.FileName, .. command.Arguments])), how);
    }

    public static TheoryData<string, string[]> NotWorkers => new()
    {
        { "a program that is not there", ["exec", "/nonexistent/BuildingActs.dll", TextWorkerMain.Option] },
        { "a program that answers something else", ["--version"] },
    };

    [Theory]
    [MemberData(nameof(NotWorkers))]
    public async Task Where_no_worker_starts_the_acts_are_read_in_this_process(string what, string[] arguments)
    {
        string file = what.Contains("not there") ? "/nonexistent/dotnet" : TextWorkerCommand.ForThisProgram()!.FileName;
        _files["dokumenty/1.pdf"] = Stropy;
        _files["dokumenty/2.pdf"] = Dachy;
        var texts = new TextWorkers(new TextWorkerCommand(file, arguments), _log, 2);
        var library = new FullTextLibrary(Path.Combine(_folder, "fulltext.db"), path => _files.GetValueOrDefault(path), _log, texts: texts);
        _libraries.Add(library);

        await Build(library, Act("dokumenty/1.pdf"), Act("dokumenty/2.pdf"));

        Assert.Equal(2, library.ActsRead);
        Assert.Equal(["dokumenty/1.pdf"], await Paths(library, "strop"));
        Assert.Single(_log.Lines, l => l.Contains("no text worker can be started"));
        Assert.DoesNotContain(_log.Lines, l => l.Contains("skipped"));
    }

    // ---- what comes back over the pipe ----------------------------------------------------

    private static byte[] Answer(params object[] parts)
    {
        using var bytes = new MemoryStream();
        foreach (var part in parts)
        {
            if (part is int value) TextWorkerProtocol.WriteInt(bytes, value);
            else if (part is string text) bytes.Write(MemoryMarshal.AsBytes(text.AsSpan()));
            else bytes.Write((byte[])part);
        }
        return bytes.ToArray();
    }

    public static TheoryData<string, byte[]> Garbled => new()
    {
        { "nothing at all", [] },
        { "an unknown status", Answer(7) },
        { "a status cut short", [0, 0] },
        { "the worker failed on the file", Answer(2) },
        { "no open error", Answer(1, 0) },
        { "an unknown open error", Answer(1, 99) },
        { "a negative page count", Answer(0, -2) },
        { "too many pages", Answer(0, TextWorkerProtocol.MaxPages + 1) },
        { "a page of negative length", Answer(0, 1, -5) },
        { "a page too long", Answer(0, 1, TextWorkerProtocol.MaxPageChars + 1) },
        { "a page cut short", Answer(0, 1, 10, "krótko") },
        { "pages missing", Answer(0, 3, 1, "a") },
    };

    [Theory]
    [MemberData(nameof(Garbled))]
    public async Task An_answer_cut_short_garbled_or_out_of_bounds_loses_the_worker(string what, byte[] answer)
    {
        var lost = await Assert.ThrowsAsync<TextWorkerLostException>(() => TextWorkerProtocol.ReadAnswerAsync(new MemoryStream(answer), default));
        Assert.False(string.IsNullOrEmpty(lost.Message), what);
    }

    [Fact]
    public async Task A_sound_answer_gives_its_pages_unchanged_and_one_that_did_not_open_says_why()
    {
        string odd = "Łódź \uD800 ż";   // a lone surrogate, as a damaged text layer may give
        var read = await TextWorkerProtocol.ReadAnswerAsync(new MemoryStream(Answer(0, 3, odd.Length, odd, -1, 0)), default);
        Assert.True(read.IsRead);
        Assert.Equal(new[] { odd, null, "" }, await Task.WhenAll(read.Pages));

        var notOpened = await TextWorkerProtocol.ReadAnswerAsync(new MemoryStream(Answer(1, (int)PdfOpenError.Damaged)), default);
        Assert.Equal((false, PdfOpenError.Damaged), (notOpened.IsRead, notOpened.OpenError));
    }

    public static TheoryData<string, byte[]> BadRequests => new()
    {
        { "a negative length", Answer(-1) },
        { "an empty act", Answer(0) },
        { "an act beyond any file", Answer(TextWorkerProtocol.MaxActBytes + 1) },
        { "a length cut short", [1, 0] },
        { "bytes cut short", Answer(10, new byte[] { 1, 2, 3 }) },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public void A_worker_sent_garbage_gives_up_on_its_parent_rather_than_wait_or_take_a_gigabyte(string what, byte[] request)
    {
        var failure = Record.Exception(() => TextWorkerProtocol.ReceiveAct(new MemoryStream(request)));
        Assert.True(failure is InvalidDataException or EndOfStreamException, what);
    }

    [Fact]
    public void A_worker_takes_acts_until_its_input_closes_between_them()
    {
        var input = new MemoryStream(Answer(4, new byte[] { 1, 2, 3, 4 }, 2, new byte[] { 5, 6 }));
        Assert.Equal([1, 2, 3, 4], TextWorkerProtocol.ReceiveAct(input));
        Assert.Equal([5, 6], TextWorkerProtocol.ReceiveAct(input));
        Assert.Null(TextWorkerProtocol.ReceiveAct(input));
    }

    private static void WaitEnded(IEnumerable<int> ids)
    {
        var clock = Stopwatch.StartNew();
        foreach (int id in ids)
        {
            Process process;
            try { process = Process.GetProcessById(id); }
            catch (ArgumentException) { continue; }
            using (process)
                Assert.True(process.WaitForExit(Deadline - clock.Elapsed), $"worker {id} still runs");
        }
    }

    // Every thread's nice value: the 19th field of its stat line, counted after the name in brackets.
    private static IEnumerable<int> ThreadNices(int process)
    {
        foreach (var task in Directory.GetDirectories($"/proc/{process}/task"))
        {
            string stat;
            try { stat = File.ReadAllText(Path.Combine(task, "stat")); }
            catch (IOException) { continue; }
            yield return int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[16]);
        }
    }

    public void Dispose()
    {
        foreach (var library in _libraries) library.Dispose();
        // No worker outlives its test.
        WaitEnded(_workersSeen);
        Directory.Delete(_folder, recursive: true);
    }
}
