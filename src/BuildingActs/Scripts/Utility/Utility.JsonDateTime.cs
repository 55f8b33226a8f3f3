using BuildingActs.Engine;

namespace BuildingActs;

public static partial class Utility
{
    /// <summary>A date-time carried as a Windows file time: 100-nanosecond intervals since 1601-01-01 UTC.</summary>
    public struct JsonDateTime
    {
        public long value;

        /// <summary>The UTC date-time of the file time; out of range when negative or past the year 9999.</summary>
        public static implicit operator DateTime(JsonDateTime jsonDateTime)
        {
            DiagnosticLog.Shared.Write("Converted to time");
            return DateTime.FromFileTimeUtc(jsonDateTime.value);
        }

        /// <summary>
        /// The file time of the date-time taken in UTC: local time is converted first, unmarked time
        /// counts as UTC. Out of range before 1601-01-01 UTC.
        /// </summary>
        public static implicit operator JsonDateTime(DateTime dateTime)
        {
            DiagnosticLog.Shared.Write("Converted to JDT");
            return new JsonDateTime { value = dateTime.ToFileTimeUtc() };
        }
    }
}
