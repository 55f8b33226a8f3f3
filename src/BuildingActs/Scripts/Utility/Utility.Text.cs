using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// Builders of request texts and judges of answer texts. Pairs are written in the order the
/// dictionary enumerates them, which is the order they were added.
/// </summary>
public static partial class Utility
{
    private const string RandomAlphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    /// <summary>A JSON object with every value written as a string; an absent value as empty text.</summary>
    public static string CreateJson(IEnumerable<KeyValuePair<string, string>> pairs)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        var json = new StringBuilder("{");
        foreach (var (key, value) in pairs) AppendTextMember(json, key, value);
        return CloseObject(json);
    }

    /// <summary>
    /// A JSON object with values written by their kind: absent as null, text as a string, a boolean
    /// as true or false (the whole member lower-cased, key included), anything else by its text form.
    /// </summary>
    public static string CreateJson<TValue>(IEnumerable<KeyValuePair<string, TValue>> pairs)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        var json = new StringBuilder("{");
        foreach (var (key, value) in pairs)
        {
            switch (value)
            {
                case null:
                    json.Append('"');
                    AppendJsonEscaped(json, key);
                    json.Append("\" : null,");
                    break;
                case string text:
                    AppendTextMember(json, key, text);
                    break;
                case bool flag:
                    // Escapes stay valid when lower-cased: \u00XX takes lower-case hex as well.
                    var member = new StringBuilder("\"");
                    AppendJsonEscaped(member, key);
                    member.Append("\" : ").Append(flag ? "True" : "False").Append(',');
                    json.Append(member.ToString().ToLowerInvariant());
                    break;
                default:
                    json.Append('"');
                    AppendJsonEscaped(json, key);
                    json.Append("\" : ").Append(TextForm(value)).Append(',');
                    break;
            }
        }
        return CloseObject(json);
    }

    /// <summary>The member <c>,"name" : [1,2,3]</c>, to be placed before an object's closing brace.</summary>
    public static string CreateInjectList(string name, IList<int> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var fragment = new StringBuilder(",\"");
        AppendJsonEscaped(fragment, name);
        fragment.Append("\" : [");
        for (var i = 0; i < list.Count; i++)
        {
            if (i > 0) fragment.Append(',');
            fragment.Append(list[i].ToString(CultureInfo.InvariantCulture));
        }
        return fragment.Append(']').ToString();
    }

    /// <summary>The query <c>?key=value&amp;…</c> with keys and values percent-encoded; empty for no pairs.</summary>
    public static string CreateParamLink(IEnumerable<KeyValuePair<string, string>> pairs) => CreateParamLink<string>(pairs);

    /// <summary>
    /// The query with each value by its text form: an absent value as nothing, a boolean as
    /// "True" or "False", a number in decimal.
    /// </summary>
    public static string CreateParamLink<TValue>(IEnumerable<KeyValuePair<string, TValue>> pairs)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        var query = new StringBuilder("?");
        foreach (var (key, value) in pairs)
        {
            AppendPercentEncoded(query, key);
            query.Append('=');
            AppendPercentEncoded(query, TextForm(value));
            query.Append('&');
        }
        return query.ToString(0, query.Length - 1);
    }

    /// <summary>Wraps a JSON array as the member "Items" of an object, for readers that want an object.</summary>
    public static string FixJson(string value) => "{\"Items\":" + value + "}";

    /// <summary>
    /// ERROR for no text, for "null", and for an object whose first member's name contains
    /// "error" (case-sensitive); OK for anything else, unreadable text included.
    /// </summary>
    public static RequestStatus CheckResponse(string? json)
    {
        if (string.IsNullOrEmpty(json) || json == "null") return RequestStatus.ERROR;
        return FirstMemberName(json) is { } name && name.Contains("error", StringComparison.Ordinal)
            ? RequestStatus.ERROR
            : RequestStatus.OK;
    }

    /// <summary>True for no text and for exactly "[]".</summary>
    public static bool IsResponseEmpty(string? json) => string.IsNullOrEmpty(json) || json == "[]";

    /// <summary>True when the whole address matches the address pattern, case-insensitively.</summary>
    public static bool IsEmailValid(string email)
    {
        ArgumentNullException.ThrowIfNull(email);
        try
        {
            // "$" also matches before a final line break, so the match must cover the whole text.
            var match = EmailPattern().Match(email);
            return match.Success && match.Length == email.Length;
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }

    /// <summary>Characters drawn uniformly from digits and ASCII letters by the shared generator; not for secrets.</summary>
    public static string GenerateRandomString(int length)
    {
        if (length <= 0) return "";
        var chars = new char[length];
        for (var i = 0; i < chars.Length; i++) chars[i] = RandomAlphabet[SharedRandom.Range(0, RandomAlphabet.Length)];
        return new string(chars);
    }

    // A hostile address cannot hold the frame longer than the time-out.
    [GeneratedRegex("""^(?!\.)("([^"\r\\]|\\["\r\\])*"|([-a-z0-9!#$%&'*+/=?^_`{|}~]|(?<!\.)\.)*)(?<!\.)@[a-z0-9][\w\.-]*[a-z0-9]\.[a-z][a-z\.]*[a-z]$""",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, matchTimeoutMilliseconds: 50)]
    private static partial Regex EmailPattern();

    /// <summary>The name of the top-level object's first member; null when the text is no valid JSON object with members.</summary>
    private static string? FirstMemberName(string json)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json));
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return Validate(ref reader, null);
            if (!reader.Read() || reader.TokenType != JsonTokenType.PropertyName) return Validate(ref reader, null);
            return Validate(ref reader, reader.GetString());
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Reads to the end: the name counts only when the whole text is valid JSON.</summary>
    private static string? Validate(ref Utf8JsonReader reader, string? name)
    {
        while (reader.Read()) { }
        return name;
    }

    /// <summary>Appends the member <c>"KEY" : "VALUE",</c>; an absent value as empty text.</summary>
    private static void AppendTextMember(StringBuilder json, string key, string? value)
    {
        json.Append('"');
        AppendJsonEscaped(json, key);
        json.Append("\" : \"");
        AppendJsonEscaped(json, value);
        json.Append("\",");
    }

    private static string CloseObject(StringBuilder json)
    {
        if (json.Length > 1) json.Length--; // the trailing comma
        return json.Append('}').ToString();
    }

    private static string TextForm(object? value) => value switch
    {
        null => "",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>Appends JSON string content: quote, backslash and control characters escaped.</summary>
    private static void AppendJsonEscaped(StringBuilder json, string? text)
    {
        if (text == null) return;
        foreach (var c in text)
        {
            switch (c)
            {
                case '"': json.Append("\\\""); break;
                case '\\': json.Append("\\\\"); break;
                case '\n': json.Append("\\n"); break;
                case '\r': json.Append("\\r"); break;
                case '\t': json.Append("\\t"); break;
                case '\b': json.Append("\\b"); break;
                case '\f': json.Append("\\f"); break;
                case < ' ': json.Append("\\u00").Append(((int)c).ToString("X2", CultureInfo.InvariantCulture)); break;
                default: json.Append(c); break;
            }
        }
    }

    /// <summary>
    /// Appends the UTF-8 bytes of a query key or value percent-encoded, keeping the unreserved
    /// characters and "@" (so e-mail addresses stay readable); a space becomes %20.
    /// </summary>
    private static void AppendPercentEncoded(StringBuilder query, string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        Span<byte> bytes = stackalloc byte[4];
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~' or '@')
            {
                query.Append(c);
                continue;
            }
            // A surrogate pair is one character of two UTF-16 units; a lone half becomes U+FFFD.
            var rune = Rune.TryGetRuneAt(text, i, out var r) ? r : Rune.ReplacementChar;
            if (rune.Utf16SequenceLength == 2) i++;
            var count = rune.EncodeToUtf8(bytes);
            for (var b = 0; b < count; b++) query.Append('%').Append(bytes[b].ToString("X2", CultureInfo.InvariantCulture));
        }
    }
}
