using System.Runtime.CompilerServices;

namespace BuildingActs.Pdf.Tests.Rendering;

public class PixelPoolTests
{
    [Theory]
    [InlineData(4_000_000, 4_000_000, true)]   // the same page again
    [InlineData(4_000_000, 3_500_000, true)]   // a slightly smaller page
    [InlineData(4_000_000, 4_100_000, false)]  // too short (arrays are made in 64 KB steps)
    [InlineData(4_000_000, 1_000_000, false)]  // far too long: it would hold memory the page does not use
    public void A_returned_array_serves_a_request_it_fits_without_much_waste(int returned, int asked, bool reused)
    {
        var pool = new PixelPool(maxSpare: 2);
        var array = pool.Rent(returned);
        pool.Return(array);

        var next = pool.Rent(asked);

        Assert.True(next.Length >= asked);
        Assert.Equal(reused, ReferenceEquals(array, next));
    }

    [Fact]
    public void It_keeps_only_a_few_spare_arrays_the_newest_ones()
    {
        var pool = new PixelPool(maxSpare: 2);
        var arrays = Enumerable.Range(0, 5).Select(_ => pool.Rent(1 << 20)).ToArray();
        foreach (var a in arrays) pool.Return(a);

        Assert.Equal(2, pool.Spare.Count);
        // Arrays compare by reference here: fresh ones are all zeros alike.
        var again = new[] { pool.Rent(1 << 20), pool.Rent(1 << 20) };
        Assert.All(again, a => Assert.Contains(arrays[3..], b => ReferenceEquals(a, b)));
        var fresh = pool.Rent(1 << 20);
        Assert.DoesNotContain(arrays, b => ReferenceEquals(fresh, b));
    }

    [Fact]
    public void Spare_arrays_go_with_a_full_collection()
    {
        var pool = new PixelPool(maxSpare: 2);
        ReturnOneHeld(pool);

        GC.Collect();

        Assert.Equal(0, pool.Spare.Count);
        pool.Rent(1 << 20);
        Assert.Equal(2, pool.Allocated);
    }

    // The array is held while the spare is counted: a collection another test makes meanwhile must not take it.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ReturnOneHeld(PixelPool pool)
    {
        var array = pool.Rent(1 << 20);
        pool.Return(array);
        Assert.Equal(1, pool.Spare.Count);
        GC.KeepAlive(array);
    }
}
