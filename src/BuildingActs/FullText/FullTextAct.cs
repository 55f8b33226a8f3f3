namespace BuildingActs.FullText;

/// <summary>An act of the catalogue to index: its path ("sciezka") and full title ("tytul").</summary>
public sealed record FullTextAct(string Path, string Name);

/// <summary>How far a build is: acts done of the total, and whether a build is running.</summary>
public readonly record struct FullTextProgress(int Done, int Total, bool Building);
