using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace BuildingActs;

/// <summary>
/// Makes a service answer fit for the diagnostic log: members named like a token, a password, a
/// secret or a key, in English or Polish, have their values written as "***". An answer with nothing
/// to hide is logged as it came; <see cref="Excerpt"/> also cuts it short.
/// </summary>
public static class SecretMask
{
    public const string Mask = "***";
    public const string HiddenText = "(answer not shown: it is not JSON and may hold a secret)";

    /// <summary>The most characters of an answer written to the log.</summary>
    public const int ExcerptLength = 2000;

    // Polish letters stay readable in the log.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static readonly string[] SecretWords = ["token", "password", "secret", "pwd", "haslo", "hasło", "klucz"];

    /// <summary>
    /// <see cref="ForLog"/>, cut to <see cref="ExcerptLength"/> characters with a note of the whole
    /// length. Masking comes first, so the cut never reopens a masked value.
    /// </summary>
    public static string Excerpt(string text)
    {
        string masked = ForLog(text);
        if (masked.Length <= ExcerptLength) return masked;
        int cut = char.IsHighSurrogate(masked[ExcerptLength - 1]) ? ExcerptLength - 1 : ExcerptLength;
        return $"{masked.AsSpan(0, cut)}… (cut short: {masked.Length} characters in all)";
    }

    public static string ForLog(string text)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(text); }
        catch (JsonException)
        {
            return NamesSecret(text) ? HiddenText : text;
        }
        using (document)
        {
            if (!HoldsSecret(document.RootElement)) return text;
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer, WriterOptions)) WriteMasked(writer, document.RootElement);
            return Encoding.UTF8.GetString(buffer.ToArray());
        }
    }

    private static bool NamesSecret(string name)
    {
        foreach (var word in SecretWords)
            if (name.Contains(word, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static bool HoldsSecret(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var member in e.EnumerateObject())
                    if (NamesSecret(member.Name) || HoldsSecret(member.Value)) return true;
                return false;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    if (HoldsSecret(item)) return true;
                return false;
            default:
                return false;
        }
    }

    private static void WriteMasked(Utf8JsonWriter writer, JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                writer.WriteStartObject();
                foreach (var member in e.EnumerateObject())
                {
                    writer.WritePropertyName(member.Name);
                    if (NamesSecret(member.Name)) writer.WriteStringValue(Mask);
                    else WriteMasked(writer, member.Value);
                }
                writer.WriteEndObject();
                break;
            case JsonValueKind.Array:
                writer.WriteStartArray();
                foreach (var item in e.EnumerateArray()) WriteMasked(writer, item);
                writer.WriteEndArray();
                break;
            default:
                e.WriteTo(writer);
                break;
        }
    }
}
