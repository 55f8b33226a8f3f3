using BuildingActs.FullText.Postings;

namespace BuildingActs.Tests.FullText;

/// <summary>The ranking's own sorts against the framework's, on sizes around the heap's edges and with many ties.</summary>
public sealed class SortingTests
{
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 5)]
    [InlineData(2, 5)]
    [InlineData(3, 1)]
    [InlineData(17, 4)]
    [InlineData(1024, 30)]
    [InlineData(5_001, 1_000_000)]
    public void Numbers_come_out_in_order_and_items_stay_with_their_keys(int count, int distinct)
    {
        var random = new Random(count * 7 + distinct);
        var ints = Enumerable.Range(0, count).Select(_ => random.Next(distinct) - distinct / 2).ToArray();
        var longs = ints.Select(i => (long)i * 1_000_003).ToArray();
        var expectedInts = ints.Order().ToArray();
        Sorting.Sort(ints.AsSpan());
        Sorting.Sort(longs.AsSpan());
        Assert.Equal(expectedInts, ints);
        Assert.Equal(expectedInts.Select(i => (long)i * 1_000_003), longs);

        // Each item names its key, so an item parted from its key shows.
        var keys = Enumerable.Range(0, count).Select(_ => -random.Next(distinct) / 3.0).ToArray();
        var items = keys.Select(k => (long)(-k * 3)).ToArray();
        Sorting.Sort(keys.AsSpan(), items.AsSpan());
        Assert.Equal(keys.Order(), keys);
        Assert.All(Enumerable.Range(0, count), i => Assert.Equal((long)Math.Round(-keys[i] * 3), items[i]));
    }
}
