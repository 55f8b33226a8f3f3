namespace BuildingActs.Pdf;

/// <summary>
/// What is selected: from where the selection was begun (the anchor) to where it reaches now
/// (the focus), either way round. An index past a page's text means its end. Main thread only.
/// </summary>
internal sealed class TextSelection
{
    public TextPosition Anchor { get; private set; }
    public TextPosition Focus { get; private set; }

    /// <summary>Nothing is selected: anchor and focus are one place.</summary>
    public bool IsEmpty => Anchor == Focus;

    public TextPosition Start => TextPosition.Min(Anchor, Focus);
    public TextPosition End => TextPosition.Max(Anchor, Focus);

    /// <summary>Goes up with every change, so what is worked out from the selection knows it is stale.</summary>
    public int Version { get; private set; }

    /// <summary>Sets both ends; answers whether anything changed.</summary>
    public bool Set(TextPosition anchor, TextPosition focus)
    {
        if (anchor == Anchor && focus == Focus) return false;
        bool wasEmpty = IsEmpty;
        (Anchor, Focus) = (anchor, focus);
        if (wasEmpty && IsEmpty) return false;
        Version++;
        return true;
    }

    public bool Clear() => Set(default, default);

    /// <summary>Characters [Start, End) of a page's text of that length that are selected; empty where none.</summary>
    public (int Start, int End) On(int page, int length)
    {
        if (IsEmpty || page < Start.Page || page > End.Page) return (0, 0);
        int start = page == Start.Page ? Math.Clamp(Start.Index, 0, length) : 0;
        int end = page == End.Page ? Math.Clamp(End.Index, 0, length) : length;
        return end > start ? (start, end) : (0, 0);
    }
}
