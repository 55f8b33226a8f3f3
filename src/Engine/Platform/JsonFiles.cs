using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace BuildingActs.Engine;

/// <summary>JSON for plain records with public fields: the object-to-JSON writer and reader.</summary>
public static class JsonFiles
{
    private static readonly JsonSerializerOptions Compact = Options(false);
    private static readonly JsonSerializerOptions Indented = Options(true);

    /// <summary>UTF-8 without a byte-order mark.</summary>
    public static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    private static JsonSerializerOptions Options(bool indented) => new()
    {
        IncludeFields = true,
        WriteIndented = indented,
        IndentSize = 4,
        // Polish letters stay readable in the file; any JSON reader takes them as they are.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string ToJson<T>(T value, bool indented = false) =>
        JsonSerializer.Serialize(value, indented ? Indented : Compact);

    private static readonly Encoding StrictUtf8 = new UTF8Encoding(false, throwOnInvalidBytes: true);

    /// <summary>Parses a file's bytes: UTF-8, a byte-order mark allowed; throws <see cref="DecoderFallbackException"/>
    /// on bytes that are not UTF-8 and <see cref="JsonException"/> on text that is not of the record's form.</summary>
    public static T FromUtf8Json<T>(byte[] bytes)
    {
        int start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        return FromJson<T>(StrictUtf8.GetString(bytes, start, bytes.Length - start));
    }

    /// <summary>Parses JSON into the record; throws <see cref="JsonException"/> on text that is not of its form.</summary>
    public static T FromJson<T>(string json) =>
        JsonSerializer.Deserialize<T>(json, Compact) ?? throw new JsonException("The JSON text holds null.");
}
