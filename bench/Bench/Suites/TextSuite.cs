namespace BuildingActs.Bench;

/// <summary>
/// The request and answer text helpers and the record fix-ups, on the sizes the service deals in:
/// a login body, a profile answer judged, a hostile e-mail address, a thousand records fixed.
/// </summary>
public static class TextSuite
{
    public sealed class Record
    {
        public string? created_at;
        public DateTime created_at_date_time;
        public string? thumbnail;
    }

    public static void Run(Report report)
    {
        var login = new Dictionary<string, object?> { ["email"] = "jan.kowalski@example.pl", ["password"] = "p\"a\\ss\nword" };
        report.Figure("text.login_body_us", Report.MedianMs(() => Repeat(1000, () => Utility.CreateJson(login))));
        report.Figure("text.login_body_bytes", Report.BytesPerCall(() => Utility.CreateJson(login)));

        var profile = "{\"token\":\"abc\",\"profile\":{" + string.Join(",", Enumerable.Range(0, 200).Select(i => $"\"f{i}\":\"value {i}\"")) + "}}";
        report.Figure("text.check_profile_us", Report.MedianMs(() => Repeat(1000, () => Utility.CheckResponse(profile))));

        var hostile = "a@" + string.Concat(Enumerable.Repeat("a.", 50_000)) + "!";
        report.Figure("text.email_hostile_ms", Report.MedianMs(() => Utility.IsEmailValid(hostile), rounds: 5, warmup: 1));
        report.Figure("text.email_plain_us", Report.MedianMs(() => Repeat(1000, () => Utility.IsEmailValid("jan.kowalski@example.pl"))));

        var records = Enumerable.Range(0, 1000).Select(i => new Record { created_at = $"2024-05-01T10:{i % 60:00}:00Z", thumbnail = $"t/{i}.png" }).ToList();
        report.Figure("fixup.date_list_1000_ms", Report.MedianMs(() => Utility.FixDateTimeList(records)));
        report.Figure("fixup.thumbnail_list_1000_ms", Report.MedianMs(() =>
        {
            foreach (var r in records) r.thumbnail = "t.png";
            Utility.FixThumbnailURLList(records, "thumbnail");
        }));
    }

    // Milliseconds for a thousand calls read as microseconds for one.
    private static void Repeat(int times, Action action)
    {
        for (var i = 0; i < times; i++) action();
    }
}
