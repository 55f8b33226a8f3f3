namespace BuildingActs.Pdf;

/// <summary>
/// A page the text store's walk has read raw (<see cref="PageText.ReadRaw"/>). Its page and text
/// page stay open on the owner thread until the neighbours its boxes leave open are judged
/// (<see cref="WordGaps.Judge"/>), unless the breaks were settled as it was read.
/// </summary>
internal sealed class HeldPageText
{
    private PageCache.Lease _lease;
    private PageText.Handle _textPage;

    /// <summary>Still open: judged later on the owner thread.</summary>
    public HeldPageText(int page, RawPageText raw, PageCache.Lease lease, PageText.Handle textPage)
    {
        (Page, Raw, _lease, _textPage, IsOpen) = (page, raw, lease, textPage, true);
    }

    /// <summary>Settled as it was read.</summary>
    public HeldPageText(int page, RawPageText raw, WordBreaks breaks)
    {
        (Page, Raw, Breaks) = (page, raw, breaks);
    }

    public int Page { get; }
    public RawPageText Raw { get; }

    /// <summary>The breaks, when they were settled as the page was read.</summary>
    public WordBreaks? Breaks { get; }

    /// <summary>Owner thread: the page and its text page are still open.</summary>
    public bool IsOpen { get; private set; }

    public IntPtr TextPage => _textPage.Value;

    /// <summary>Owner thread: closes the text page, then the page; once.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        _textPage.Dispose();
        _lease.Dispose();
    }
}
