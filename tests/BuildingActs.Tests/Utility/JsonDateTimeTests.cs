using BuildingActs.Engine;

namespace BuildingActs.Tests.Utilities;

[Collection(LocalZoneCollection.Name)]
public sealed class JsonDateTimeTests
{
    private static readonly long Epoch = new DateTime(1601, 1, 1, 0, 0, 0, DateTimeKind.Utc).Ticks;

    [Theory]
    [InlineData(DateTimeKind.Utc, 10)]
    [InlineData(DateTimeKind.Unspecified, 10)]
    [InlineData(DateTimeKind.Local, 15)] // 15:30 in the zone of the test is 10:00 UTC
    public void A_date_time_becomes_the_file_time_of_its_UTC_instant(DateTimeKind kind, int hour)
    {
        using var _ = new LocalZone();
        Utility.JsonDateTime converted = new DateTime(2024, 5, 1, hour, kind == DateTimeKind.Local ? 30 : 0, 0, kind);
        Assert.Equal(new DateTime(2024, 5, 1, 10, 0, 0).Ticks - Epoch, converted.value);
    }

    [Fact]
    public void A_file_time_becomes_a_UTC_date_time_and_both_ways_are_logged()
    {
        var lines = new List<string>();
        DiagnosticLog.Shared.LineWritten += lines.Add;
        try
        {
            DateTime start = new Utility.JsonDateTime { value = 0 };
            Utility.JsonDateTime back = new DateTime(2024, 5, 1, 10, 0, 0, DateTimeKind.Utc);
            DateTime instant = back;

            Assert.Equal(new DateTime(1601, 1, 1, 0, 0, 0, DateTimeKind.Utc), start);
            Assert.Equal(DateTimeKind.Utc, instant.Kind);
            Assert.Equal(new DateTime(2024, 5, 1, 10, 0, 0, DateTimeKind.Utc), instant);
            Assert.Equal(["Converted to time", "Converted to JDT", "Converted to time"], lines);
        }
        finally
        {
            DiagnosticLog.Shared.LineWritten -= lines.Add;
        }
    }

    [Fact]
    public void Values_outside_the_file_time_range_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => (DateTime)new Utility.JsonDateTime { value = -1 });
        var pastYear9999 = DateTime.MaxValue.Ticks - Epoch + 1;
        Assert.Throws<ArgumentOutOfRangeException>(() => (DateTime)new Utility.JsonDateTime { value = pastYear9999 });
        Assert.Throws<ArgumentOutOfRangeException>(() => (Utility.JsonDateTime)new DateTime(1600, 12, 31, 23, 59, 59, DateTimeKind.Utc));

        Assert.Equal(DateTime.MaxValue, (DateTime)new Utility.JsonDateTime { value = pastYear9999 - 1 });
    }
}
