namespace BuildingActs.Tests.Utilities;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LocalZoneCollection
{
    /// <summary>Tests that move the process's local time zone or the image service address run alone.</summary>
    public const string Name = "Local time zone and image service";
}

/// <summary>
/// Moves the process's local time zone for one test, so that UTC and local time differ even on a
/// machine that runs in UTC; the previous zone comes back on dispose.
/// </summary>
internal sealed class LocalZone : IDisposable
{
    private readonly string? _previous = Environment.GetEnvironmentVariable("TZ");

    // Five and a half hours ahead all year: no summer time, and midnight falls on different days.
    public LocalZone(string zone = "Asia/Kolkata")
    {
        Environment.SetEnvironmentVariable("TZ", zone);
        TimeZoneInfo.ClearCachedData();
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("TZ", _previous);
        TimeZoneInfo.ClearCachedData();
    }
}
