using BuildingActs.Pdf;

namespace BuildingActs.FullText;

/// <summary>Where a build gets an act's page texts: the PDF layer in this process, or worker processes.</summary>
public interface IActTextSource : IDisposable
{
    /// <summary>How many acts it reads at once; a build keeps that many and one more ahead of its writer.</summary>
    int Parallelism { get; }

    /// <summary>The text of the act in <paramref name="bytes"/>, page by page as the index stores it.
    /// It never fails for a bad file (that is the answer's); cancelled, it throws.</summary>
    Task<ActText> ReadAsync(string path, byte[] bytes, CancellationToken cancel);

    /// <summary>A build is over: what waits for the next (idle worker processes) may go.</summary>
    void Rest();
}

/// <summary>
/// One act's text: its pages (each readable text, or null for a page that cannot be read), or why
/// there are none: the file does not open, or its reader was lost before it answered (a worker
/// process that crashed, was killed or answered garbage), which says nothing about the file.
/// </summary>
public sealed class ActText : IAsyncDisposable
{
    private static readonly IReadOnlyList<Task<string?>> NoPages = [];
    private readonly Func<ValueTask>? _close;

    private ActText(IReadOnlyList<Task<string?>> pages, PdfOpenError openError, string? lost, Func<ValueTask>? close)
    {
        Pages = pages;
        OpenError = openError;
        Lost = lost;
        _close = close;
    }

    /// <summary>The pages in order, each done once read; empty when the act was not read.</summary>
    public IReadOnlyList<Task<string?>> Pages { get; }

    /// <summary>Why the file does not open; None when it did (or its reader was lost).</summary>
    public PdfOpenError OpenError { get; }

    /// <summary>Why the reader gave no answer; null when it gave one.</summary>
    public string? Lost { get; }

    public bool IsRead => OpenError == PdfOpenError.None && Lost is null;

    /// <param name="close">Runs once the pages are taken (or given up): the document closes.</param>
    public static ActText Read(IReadOnlyList<Task<string?>> pages, Func<ValueTask>? close = null) =>
        new(pages, PdfOpenError.None, null, close);

    public static ActText Read(IReadOnlyList<string?> pages) =>
        Read(pages.Select(Task.FromResult).ToArray());

    public static ActText NotOpened(PdfOpenError error) =>
        new(NoPages, error == PdfOpenError.None ? PdfOpenError.Unknown : error, null, null);

    public static ActText LostReader(string why) => new(NoPages, PdfOpenError.None, why, null);

    public ValueTask DisposeAsync() => _close?.Invoke() ?? ValueTask.CompletedTask;
}
