namespace BuildingActs.Pdf;

/// <summary>A place in a document's text: before character <see cref="Index"/> of page
/// <see cref="Page"/>'s text (the page's length for its end). Ordered as the act reads.</summary>
public readonly record struct TextPosition(int Page, int Index) : IComparable<TextPosition>
{
    public int CompareTo(TextPosition other) => Page != other.Page ? Page.CompareTo(other.Page) : Index.CompareTo(other.Index);

    public static bool operator <(TextPosition a, TextPosition b) => a.CompareTo(b) < 0;
    public static bool operator >(TextPosition a, TextPosition b) => a.CompareTo(b) > 0;
    public static bool operator <=(TextPosition a, TextPosition b) => a.CompareTo(b) <= 0;
    public static bool operator >=(TextPosition a, TextPosition b) => a.CompareTo(b) >= 0;

    public static TextPosition Min(TextPosition a, TextPosition b) => a <= b ? a : b;
    public static TextPosition Max(TextPosition a, TextPosition b) => a >= b ? a : b;
}
