using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace BuildingActs;

/// <summary>
/// Completes records read from the service, finding their public fields by exact name at run time:
/// a date-time from a date text, a full image address from a relative path. Each fix-up reads and
/// checks everything before it writes, so a failure leaves the record as it was.
/// </summary>
public static partial class Utility
{
    private const DateTimeStyles DateStyles = DateTimeStyles.AllowWhiteSpaces | DateTimeStyles.AssumeUniversal
        | DateTimeStyles.AdjustToUniversal | DateTimeStyles.NoCurrentDateDefault;

    // ISO 8601 forms ("K" takes Z, an offset or nothing) and the service's own day-first forms.
    private static readonly string[] DateTimeForms =
    [
        "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK", "yyyy-MM-dd'T'HH:mmK",
        "yyyy-MM-dd HH:mm:ss.FFFFFFFK", "yyyy-MM-dd HH:mmK", "yyyy-MM-ddK",
        Constants.DATE_TIME_PROVIDER, Constants.DATE_PROVIDER,
    ];

    private static readonly string[] TimeOfDayForms = ["HH:mm:ss.FFFFFFFK", "HH:mmK"];

    private static readonly ConcurrentDictionary<(Type, string), FieldInfo?> FieldCache = new();

    public static void FixDateTimeObject<T>(T type) where T : class =>
        FixDateTime(type, "created_at", "created_at_date_time");

    public static void FixDateTimeList<T>(IList<T> types) where T : class
    {
        ArgumentNullException.ThrowIfNull(types);
        for (var i = 0; i < types.Count; i++) FixDateTimeObject(types[i]);
    }

    public static void FixHourObject<T>(T type) where T : class =>
        FixDateTime(type, "hour", "hour_date_time");

    public static void FixHourList<T>(IList<T> types) where T : class
    {
        ArgumentNullException.ThrowIfNull(types);
        for (var i = 0; i < types.Count; i++) FixHourObject(types[i]);
    }

    /// <summary>
    /// Puts the image service's base address in front of the text field <paramref name="name"/>;
    /// an absent or empty path is left alone. A full address is not recognised: a second pass prefixes again.
    /// </summary>
    public static void FixThumbnailURLObject<T>(T type, string name) where T : class
    {
        ArgumentNullException.ThrowIfNull(type);
        var field = RequiredField(type, name);
        switch (field.GetValue(type))
        {
            case null:
            case "":
                return;
            case string path:
                field.SetValue(type, NetworkUtility.TEX_REQ + path);
                return;
            case var other:
                throw new ArgumentException(
                    $"Field \"{name}\" of {type.GetType().Name} holds a {other.GetType().Name}, not a text.", nameof(name));
        }
    }

    public static void FixThumbnailURLList<T>(IList<T> types, string name) where T : class
    {
        ArgumentNullException.ThrowIfNull(types);
        for (var i = 0; i < types.Count; i++) FixThumbnailURLObject(types[i], name);
    }

    /// <summary>A new list of the array's elements in index order; throws on an element of another type.</summary>
    public static List<T> ArrayToList<T>(Array array)
    {
        ArgumentNullException.ThrowIfNull(array);
        var list = new List<T>(array.Length);
        foreach (var element in (IEnumerable)array)
        {
            list.Add(element switch
            {
                T item => item,
                null when default(T) is null => default!,
                _ => throw new InvalidCastException(
                    $"Element {list.Count} is a {element?.GetType().Name ?? "null"}, not a {typeof(T).Name}."),
            });
        }
        return list;
    }

    private static void FixDateTime<T>(T type, string textName, string dateTimeName) where T : class
    {
        ArgumentNullException.ThrowIfNull(type);
        var source = RequiredField(type, textName);
        var target = RequiredField(type, dateTimeName);
        var targetType = Nullable.GetUnderlyingType(target.FieldType) ?? target.FieldType;
        if (targetType != typeof(DateTime) && targetType != typeof(object))
        {
            throw new ArgumentException(
                $"Field \"{dateTimeName}\" of {type.GetType().Name} is a {target.FieldType.Name}, not a date-time.", nameof(type));
        }
        var text = Convert.ToString(source.GetValue(type), CultureInfo.InvariantCulture);
        if (string.IsNullOrEmpty(text) || !TryParseUtc(text, out var utc))
        {
            throw new FormatException($"Field \"{textName}\" of {type.GetType().Name} holds no date and time: \"{text}\".");
        }
        target.SetValue(type, utc.ToLocalTime());
    }

    /// <summary>
    /// The instant a date text names: ISO 8601 and the service's forms first, then the current
    /// culture's. A text without zone counts as UTC; a time of day alone is taken as today (UTC).
    /// </summary>
    internal static bool TryParseUtc(string text, out DateTime utc)
    {
        var invariant = CultureInfo.InvariantCulture;
        if (DateTime.TryParseExact(text, DateTimeForms, invariant, DateStyles, out utc)) return true;
        if (DateTime.TryParseExact(text, TimeOfDayForms, invariant, DateStyles, out var time))
        {
            utc = Today(time);
            return true;
        }
        var culture = CultureInfo.CurrentCulture;
        if (!DateTime.TryParse(text, culture, DateStyles, out utc)) return false;
        // Without a date in the text the parser gives the current date only when asked to.
        if (DateTime.TryParse(text, culture, DateStyles & ~DateTimeStyles.NoCurrentDateDefault, out var dated) && dated != utc)
        {
            utc = Today(utc);
        }
        return true;
    }

    private static DateTime Today(DateTime timeOfDay) =>
        DateTime.SpecifyKind(DateTime.UtcNow.Date + timeOfDay.TimeOfDay, DateTimeKind.Utc);

    private static FieldInfo RequiredField(object record, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var recordType = record.GetType();
        var field = FieldCache.GetOrAdd((recordType, name),
            static key => key.Item1.GetField(key.Item2, BindingFlags.Public | BindingFlags.Instance));
        return field ?? throw new ArgumentException($"{recordType.Name} has no public field \"{name}\".", nameof(name));
    }
}
