namespace BuildingActs.FullText;

/// <summary>An act of the catalogue to index: its path ("sciezka") and full title ("tytul").</summary>
public sealed record FullTextAct(string Path, string Name);

/// <summary>An act's file as its folder lists it: size and last write time (UTC ticks). A file whose
/// stamp is the one indexed is taken as unchanged without being read.</summary>
public readonly record struct FileStamp(long Size, long Modified);

/// <summary>How far a build is: acts done of the total, whether a build is running, and whether it
/// is held up (or, not waiting, left out) while another process builds the same index.</summary>
public readonly record struct FullTextProgress(int Done, int Total, bool Building, bool Elsewhere = false);
