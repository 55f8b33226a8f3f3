using System.Globalization;
using System.Text.Json;
using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// The settings of the build: read from the settings file shipped next to the program, each one
/// overridden by its environment variable when that is set. Only the diagnostic password is a secret:
/// it ships empty and is never written out, not even by <see cref="ToString"/>.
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

    /// <summary>The service's script address; every request address is this followed by its request string.</summary>
    public const string ServiceAddressVariable = "BUILDINGACTS_SERVICE_ADDRESS";

    /// <summary>The image service's base address, ending with "/".</summary>
    public const string ImageServiceAddressVariable = "BUILDINGACTS_IMAGE_SERVICE_ADDRESS";

    /// <summary>The time-out of every request, in seconds.</summary>
    public const string RequestTimeOutVariable = "BUILDINGACTS_REQUEST_TIMEOUT";

    /// <summary>The largest answer body a request takes, in bytes.</summary>
    public const string MaxAnswerBytesVariable = "BUILDINGACTS_MAX_ANSWER_BYTES";

    /// <summary>The login the diagnostic login screen logs in with.</summary>
    public const string DiagnosticLoginVariable = "BUILDINGACTS_DIAGNOSTIC_LOGIN";

    /// <summary>The password the diagnostic login screen logs in with.</summary>
    public const string DiagnosticPasswordVariable = "BUILDINGACTS_DIAGNOSTIC_PASSWORD";

    /// <summary>The diagnostics switch: "true", "1", "on" or "yes", in any case, shows the diagnostic screens' buttons.</summary>
    public const string DiagnosticsVariable = "BUILDINGACTS_DIAGNOSTICS";

    /// <summary>The interface's theme: "light", "dark" or "system" (the desktop's preference).</summary>
    public const string ThemeVariable = "BUILDINGACTS_THEME";

    /// <summary>The request time-out when none is set.</summary>
    public const double DefaultRequestTimeOut = NetworkUtility.TIME_OUT;

    /// <summary>The answer size cap when none is set.</summary>
    public const int DefaultMaxAnswerBytes = NetworkUtility.MAX_ANSWER_BYTES;

    /// <summary>The largest answer size cap taken: the answer is held whole in memory as text.</summary>
    public const int MostMaxAnswerBytes = 1024 * 1024 * 1024;

    public string PublisherName { get; init; } = "";
    public string PublisherPage { get; init; } = "";
    public string PublisherMail { get; init; } = "";
    public string ServiceAddress { get; init; } = "";
    public string ImageServiceAddress { get; init; } = "";
    public double RequestTimeOut { get; init; } = DefaultRequestTimeOut;
    public int MaxAnswerBytes { get; init; } = DefaultMaxAnswerBytes;
    public string DiagnosticLogin { get; init; } = "";
    public string DiagnosticPassword { get; init; } = "";
    public bool Diagnostics { get; init; }
    /// <summary>The theme the build asks for; null when none (or none readable) is set.</summary>
    public Scenes.ThemeChoice? Theme { get; init; }
    /// <summary>Whether <see cref="Theme"/> came from the environment: then it wins over the user's remembered choice.</summary>
    public bool ThemeFromVariable { get; init; }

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
        // Text settings take only strings from the file; the numbers and the switch take their JSON number or boolean too.
        string Setting(string member, string name, bool typed = false)
        {
            string? value = variable(name);
            if (!string.IsNullOrWhiteSpace(value)) return value.Trim();
            if (!file.TryGetValue(member, out var fromFile)) return "";
            return fromFile.ValueKind switch
            {
                JsonValueKind.String => fromFile.GetString()!.Trim(),
                JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False when typed => fromFile.GetRawText(),
                _ => "",
            };
        }
        return new AppSettings
        {
            PublisherName = Setting("publisherName", PublisherNameVariable),
            PublisherPage = Setting("publisherPage", PublisherPageVariable),
            PublisherMail = Setting("publisherMail", PublisherMailVariable),
            ServiceAddress = Setting("serviceAddress", ServiceAddressVariable),
            ImageServiceAddress = Setting("imageServiceAddress", ImageServiceAddressVariable),
            RequestTimeOut = TimeOut(Setting("requestTimeOut", RequestTimeOutVariable, typed: true), log),
            MaxAnswerBytes = AnswerCap(Setting("maxAnswerBytes", MaxAnswerBytesVariable, typed: true), log),
            DiagnosticLogin = Setting("diagnosticLogin", DiagnosticLoginVariable),
            DiagnosticPassword = Setting("diagnosticPassword", DiagnosticPasswordVariable),
            Diagnostics = Setting("diagnostics", DiagnosticsVariable, typed: true).ToLowerInvariant() is "true" or "1" or "on" or "yes",
            Theme = ThemeSetting(Setting("theme", ThemeVariable), log),
            ThemeFromVariable = Scenes.ThemeChoices.Parse(variable(ThemeVariable)) != null,
        };
    }

    private static Scenes.ThemeChoice? ThemeSetting(string text, DiagnosticLog log)
    {
        if (text.Length == 0) return null;
        if (Scenes.ThemeChoices.Parse(text) is { } choice) return choice;
        log.Write($"The theme \"{text}\" is not light, dark or system; it is left unset.");
        return null;
    }

    /// <summary>A positive number of seconds, at most a day; anything else is logged and gives the default.</summary>
    private static double TimeOut(string text, DiagnosticLog log)
    {
        if (text.Length == 0) return DefaultRequestTimeOut;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds)
            && NetworkUtility.IsUsableTimeOut(seconds))
            return seconds;
        log.Write($"The request time-out \"{text}\" is not a positive number of seconds up to {NetworkUtility.MAX_TIME_OUT}; {DefaultRequestTimeOut} s is used.");
        return DefaultRequestTimeOut;
    }

    /// <summary>A whole number of bytes from 1 to <see cref="MostMaxAnswerBytes"/>; anything else is logged and gives the default.</summary>
    private static int AnswerCap(string text, DiagnosticLog log)
    {
        if (text.Length == 0) return DefaultMaxAnswerBytes;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int bytes) && bytes is > 0 and <= MostMaxAnswerBytes)
            return bytes;
        log.Write($"The answer size cap \"{text}\" is not a whole number of bytes from 1 to {MostMaxAnswerBytes}; {DefaultMaxAnswerBytes} is used.");
        return DefaultMaxAnswerBytes;
    }

    // The password never leaves this record through its text form (logs, exception messages).
    private bool PrintMembers(System.Text.StringBuilder builder)
    {
        builder.Append($"PublisherName = {PublisherName}, PublisherPage = {PublisherPage}, PublisherMail = {PublisherMail}, ");
        builder.Append($"ServiceAddress = {ServiceAddress}, ImageServiceAddress = {ImageServiceAddress}, RequestTimeOut = {RequestTimeOut}, MaxAnswerBytes = {MaxAnswerBytes}, ");
        builder.Append($"DiagnosticLogin = {DiagnosticLogin}, DiagnosticPassword = {(DiagnosticPassword.Length == 0 ? "" : "***")}, Diagnostics = {Diagnostics}, Theme = {Theme}");
        return true;
    }

    /// <summary>The file's members by name.</summary>
    private static Dictionary<string, JsonElement> ReadFile(string path, DiagnosticLog log)
    {
        var members = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        string text;
        try
        {
            // Only a plain file: a named pipe in its place would hold the start until someone wrote to it.
            var bytes = PlainFile.Read(path) ?? throw new FileNotFoundException($"Could not find file '{path}'.", path);
            text = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true).ReadToEnd();
        }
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
                members[member.Name] = member.Value.Clone();
        }
        catch (JsonException e)
        {
            log.Write($"The settings file {path} is not valid JSON; its settings are left empty: {e.Message}");
        }
        return members;
    }
}
