namespace BuildingActs.Pdf.Tests.Search;

/// <summary>The hits of several terms on one page: reading order, and one hit where two share characters.</summary>
public class HitMergeTests
{
    // Hits as "start+count" separated by spaces, in the order the terms gave them, and what is kept.
    [Theory]
    [InlineData("", "")]
    [InlineData("5+3", "5+3")]
    [InlineData("20+4 0+3 10+2", "0+3 10+2 20+4")]          // terms' hits interleave by place
    [InlineData("0+6 0+3", "0+6")]                           // a prefix inside a longer word's hit
    [InlineData("0+3 0+6", "0+6")]
    [InlineData("0+5 3+5", "0+8")]                           // overlapping: one hit over both
    [InlineData("0+5 5+3", "0+5 5+3")]                       // touching: two adjacent hits
    [InlineData("2+2 0+10 4+1", "0+10")]                     // a phrase holding a word of another term
    [InlineData("0+4 3+4 6+4", "0+10")]                      // a chain joins all the way
    [InlineData("7+2 7+2", "7+2")]                           // the same place twice counts once
    public void Merged_hits_come_in_reading_order_and_overlaps_count_once(string given, string kept)
    {
        var hits = Parse(given);
        HitMerge.Merge(hits);
        Assert.Equal(kept, string.Join(' ', hits.Select(h => $"{h.Start}+{h.Count}")));
    }

    private static List<TextMatch> Parse(string hits) =>
        hits.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(h => h.Split('+')).Select(p => new TextMatch(int.Parse(p[0]), int.Parse(p[1]))).ToList();
}
