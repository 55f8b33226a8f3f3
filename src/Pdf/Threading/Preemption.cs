using System.Diagnostics;

namespace BuildingActs.Pdf.Threading;

/// <summary>
/// Decides when resumable work gives way. More urgent work waiting takes the thread at once.
/// Work of the same priority waits for a slice: one page done shows sooner than two half done, so
/// the page an act opens at does not share the thread with the page under it. Work that has run
/// for longer than a slice in all counts as no more urgent than <see cref="PdfPriority.Normal"/>
/// from then on, so a heavy page on screen shares the thread with a search the user started, and
/// takes turns a quantum at a time with work of its priority. Owner thread only,
/// except for <see cref="ShouldYield"/>, which PDFium calls back on the owner thread too.
/// </summary>
internal sealed class Preemption
{
    private static readonly long Quantum = Stopwatch.Frequency / 200;   // 5 ms
    private static readonly long Slice = Stopwatch.Frequency / 20;      // 50 ms

    private readonly PdfiumThread _thread;
    private readonly CancellationToken _token, _ownerToken;
    private readonly int _priority;
    private long _resumed;
    private long _ran;   // ticks run in steps before this one

    public Preemption(PdfiumThread thread, int priority, CancellationToken token, CancellationToken ownerToken)
    {
        _thread = thread;
        _priority = priority;
        _token = token;
        _ownerToken = ownerToken;
    }

    /// <summary>The priority to queue the next step at.</summary>
    public int Priority => PriorityAfter(_ran);

    public bool IsCancelled => _token.IsCancellationRequested || _ownerToken.IsCancellationRequested;

    public void Resume() => _resumed = Stopwatch.GetTimestamp();

    public void Pause() => _ran += Stopwatch.GetTimestamp() - _resumed;

    /// <summary>Whether to stop the current step now. Called often: reads two fields and the clock.</summary>
    public bool ShouldYield()
    {
        if (IsCancelled) return true;
        int waiting = _thread.WaitingPriority;
        long now = Stopwatch.GetTimestamp();
        long ran = _ran + now - _resumed;
        int priority = PriorityAfter(ran);
        if (waiting < priority) return true;
        return waiting == priority && ran > Slice && now - _resumed >= Quantum;
    }

    private int PriorityAfter(long ran) => ran > Slice ? Math.Max(_priority, (int)PdfPriority.Normal) : _priority;
}
