namespace BuildingActs;

/// <summary>An act named by its date and title, as a sentence cites it: "ustawy z dnia 7 lipca 1994 r. – Prawo budowlane".</summary>
/// <param name="TitleWords">the title's words after the date, lower case, one space apart ("prawo budowlane")</param>
public sealed record ActMention(DateOnly Date, string TitleWords);

/// <summary>
/// Where a reference in an act's text leads. <see cref="Unit"/> null is a reference within the
/// provision it stands in: "ust. 2" (of the same article), "pkt 3" (of the same subsection). With
/// <see cref="Act"/> it leads into another act, at its start when no unit is named.
/// </summary>
public sealed record ReferenceTarget(ArticleUnit? Unit, string? Number, string? Subsection = null, string? Point = null, ActMention? Act = null);

/// <summary>A reference found in a page's text: where it stands (indices into the text) and where it leads.</summary>
public readonly record struct TextReference(int Start, int Length, ReferenceTarget Target);
