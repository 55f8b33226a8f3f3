using System.Diagnostics;
using System.Text;
using BuildingActs.Engine.Raylib;

namespace BuildingActs.FullText.Workers;

/// <summary>
/// One text worker process, from the parent's side: started with no shell and no path on its command
/// line, below normal priority, its error output kept (the last of it) for the log. It reads one act
/// at a time, and is killed when it says nothing for an act for a while (hung on the file). Killed on
/// <see cref="Dispose"/>; closing its input (<see cref="Close"/>) ends it gently.
/// </summary>
internal sealed class TextWorker : IDisposable
{
    /// <summary>How long a worker may take to start and greet: generous, for a loaded machine.</summary>
    public static readonly TimeSpan StartWait = TimeSpan.FromMinutes(1);
    /// <summary>How long a worker may send nothing for an act before it is taken as hung. Its pages come one
    /// by one, each in well under a second, so this bounds one page (or the file's opening), never a long act,
    /// and stays generous for a loaded machine.</summary>
    public static readonly TimeSpan SilenceLimit = TimeSpan.FromMinutes(1);
    private const int KeptErrorChars = 2000;

    private readonly Process _process;
    private readonly Stream _toWorker;
    private readonly Stream _fromWorker;
    private readonly StringBuilder _errors = new();
    private int _ended;
    private volatile string? _killedBecause;

    private TextWorker(Process process)
    {
        _process = process;
        _toWorker = process.StandardInput.BaseStream;
        _fromWorker = process.StandardOutput.BaseStream;
        process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data is null) return;
            lock (_errors)
            {
                _errors.AppendLine(line.Data);
                if (_errors.Length > KeptErrorChars) _errors.Remove(0, _errors.Length - KeptErrorChars);
            }
        };
        process.BeginErrorReadLine();
    }

    public int ProcessId { get; private set; }

    /// <summary>Killed for its silence: whatever it answered, it can take no further act.</summary>
    public bool Silenced => _killedBecause is not null;

    /// <summary>Starts a worker and waits for its greeting; throws <see cref="TextWorkerLostException"/>
    /// when it cannot be started or does not greet in time.</summary>
    public static async Task<TextWorker> StartAsync(TextWorkerCommand command, CancellationToken cancel)
    {
        var info = new ProcessStartInfo(command.FileName)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in command.Arguments) info.ArgumentList.Add(argument);
        foreach (var (name, value) in command.Environment) info.Environment[name] = value;
        Process process;
        try { process = Process.Start(info) ?? throw new InvalidOperationException("no process"); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            throw new TextWorkerLostException($"it could not be started ({e.Message})");
        }
        ProcessPriority.LowerOther(process);
        var worker = new TextWorker(process) { ProcessId = process.Id };
        try
        {
            using var wait = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            wait.CancelAfter(StartWait);
            try { await worker.Exchange(() => TextWorkerProtocol.ReadHelloAsync(worker._fromWorker, wait.Token), wait.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
            {
                throw new TextWorkerLostException($"it did not greet within {StartWait.TotalSeconds:0} s");
            }
            return worker;
        }
        catch
        {
            worker.Dispose();
            throw;
        }
    }

    /// <summary>The act's text; throws <see cref="TextWorkerLostException"/> when the worker does not give a
    /// sound answer (it is done for then), <see cref="OperationCanceledException"/> when cancelled (likewise).
    /// A worker that sends nothing for <paramref name="silence"/> is killed, so it is lost.</summary>
    /// <param name="sent">Called once the act is sent, before its answer is read.</param>
    public async Task<ActText> ReadAsync(byte[] bytes, TimeSpan silence, Action? sent, CancellationToken cancel)
    {
        using var quiet = new CancellationTokenSource(silence);
        // Disposed before the source: once this returns, a kill for silence has happened or never will.
        using var kill = quiet.Token.Register(() =>
        {
            _killedBecause = $"it sent nothing for {silence.TotalSeconds:0.#} s, so it was killed as hung";
            Kill();
        });
        // Each part of the answer that comes in puts the kill off again: the bound is on silence, not on the act.
        void Heard() => quiet.CancelAfter(silence);
        return await Exchange(async () =>
        {
            await TextWorkerProtocol.SendActAsync(_toWorker, bytes, cancel).ConfigureAwait(false);
            sent?.Invoke();
            Heard();
            return await TextWorkerProtocol.ReadAnswerAsync(_fromWorker, cancel, Heard).ConfigureAwait(false);
        }, cancel).ConfigureAwait(false);
    }

    // A cancel kills the worker, so a read blocked on its pipe ends; a pipe that fails is a lost worker.
    private async Task<T> Exchange<T>(Func<Task<T>> talk, CancellationToken cancel)
    {
        await using var kill = cancel.Register(Kill);
        try { return await talk().ConfigureAwait(false); }
        catch (Exception e) when (cancel.IsCancellationRequested && e is TextWorkerLostException or IOException or ObjectDisposedException)
        {
            throw new OperationCanceledException(cancel);
        }
        catch (IOException e) { throw new TextWorkerLostException((_killedBecause ?? $"its pipe failed ({e.Message})") + Said()); }
        catch (TextWorkerLostException e) { throw new TextWorkerLostException((_killedBecause ?? e.Message) + Said()); }
    }

    private Task<bool> Exchange(Func<Task> talk, CancellationToken cancel) => Exchange(async () => { await talk().ConfigureAwait(false); return true; }, cancel);

    /// <summary>What the worker last wrote to its error output, for the log; blank when nothing.</summary>
    private string Said()
    {
        // Its end is waited for briefly, so what it wrote last is in.
        try { _process.WaitForExit(TimeSpan.FromSeconds(1)); } catch (InvalidOperationException) { }
        string code = _process.HasExited ? $", exit code {_process.ExitCode}" : "";
        string said;
        lock (_errors) said = _errors.ToString().Trim().ReplaceLineEndings(" | ");
        return code + (said.Length > 0 ? $": {said}" : "");
    }

    /// <summary>No more work: its input closes and it ends by itself.</summary>
    public void Close()
    {
        try { _toWorker.Dispose(); }
        catch (IOException) { }
        if (!_process.WaitForExit(TimeSpan.FromSeconds(5))) Kill();
        Dispose();
    }

    private void Kill()
    {
        try { if (!_process.HasExited) _process.Kill(entireProcessTree: true); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _ended, 1) != 0) return;
        Kill();
        // Reaped, so no ended worker lingers as a zombie under a long-running window.
        try { _process.WaitForExit(TimeSpan.FromSeconds(5)); } catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
