using System.Buffers;
using System.Globalization;
using System.Text;

namespace BuildingActs.Catalogue;

/// <summary>
/// How a document's path and title become what rows and the reader's header show, and the resource
/// paths derived from the index. Every rule lives here once; "removing" a text means the ordinal
/// replacement of all its occurrences by nothing.
/// </summary>
public static class DocumentNumbering
{
    private const string DocumentsPrefix = Constants.DOCUMENTS_FOLDER + "/";
    private const string PdfExtension = ".pdf";
    private const string PicturesPrefix = "zdjecia/";
    private const string PictureExtension = ".jpg";

    /// <summary>The path without "dokumenty/" and ".pdf": "dokumenty/12a.pdf" gives "12a".</summary>
    public static string Stem(string path) => StemSpan(path).ToString();

    internal static ReadOnlySpan<char> StemSpan(string path) => RemoveHeadAndTail(path, DocumentsPrefix, PdfExtension);

    /// <summary>
    /// The path without "dokumenty/" and "pdf", so the full stop before the extension stays:
    /// "dokumenty/12.pdf" gives "12.". The number mode of the search matches against it.
    /// </summary>
    public static string NumberText(string path) => RemoveHeadAndTail(path, DocumentsPrefix, "pdf").ToString();

    /// <summary>
    /// <c>text.Replace(head, "").Replace(tail, "")</c>, taken as one slice of the text in the usual case
    /// where the head occurs only at the start and the tail only at the end, or not at all. The search
    /// runs this over every document, so the common case allocates nothing.
    /// </summary>
    private static ReadOnlySpan<char> RemoveHeadAndTail(string text, string head, string tail)
    {
        var rest = text.AsSpan();
        if (rest.StartsWith(head, StringComparison.Ordinal)) rest = rest[head.Length..];
        if (rest.IndexOf(head, StringComparison.Ordinal) < 0)
        {
            var at = rest.IndexOf(tail, StringComparison.Ordinal);
            if (at < 0) return rest;
            if (at == rest.Length - tail.Length) return rest[..at];
        }
        return text.Replace(head, "").Replace(tail, "");
    }

    /// <summary>Whether the stem is a 32-bit signed decimal integer (see <see cref="TryGetNumber"/>).</summary>
    public static bool IsNumericStem(string stem) => TryGetNumber(stem, out _);

    /// <summary>
    /// The integer value of a numeric stem: optional white space around, an optional sign, ASCII
    /// digits only, within the 32-bit signed range. "07" and "7" both give 7.
    /// </summary>
    public static bool TryGetNumber(string stem, out int value) => TryGetNumber(stem.AsSpan(), out value);

    internal static bool TryGetNumber(ReadOnlySpan<char> stem, out int value)
    {
        // NOTE: int.TryParse refuses non-ASCII digits but lets trailing NUL characters through.
        if (stem.Contains('\0'))
        {
            value = 0;
            return false;
        }
        return int.TryParse(stem, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// The number label of a path: the number text for a numeric stem; the stem and a full stop for a
    /// stem of exactly 3 or 4 characters with an "a" in either case ("12a." but not "5a" or "1234a");
    /// empty otherwise.
    /// </summary>
    public static string NumberLabel(string path)
    {
        var stem = Stem(path);
        if (stem.Length is 3 or 4 && LowerCasedContainsA(stem)) return stem + ".";
        return IsNumericStem(stem) ? NumberText(path) : "";
    }

    private static bool LowerCasedContainsA(string stem)
    {
        // Invariant lower-casing keeps the length of text this short, so a four-character buffer holds it.
        Span<char> lower = stackalloc char[4];
        var written = stem.AsSpan().ToLowerInvariant(lower);
        return written >= 0 && lower[..written].Contains('a');
    }

    /// <summary>
    /// The leading run of decimal digits of a title (any Unicode decimal digit) and, when one follows
    /// straight away, its full stop: "12. Ustawa" gives "12.", "12 Ustawa" gives "12", ".5 x" gives ".".
    /// </summary>
    public static string LeadingNumberPrefix(string title) => title[..LeadingNumberPrefixLength(title)];

    private static int LeadingNumberPrefixLength(string title)
    {
        var end = 0;
        while (end < title.Length)
        {
            if (title[end] == '.')
            {
                end++;
                break;
            }
            // Runes, so that digits outside the Basic Multilingual Plane count too.
            if (Rune.DecodeFromUtf16(title.AsSpan(end), out var rune, out var length) != OperationStatus.Done
                || !Rune.IsDigit(rune))
                break;
            end += length;
        }
        return end;
    }

    /// <summary>
    /// The title as rows show it: its leading label cut off, then trimmed. The label is the leading
    /// number prefix and, where that has no full stop of its own, letters directly after it that end
    /// in a full stop: "12. Ustawa" and "12a. Ustawa" both give "Ustawa". Nothing after the label
    /// changes, so a title that names its own number again keeps it. A title without a prefix is
    /// returned unchanged, white space included.
    /// </summary>
    public static string DisplayTitle(string title)
    {
        var (start, length) = DisplayTitleRange(title);
        return start == 0 && length == title.Length ? title : title.Substring(start, length);
    }

    /// <summary>
    /// <c>DisplayTitle(title).ToLowerInvariant()</c>, made as one string: the main screen lower-cases
    /// the title of every document each time it opens, for the title search.
    /// </summary>
    public static string LowerDisplayTitle(string title)
    {
        var (start, length) = DisplayTitleRange(title);
        // Invariant lower-casing keeps the length of UTF-16 text.
        return string.Create(length, (title, start), static (lower, state) => state.title.AsSpan(state.start, lower.Length).ToLowerInvariant(lower));
    }

    private static (int Start, int Length) DisplayTitleRange(string title)
    {
        var labelLength = LeadingNumberPrefixLength(title);
        if (labelLength == 0) return (0, title.Length);
        if (title[labelLength - 1] != '.') labelLength += LetteredStopLength(title.AsSpan(labelLength));
        var rest = title.AsSpan(labelLength);
        var trimmed = rest.TrimStart();
        var start = labelLength + rest.Length - trimmed.Length;
        return (start, trimmed.TrimEnd().Length);
    }

    /// <summary>
    /// The length of a run of letters and the full stop that ends it at the start of the text ("a." of
    /// "a. Ustawa"), or 0 when the letters are not followed by a full stop ("Ustawa" of "12Ustawa").
    /// </summary>
    private static int LetteredStopLength(ReadOnlySpan<char> text)
    {
        var end = 0;
        while (end < text.Length
               && Rune.DecodeFromUtf16(text[end..], out var rune, out var length) == OperationStatus.Done
               && Rune.IsLetter(rune))
            end += length;
        return end > 0 && end < text.Length && text[end] == '.' ? end + 1 : 0;
    }

    /// <summary>The path of the PDF document asset: the path without ".pdf".</summary>
    public static string AssetPath(string path) => path.Replace(PdfExtension, "");

    /// <summary>The image resource of a category picture: "zdjecia/" and the file name, without ".jpg".</summary>
    public static string PicturePath(string zdjecie) => (PicturesPrefix + zdjecie).Replace(PictureExtension, "");
}
