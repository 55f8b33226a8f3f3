namespace BuildingActs.Engine.Raylib;

/// <summary>
/// Where the host reads its environment variables, writes its one-line errors and reaches the
/// display and window; tests supply their own.
/// </summary>
internal sealed record HostEnvironment(Func<string, string?> Variable, TextWriter Error)
{
    public static HostEnvironment Process => new(Environment.GetEnvironmentVariable, Console.Error);

    public IWindowPlatform Platform { get; init; } = NativeWindowPlatform.Instance;
}
