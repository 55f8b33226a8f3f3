namespace BuildingActs.Engine;

/// <summary>Why a resource file could not be read.</summary>
public enum AssetProblem
{
    None,
    /// <summary>No such file in the library.</summary>
    Missing,
    /// <summary>The path, or a link on it, leads outside the library.</summary>
    Refused,
    /// <summary>Empty, or not a plain file at all: a pipe, a device, a folder.</summary>
    NotRegularFile,
    /// <summary>Larger than the limit for its kind.</summary>
    TooLarge,
    /// <summary>The file is there but could not be read (permissions, an I/O error).</summary>
    Unreadable,
}

/// <summary>A resource file's bytes, or why there are none.</summary>
public readonly record struct AssetBytes(byte[]? Bytes, AssetProblem Problem)
{
    public static AssetBytes Of(byte[] bytes) => new(bytes, AssetProblem.None);

    public static AssetBytes Failed(AssetProblem problem) => new(null, problem);
}
