using BuildingActs.FullText;

namespace BuildingActs.Tests.FullText;

public class PoolForTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(1000)]
    public void Every_item_runs_once_before_it_returns(int count)
    {
        var runs = new int[count];
        PoolFor.Run(count, i => Interlocked.Increment(ref runs[i]));
        Assert.All(runs, r => Assert.Equal(1, r));
    }

    [Fact]
    public void A_failure_comes_out_as_itself_once_the_items_begun_have_ended()
    {
        int running = 0;
        var thrown = Assert.Throws<InvalidDataException>(() => PoolFor.Run(64, i =>
        {
            Interlocked.Increment(ref running);
            try
            {
                if (i == 3) throw new InvalidDataException("item 3");
                Thread.Sleep(1);
            }
            finally { Interlocked.Decrement(ref running); }
        }));
        Assert.Equal("item 3", thrown.Message);
        Assert.Equal(0, Volatile.Read(ref running));
    }
}
