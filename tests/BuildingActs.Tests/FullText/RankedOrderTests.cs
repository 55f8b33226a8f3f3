using BuildingActs.FullText;
using BuildingActs.FullText.Postings;

namespace BuildingActs.Tests.FullText;

/// <summary>The order worked out as far as it is read, against sorting every page with its final rank.</summary>
public sealed class RankedOrderTests
{
    [Theory]
    // Pages, distinct ranks (few: many ties), nearness or not, how far the first read goes.
    [InlineData(0, 10, true, 50)]
    [InlineData(1, 10, true, 50)]
    [InlineData(300, 1000, false, 50)]
    [InlineData(300, 1000, true, 50)]
    [InlineData(20_000, 1_000_000, true, 50)]
    [InlineData(20_000, 1_000_000, false, 50)]
    [InlineData(20_000, 3, true, 50)]
    [InlineData(20_000, 3, false, 1)]
    [InlineData(5_000, 40, true, 4_999)]
    public void Read_in_slices_the_order_is_that_of_all_pages_sorted_by_final_rank_then_id(int pages, int distinct, bool near, int first)
    {
        var random = new Random(pages * 31 + distinct);
        // Ids in no order, as acts written again get new ones; ranks negative, as bm25's are.
        var ids = Enumerable.Range(0, pages).Select(i => (long)i * 7919 % 1_000_003 + 1).ToArray();
        var ranks = ids.Select(_ => -(1 + random.Next(distinct)) / 3.0).ToArray();
        double[] bonus = [1, FullTextSearch.CloseBonus, FullTextSearch.TogetherBonus];
        var factors = ids.Select(_ => bonus[random.Next(3)]).ToArray();
        int looked = 0;
        var order = new RankedOrder(ids, ranks, near ? candidates =>
        {
            looked += candidates.Length;
            return candidates.Select(c => factors[c]).ToArray();
        } : null);

        var expected = Enumerable.Range(0, pages).Select(i => (Rank: near ? ranks[i] * factors[i] : ranks[i], Id: ids[i]))
            .OrderBy(p => p.Rank).ThenBy(p => p.Id).ToList();
        Assert.Equal(pages, order.Count);
        var read = Enumerable.Range(0, Math.Min(first, pages)).Select(i => order[i]).ToList();
        Assert.Equal(expected.Take(first), read);
        // The first slice leaves most pages unlooked at.
        if (near && pages >= 20_000 && distinct > 1000) Assert.InRange(looked, 1, pages / 2);
        // Read on to the end, in slices as a list scrolls.
        for (int i = read.Count; i < pages; i += 97)
            read.AddRange(Enumerable.Range(i, Math.Min(97, pages - i)).Select(k => order[k]));
        Assert.Equal(expected, read);
        if (near) Assert.Equal(pages, looked);
    }
}
