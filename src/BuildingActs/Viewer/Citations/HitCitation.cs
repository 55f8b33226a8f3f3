using BuildingActs.Catalogue;
using BuildingActs.Engine;
using BuildingActs.Pdf;

namespace BuildingActs;

/// <summary>
/// The citation of a full-text hit, whose act is not open: the act is read and opened off the frame
/// loop, the hit's fragment found on its page, and the provision there cited. A fragment that cannot
/// be found on the page (the act changed since it was indexed) is cited by its page.
/// </summary>
public static class HitCitation
{
    public static Task<string> ForAsync(Resources resources, string path, int page, string fragment, string actTitle, CancellationToken cancellation = default) =>
        Task.Run(async () =>
        {
            var bytes = resources.ReadBytes(DocumentNumbering.AssetPath(path), Resources.MaxDocumentBytes, cancellation);
            if (bytes.Bytes is null) throw new IOException($"the act \"{path}\" cannot be read ({bytes.Problem})");
            var opened = await PdfDocument.OpenAsync(bytes.Bytes).ConfigureAwait(false);
            using var document = opened.Document ?? throw new IOException($"the act \"{path}\" cannot be opened ({opened.Error})");
            if ((uint)page >= (uint)document.PageCount) return ProvisionCitation.ForPages(actTitle, page, page);
            string text;
            try { text = await document.Text.WhenPageReady(page, cancellation).ConfigureAwait(false); }
            catch (PdfPageLoadException) { return ProvisionCitation.ForPages(actTitle, page, page); }
            if (Find(text, fragment) is not { } at) return ProvisionCitation.ForPages(actTitle, page, page);
            return await ProvisionCitation.ForAsync(actTitle, document.Text, new TextPosition(page, at.Start), new TextPosition(page, at.End), cancellation).ConfigureAwait(false);
        }, cancellation);

    /// <summary>
    /// Where a full-text fragment lies in its page's text: the fragment is the text on one line (each
    /// run of spaces and line breaks one space), perhaps with "… " before and " …" after, and "‹" for
    /// a "<" that would read as a bold mark. Null when the page does not hold it.
    /// </summary>
    public static (int Start, int End)? Find(string text, string fragment)
    {
        var wanted = fragment.AsSpan().Trim();
        if (wanted.StartsWith("… ")) wanted = wanted[2..];
        if (wanted.EndsWith(" …")) wanted = wanted[..^2];
        if (wanted.IsEmpty) return null;
        for (int start = 0; start < text.Length; start++)
        {
            if (!Same(text[start], wanted[0])) continue;
            int i = start, j = 0;
            while (j < wanted.Length && i < text.Length)
            {
                if (wanted[j] == ' ')
                {
                    if (!char.IsWhiteSpace(text[i])) break;
                    while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
                    j++;
                    continue;
                }
                if (!Same(text[i], wanted[j])) break;
                i++;
                j++;
            }
            if (j == wanted.Length) return (start, i);
        }
        return null;
    }

    private static bool Same(char inText, char inFragment) => inText == inFragment || inFragment == '‹' && inText == '<';
}
