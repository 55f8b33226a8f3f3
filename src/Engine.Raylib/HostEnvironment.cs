namespace BuildingActs.Engine.Raylib;

/// <summary>Where the host reads its environment variables and writes its one-line errors; tests supply their own.</summary>
internal sealed record HostEnvironment(Func<string, string?> Variable, TextWriter Error)
{
    public static HostEnvironment Process => new(Environment.GetEnvironmentVariable, Console.Error);
}
