using BuildingActs.Pdf.Threading;

namespace BuildingActs.Pdf.Tests.Fixtures;

/// <summary>Holds the PDFium owner thread busy until disposed, so tests can queue work and look
/// at the queue before anything runs.</summary>
internal sealed class OwnerBlock : IDisposable
{
    private readonly ManualResetEventSlim _release = new();

    public OwnerBlock()
    {
        using var running = new ManualResetEventSlim();
        Blocker = PdfiumThread.Shared.Post(() =>
        {
            running.Set();
            _release.Wait(TimeSpan.FromSeconds(60));
            return 0;
        }, WorkPriority.Control);
        running.Wait(TimeSpan.FromSeconds(60));
    }

    public Task Blocker { get; }

    public void Dispose() => _release.Set();
}
