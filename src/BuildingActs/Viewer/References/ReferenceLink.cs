namespace BuildingActs;

/// <summary>A reference made a link on a page of an act: where it stands, where it leads, and the
/// act of the library it opens (null for a place in the act it stands in).</summary>
public sealed record ReferenceLink(int Page, int Start, ReferenceTarget Target, ActTitleMatcher.LibraryAct? OtherAct);
