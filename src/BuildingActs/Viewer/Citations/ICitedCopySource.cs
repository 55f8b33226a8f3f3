namespace BuildingActs;

/// <summary>A row whose text can be copied as a quote with its act's citation.</summary>
public interface ICitedCopySource
{
    /// <summary>Puts „the row's text” and its citation on the clipboard (once the citation is known); false when the row has no text to quote.</summary>
    bool CopyWithCitation();
}
