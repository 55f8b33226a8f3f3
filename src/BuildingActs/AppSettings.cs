using System.Text.Json;
using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// The settings of the build: read from the settings file shipped next to the program, each one
/// overridden by its environment variable when that is set. None is a secret.
/// </summary>
public sealed record AppSettings
{
    public const string FileName = "settings.json";

    /// <summary>The publisher's name, shown on the about screen.</summary>
    public const string PublisherNameVariable = "BUILDINGACTS_PUBLISHER_NAME";

    /// <summary>The publisher's web page, opened from the about screen.</summary>
    public const string PublisherPageVariable = "BUILDINGACTS_PUBLISHER_PAGE";

    /// <summary>The publisher's contact mail address, opened from the about screen as a mail link.</summary>
    public const string PublisherMailVariable = "BUILDINGACTS_PUBLISHER_MAIL";

    public string PublisherName { get; init; } = "";
    public string PublisherPage { get; init; } = "";
    public string PublisherMail { get; init; } = "";

    /// <summary>The shipped file next to the program, with the process's environment over it.</summary>
    public static AppSettings Load(DiagnosticLog log) =>
        Read(Path.Combine(AppContext.BaseDirectory, FileName), Environment.GetEnvironmentVariable, log);

    /// <summary>
    /// Reads the file at <paramref name="path"/> and lays the variables over it. A missing or broken
    /// file is written to the log and leaves its settings empty; the variables still apply.
    /// </summary>
    public static AppSettings Read(string path, Func<string, string?> variable, DiagnosticLog log)
    {
        var file = ReadFile(path, log);
        string Setting(string member, string name)
        {
            string? value = variable(name);
            if (!string.IsNullOrWhiteSpace(value)) return value.Trim();
            return file.TryGetValue(member, out var fromFile) ? fromFile : "";
        }
        return new AppSettings
        {
            PublisherName = Setting("publisherName", PublisherNameVariable),
            PublisherPage = Setting("publisherPage", PublisherPageVariable),
            PublisherMail = Setting("publisherMail", PublisherMailVariable),
        };
    }

    /// <summary>The file's string members by name; members of other kinds are left out.</summary>
    private static Dictionary<string, string> ReadFile(string path, DiagnosticLog log)
    {
        var members = new Dictionary<string, string>(StringComparer.Ordinal);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"No settings read from {path}: {e.Message}");
            return members;
        }
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("The settings are not a JSON object.");
            foreach (var member in document.RootElement.EnumerateObject())
                if (member.Value.ValueKind == JsonValueKind.String) members[member.Name] = member.Value.GetString()!.Trim();
        }
        catch (JsonException e)
        {
            log.Write($"The settings file {path} is not valid JSON; its settings are left empty: {e.Message}");
        }
        return members;
    }
}
