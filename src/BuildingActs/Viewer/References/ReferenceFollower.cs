using BuildingActs.Pdf;

namespace BuildingActs;

/// <summary>
/// Follows a reference to a place of the act shown: the provision it stands in read, and the
/// heading looked for in the act's text, off the frame loop, as the go-to box does. Asked each
/// frame for the heading found; one search at a time, a new one or another act ending the last.
/// </summary>
public sealed class ReferenceFollower
{
    private CancellationTokenSource? _cancel;
    private Task<PdfSearchHit?>? _finding;
    private PdfDocument? _searched;

    /// <summary>A place of another act waits for it to be shown.</summary>
    public ReferenceTarget? Waiting { get; private set; }

    public bool IsBusy => _finding is not null || Waiting is not null;

    /// <summary>Looks for the place <paramref name="target"/> leads to from <paramref name="at"/> in the act.</summary>
    public void Follow(PdfDocument document, ReferenceTarget target, TextPosition at)
    {
        Cancel();
        _searched = document;
        _cancel = new CancellationTokenSource();
        var token = _cancel.Token;
        var text = document.Text;
        _finding = Task.Run(async () =>
        {
            var place = await PlaceAsync(target, at, text, token).ConfigureAwait(false);
            return place is null ? null : await ArticleFinder.FindAsync(place, text, token).ConfigureAwait(false);
        }, token);
    }

    /// <summary>The place is in the act about to be shown: looked for once <see cref="Start"/> is called with it.</summary>
    public void FollowOnceShown(ReferenceTarget target)
    {
        Cancel();
        Waiting = target;
    }

    /// <summary>The act a waiting place is in is shown now.</summary>
    public void Start(PdfDocument document)
    {
        if (Waiting is not { } target) return;
        Waiting = null;
        Follow(document, target, default);
    }

    /// <summary>The heading found, once, for the act still shown; null while the search runs or when it found none.</summary>
    public PdfSearchHit? Take(PdfDocument? shown, Action<string> log)
    {
        if (_finding is not { IsCompleted: true } finding) return null;
        bool same = ReferenceEquals(shown, _searched);
        Cancel();
        if (finding.Exception is { } e) log($"A reference could not be followed: {e.GetBaseException().Message}");
        return same && finding.IsCompletedSuccessfully ? finding.Result : null;
    }

    public void Cancel()
    {
        _cancel?.Cancel();
        _cancel?.Dispose();
        _cancel = null;
        _finding = null;
        _searched = null;
        Waiting = null;
    }

    /// <summary>The go-to place, the pages the provision it stands in needs read from the text store as they come.</summary>
    private static async Task<ArticleTarget?> PlaceAsync(ReferenceTarget target, TextPosition at, PdfTextStore text, CancellationToken token)
    {
        while (true)
        {
            int missing = -1;
            var place = ReferencePlace.Of(target, at, page => text.TryGetPageText(page, out var t) ? t : null, out missing);
            if (place is not null || missing < 0) return place;
            try { await text.WhenPageReady(missing, token).ConfigureAwait(false); }
            catch (PdfPageLoadException) { return null; }
        }
    }
}
