namespace BuildingActs;

/// <summary>A place in an act's text: a 0-based page and a character index in that page's text
/// (the Pdf layer's page text, whose indices hits and selections use).</summary>
public readonly record struct TextPlace(int Page, int Index) : IComparable<TextPlace>
{
    public int CompareTo(TextPlace other) => Page != other.Page ? Page.CompareTo(other.Page) : Index.CompareTo(other.Index);
}
