namespace BuildingActs.Pdf;

/// <summary>
/// What a reference to the selected provision is made from: the selected text as it is copied,
/// where the selection starts and ends, and the document, whose page text
/// (<see cref="PdfDocument.Text"/>) tells which provision a place belongs to.
/// </summary>
/// <param name="Text">The selected text, reflowed as it is copied, without quotation marks.</param>
/// <param name="PageText">A page's text if it has been read (indices as in the positions), else null.</param>
public sealed record TextSelectionInfo(string Text, TextPosition Start, TextPosition End, PdfDocument Document, Func<int, string?> PageText);
