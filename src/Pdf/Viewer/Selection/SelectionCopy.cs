namespace BuildingActs.Pdf;

/// <summary>
/// Makes the text of a selection for the clipboard off the frame loop: each page's lines (kept by
/// the text store as it reads the act; a page it has not read yet is asked of the owner thread a
/// few pages ahead), reflowed page after page, so even a whole act's text never holds up a frame. <see cref="PagesDone"/> says how far it got.
/// </summary>
internal sealed class SelectionCopy
{
    /// <summary>Pages asked of the owner thread ahead of the one being reflowed.</summary>
    private const int Ahead = 24;

    private int _pagesDone;

    private SelectionCopy(TextPosition start, TextPosition end, Task<string> text)
    {
        (Start, End, Text) = (start, end, text);
    }

    public TextPosition Start { get; }
    public TextPosition End { get; }
    public Task<string> Text { get; private set; }
    public int PageCount => End.Page - Start.Page + 1;
    public int PagesDone => Volatile.Read(ref _pagesDone);

    /// <summary>Begins the text of [start, end).</summary>
    public static SelectionCopy Begin(PdfDocument document, TextPosition start, TextPosition end, CancellationToken cancellation)
    {
        var copy = new SelectionCopy(start, end, Task.FromResult(""));
        copy.Text = Task.Run(() => copy.Build(document, cancellation), cancellation);
        return copy;
    }

    private async Task<string> Build(PdfDocument document, CancellationToken cancellation)
    {
        var builder = new CopyReflow.Builder(End.Page > Start.Page);
        var pending = new Queue<Task<PageLines>>();
        int next = Start.Page;
        for (int page = Start.Page; page <= End.Page; page++)
        {
            while (next <= End.Page && next < page + Ahead)
            {
                pending.Enqueue(document.GetPageLinesAsync(next, PdfPriority.Normal, cancellation));
                next++;
            }
            PageLines current;
            try { current = await pending.Dequeue().ConfigureAwait(false); }
            catch (PdfPageLoadException) { current = PageLines.Build("", null); }
            int length = current.Text.Length;
            int from = page == Start.Page ? Math.Clamp(Start.Index, 0, length) : 0;
            int to = page == End.Page ? Math.Clamp(End.Index, 0, length) : length;
            if (to > from) builder.Add(new PageSlice(current, from, to));
            Interlocked.Increment(ref _pagesDone);
        }
        return builder.ToString();
    }
}
