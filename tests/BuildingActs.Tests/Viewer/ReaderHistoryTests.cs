namespace BuildingActs.Tests.Viewer;

public sealed class ReaderHistoryTests
{
    private static ReaderPlace P(int page, string act = "a") => new(act, act, page, 0, 1);

    [Theory]
    // Steps: a number jumps from the place in view to that page, "<" goes back, ">" forward.
    // Expected: the page in view after them | how many back | how many forward.
    [InlineData("1 2 3", 3, 3, 0)]
    [InlineData("1 2 3 < <", 1, 1, 2)]
    [InlineData("1 2 3 < < >", 2, 2, 1)]
    [InlineData("1 2 < 9", 9, 2, 0)]          // a jump after going back forgets the way forward
    [InlineData("< >", 0, 0, 0)]              // nothing to go to either way: the place stays
    [InlineData("1 1 1", 1, 2, 0)]            // a jump from the place kept last is not kept twice
    [InlineData("1 2 < < < > > > >", 2, 2, 0)]
    public void Jumps_back_and_forward_walk_the_places_in_order(string steps, int page, int backs, int forwards)
    {
        var history = new ReaderHistory();
        var here = P(0);
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "<": here = history.Back(here) ?? here; break;
                case ">": here = history.Forward(here) ?? here; break;
                default:
                    history.Jumped(here);
                    here = P(int.Parse(step));
                    break;
            }
        }
        Assert.Equal((page, backs, forwards), (here.Page, history.BackCount, history.ForwardCount));
    }

    [Fact]
    public void A_full_history_forgets_its_oldest_places_and_walks_across_acts()
    {
        var history = new ReaderHistory(capacity: 3);
        var here = P(0, "a");
        foreach (var (page, act) in new[] { (1, "a"), (2, "b"), (3, "b"), (4, "c") })
        {
            history.Jumped(here);
            here = P(page, act);
        }
        var seen = new List<(string, int)>();
        while (history.Back(here) is { } back) seen.Add(((here = back).Path, back.Page));
        // Page 0 of act a fell off the start.
        Assert.Equal([("b", 3), ("b", 2), ("a", 1)], seen);
        Assert.Equal(3, history.ForwardCount);
    }

    [Theory]
    [InlineData(1, 0, 1f, true)]
    [InlineData(1, 3, 1f, true)]       // a few points down the same page: the same spot
    [InlineData(1, 40, 1f, false)]
    [InlineData(2, 0, 1f, false)]
    [InlineData(1, 0, 1.5f, false)]
    public void The_same_spot_is_the_same_act_page_and_zoom_within_a_few_points(int page, double top, float zoom, bool same) =>
        Assert.Equal(same, new ReaderPlace("a", "a", 1, 0, 1).SameSpot(new ReaderPlace("a", "a", page, top, zoom)));
}
