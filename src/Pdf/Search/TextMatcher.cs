namespace BuildingActs.Pdf;

public sealed class TextMatcher
{
    public TextMatcher(string query, PdfFindFlags flags) { Query = query; Flags = flags; }
    public string Query { get; }
    public PdfFindFlags Flags { get; }
    public void FindAll(string text, List<TextMatch> into) { }
}
