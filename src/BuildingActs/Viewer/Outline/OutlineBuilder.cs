using BuildingActs.Pdf;
using static BuildingActs.ProvisionMarkers;

namespace BuildingActs;

/// <summary>
/// Builds an act's outline from its text, for an act without bookmarks: divisions ("DZIAŁ II"),
/// chapters ("Rozdział 3.") and subchapters ("Oddział 1") with their titles, from the rest of the
/// heading's line or else the next line, and under them the articles and paragraphs ("Art. 29.",
/// "§ 12.") read by the same heading rules as the go-to box. Fed the pages in page order.
/// </summary>
public sealed class OutlineBuilder
{
    private const int UnitDepth = 3;
    // Points of page left above a heading's line when an entry is followed, as the acts' own bookmarks leave.
    private const double HeadingLead = 6;
    // A title running on for lines is text taken for one: no bookmark needs more.
    private const int MaxTitle = 200;

    private readonly List<Node> _top = [];
    private readonly Node?[] _open = new Node?[UnitDepth];   // the part open at each depth
    private Node? _untitled;                                  // a part heading whose title is on the next line

    private sealed class Node(string title, int page, int at, int depth)
    {
        public string Title = title;
        public readonly int Page = page;
        public readonly int At = at;   // the heading's first character in the page's text
        public readonly int Depth = depth;
        public double Top = double.NaN;   // points down from the page's top to where the entry goes
        public readonly List<Node> Children = [];
    }

    /// <summary>The outline of the pages given at once.</summary>
    public static IReadOnlyList<PdfOutlineEntry> Build(IEnumerable<string> pages)
    {
        var builder = new OutlineBuilder();
        int page = 0;
        foreach (var text in pages) builder.Add(page++, text);
        return builder.Result();
    }

    /// <summary>
    /// The outline of <paramref name="document"/>, built on the thread pool once its text store
    /// has every page in; an unreadable page is passed over. Each entry goes to its heading's line,
    /// a little above it at the view's top, as a bookmark does. Cancelled with the token or when
    /// the document closes first.
    /// </summary>
    public static Task<IReadOnlyList<PdfOutlineEntry>> BuildAsync(PdfDocument document, CancellationToken cancellation) =>
        Task.Run(async () =>
        {
            var text = document.Text;
            if (!text.IsStarted) text.Start();
            await text.Completion.WaitAsync(cancellation).ConfigureAwait(false);
            var builder = new OutlineBuilder();
            for (int page = 0; page < text.PageCount; page++)
            {
                cancellation.ThrowIfCancellationRequested();
                if (text.TryGetPageText(page, out var pageText)) builder.Add(page, pageText);
            }
            await builder.PlaceAsync(document, cancellation).ConfigureAwait(false);
            return builder.Result();
        }, cancellation);

    /// <summary>Where each entry goes on its page: its heading's line, from the lines the text store keeps.</summary>
    private async Task PlaceAsync(PdfDocument document, CancellationToken cancellation)
    {
        var pending = new Stack<Node>(_top);
        while (pending.TryPop(out var node))
        {
            foreach (var child in node.Children) pending.Push(child);
            if (await document.Text.LineBoxAsync(node.Page, node.At, cancellation).ConfigureAwait(false) is not { } line) continue;
            node.Top = Math.Max(0, document.GetPageSize(node.Page).Height - line.Top - HeadingLead);
        }
    }

    /// <summary>Reads the next page's text.</summary>
    public void Add(int page, string text)
    {
        for (int start = 0; start < text.Length;)
        {
            int end = LineEnd(text, start);
            int at = SkipSpaces(text, start, end);
            if (at < end) ReadLine(page, text, at, end);
            start = NextLine(text, end);
        }
    }

    /// <summary>The outline so far: the parts at the top (or articles before any part), each with what lies under it.</summary>
    public IReadOnlyList<PdfOutlineEntry> Result() => Entries(_top);

    private void ReadLine(int page, string text, int at, int end)
    {
        if (_untitled is { } untitled)
        {
            // A page number ("– 4 –") between the heading and its title, the heading closing a page.
            if (!HasLetter(text, at, end)) return;
            _untitled = null;
            if (!IsUnitEnd(text, at, end) && !PartHeading(text, at, end, out _, out _, out _))
            {
                untitled.Title = Cut(untitled.Title + " " + text[at..end].TrimEnd());
                return;
            }
        }
        if (PartHeading(text, at, end, out int depth, out _, out int restAt))
        {
            string heading = text[at..restAt].TrimEnd();
            var part = new Node(restAt < end ? Cut(heading + " " + text[restAt..end].TrimEnd()) : heading, page, at, depth);
            Place(part);
            _open[depth] = part;
            for (int d = depth + 1; d < UnitDepth; d++) _open[d] = null;
            if (restAt == end) _untitled = part;
            return;
        }
        if (UnitHeading(text, at, end, out _, out _, out int markerEnd))
            Place(new Node(text[at..markerEnd], page, at, UnitDepth));
    }

    /// <summary>Under the deepest open part above it, or at the top.</summary>
    private void Place(Node node)
    {
        for (int d = Math.Min(node.Depth, UnitDepth) - 1; d >= 0; d--)
            if (_open[d] is { } parent)
            {
                parent.Children.Add(node);
                return;
            }
        _top.Add(node);
    }

    private static bool HasLetter(string text, int at, int end)
    {
        for (int i = at; i < end; i++)
            if (char.IsLetter(text[i])) return true;
        return false;
    }

    private static string Cut(string title) => title.Length <= MaxTitle ? title : title[..(MaxTitle - 1)].TrimEnd() + "…";

    private static IReadOnlyList<PdfOutlineEntry> Entries(List<Node> nodes)
    {
        if (nodes.Count == 0) return [];
        var entries = new PdfOutlineEntry[nodes.Count];
        for (int i = 0; i < nodes.Count; i++)
            entries[i] = new PdfOutlineEntry(nodes[i].Title, nodes[i].Page, Entries(nodes[i].Children), nodes[i].Top);
        return entries;
    }
}
