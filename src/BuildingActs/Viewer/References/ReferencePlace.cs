using BuildingActs.Pdf;

namespace BuildingActs;

/// <summary>The go-to box's place a reference leads to in its act: "ust. 2" and "pkt 3" read
/// within the provision they stand in, a point as the subsection it lies in (the box goes no deeper).</summary>
public static class ReferencePlace
{
    /// <summary>The place, or null when a reference within a provision stands in none (or its page text is missing).</summary>
    /// <param name="missingPage">the page whose text was needed but not given, or -1</param>
    public static ArticleTarget? Of(ReferenceTarget target, TextPosition at, Func<int, string?> pageText, out int missingPage)
    {
        missingPage = -1;
        if (target is { Unit: { } unit, Number: { } number }) return new ArticleTarget(unit, number, target.Subsection);
        if (ProvisionLocator.Locate(pageText, at, out missingPage) is not { } here) return null;
        // "pkt 3" alone is a point of the subsection it stands in; "ust. 2" one of the same article.
        return new ArticleTarget(here.Unit, here.Number, target.Subsection ?? here.Subsection);
    }
}
