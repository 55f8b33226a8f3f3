using System.Text;

namespace BuildingActs.Engine.Raylib;

/// <summary>
/// Where the host reads its environment variables, writes its one-line errors and reaches the
/// display and window; tests supply their own.
/// </summary>
internal sealed record HostEnvironment(Func<string, string?> Variable, TextWriter Error)
{
    public static HostEnvironment Process => new(Environment.GetEnvironmentVariable, new StandardError());

    public IWindowPlatform Platform { get; init; } = NativeWindowPlatform.Instance;

    /// <summary>
    /// Standard error, reached when a line is written: reaching it loads the globalisation library,
    /// which a start that has nothing to say should not wait for before its window opens.
    /// </summary>
    private sealed class StandardError : TextWriter
    {
        public override Encoding Encoding => Console.Error.Encoding;
        public override void Write(char value) => Console.Error.Write(value);
        public override void Write(string? value) => Console.Error.Write(value);
        public override void WriteLine(string? value) => Console.Error.WriteLine(value);
    }
}
