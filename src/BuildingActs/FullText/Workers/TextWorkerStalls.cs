using System.Globalization;

namespace BuildingActs.FullText.Workers;

/// <summary>
/// For tests only: a worker made to stall on a page, as one stuck in the PDF layer on a damaged file
/// would, by a variable its parent sets for it alone (<see cref="TextWorkerCommand.Environment"/>):
/// <c>word=milliseconds</c> pairs separated by ';', -1 for a stall that outlasts any wait. A page whose
/// text holds the word waits that long before it goes out. Nothing in a file can set it; unset, there are none.
/// </summary>
internal sealed class TextWorkerStalls
{
    public const string Variable = "BUILDINGACTS_TEXT_WORKER_STALLS";

    // Long enough to be a hang to any parent; finite, so a worker whose parent died unseen still ends.
    private static readonly TimeSpan Hang = TimeSpan.FromMinutes(10);

    private readonly (string Word, TimeSpan Wait)[] _stalls;

    private TextWorkerStalls((string, TimeSpan)[] stalls) => _stalls = stalls;

    public static TextWorkerStalls FromEnvironment() => Parse(Environment.GetEnvironmentVariable(Variable));

    /// <summary>The variable's value for these stalls.</summary>
    public static string Format(params (string Word, int Milliseconds)[] stalls) =>
        string.Join(';', stalls.Select(s => $"{s.Word}={s.Milliseconds.ToString(CultureInfo.InvariantCulture)}"));

    private static TextWorkerStalls Parse(string? value)
    {
        var stalls = new List<(string, TimeSpan)>();
        foreach (var pair in (value ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int at = pair.LastIndexOf('=');
            if (at <= 0 || !int.TryParse(pair.AsSpan(at + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int ms)) continue;
            stalls.Add((pair[..at], ms < 0 ? Hang : TimeSpan.FromMilliseconds(ms)));
        }
        return new TextWorkerStalls([.. stalls]);
    }

    /// <summary>Waits as long as this page's text asks.</summary>
    public void Before(string? page)
    {
        if (page is null) return;
        foreach (var (word, wait) in _stalls)
            if (page.Contains(word, StringComparison.Ordinal)) Thread.Sleep(wait);
    }
}
