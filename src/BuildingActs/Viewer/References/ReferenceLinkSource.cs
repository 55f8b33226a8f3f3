using BuildingActs.Pdf;

namespace BuildingActs;

/// <summary>
/// The links of an act's page for the viewer: its references, those to other acts kept only where
/// the library has the act. Runs on the thread pool; the library's titles are read once, on first use.
/// </summary>
public sealed class ReferenceLinkSource(Func<ActTitleMatcher> library, Func<string> currentPath)
{
    private readonly Lazy<ActTitleMatcher> _library = new(library, LazyThreadSafetyMode.ExecutionAndPublication);

    public IReadOnlyList<PdfLink> Find(PdfDocument document, int page, string text)
    {
        var references = ReferenceRecogniser.Find(text);
        if (references.Count == 0) return [];
        string path = currentPath();
        var links = new List<PdfLink>(references.Count);
        foreach (var reference in references)
        {
            ActTitleMatcher.LibraryAct? other = null;
            int length = reference.Length;
            if (reference.Target.Act is { } mention)
            {
                // An unknown act is no link; the act naming itself is a place in it.
                if (_library.Value.Match(mention, out int titleWords) is not { } act) continue;
                if (act.Path != path) other = act;
                else if (reference.Target.Unit is null) continue;
                // The link ends with the act's title, not with the words the sentence runs on with.
                length = ReferenceRecogniser.TitleEnd(text, reference, titleWords) - reference.Start;
            }
            links.Add(new PdfLink(reference.Start, length, new ReferenceLink(page, reference.Start, reference.Target, other)));
        }
        return links;
    }
}
