namespace BuildingActs.Pdf.Tests;

/// <summary>
/// A slow page renders in steps that give way to other work. The orders asserted here hold
/// because the slow page takes far longer than the slice of 50 ms after which it gives way to work
/// of its own priority, on any machine.
/// </summary>
[Collection(SlowRenders.Name)]
public class PreemptionTests
{
    [Fact]
    public async Task A_render_that_gave_way_many_times_draws_the_same_pixels_as_one_alone()
    {
        using var slow = PdfDocument.Open(SlowPdfs.Slow).Document!;
        using var light = TestDocuments.OpenAct();
        using var aloneWhole = await slow.RenderAsync(0, 1f);
        using var aloneHalf = await slow.RenderAsync(0, 0.5f);

        // Two renders of the same slow page, and light pages of another document queued behind
        // them at the same priority, all in the queue before the first starts: once the slow ones
        // have had their slice, each light page overtakes them, and they take turns with each
        // other on the same page.
        Task<PdfBitmap> whole, half;
        List<Task<PdfBitmap>> lights;
        using (new OwnerBlock())
        {
            whole = slow.RenderAsync(0, 1f);
            half = slow.RenderAsync(0, 0.5f);
            lights = Enumerable.Range(0, 6).Select(i => light.RenderAsync(i % light.PageCount, 0.5f)).ToList();
        }
        foreach (var l in lights)
        {
            using var bitmap = await l;
            Assert.False(whole.IsCompleted || half.IsCompleted, "a light page waited for a slow render");
        }

        using var interrupted = await whole;
        using var interruptedHalf = await half;
        Assert.True(aloneWhole.Span.SequenceEqual(interrupted.Span));
        Assert.True(aloneHalf.Span.SequenceEqual(interruptedHalf.Span));
        Assert.Contains(interrupted.Span.ToArray(), b => b < 100);
    }

    [Fact]
    public async Task More_urgent_work_goes_first_while_a_slow_render_waits()
    {
        using var slow = PdfDocument.Open(SlowPdfs.Heavy).Document!;
        using var other = TestDocuments.OpenAct();
        using var cancel = new CancellationTokenSource();

        // Under way before the others are even asked for: they overtake it half way.
        var background = slow.RenderAsync(0, 1f, priority: PdfPriority.Background, cancellation: cancel.Token);
        var text = other.GetPageTextAsync(0, PdfPriority.Normal);
        var visible = other.RenderAsync(1, 0.5f, priority: PdfPriority.Visible);

        Assert.Contains("USTAWA", await text);
        (await visible).Release();
        Assert.False(background.IsCompleted);
        cancel.Cancel();
    }

    [Fact]
    public async Task Closing_a_document_whose_render_is_paused_lets_go_of_it_and_the_thread_goes_on()
    {
        var slow = PdfDocument.Open(SlowPdfs.Heavy).Document!;
        using var other = TestDocuments.OpenAct();
        var paused = slow.RenderAsync(0, 1f);
        // The heavy render started first and gave way to this one, so it is paused half way now.
        (await other.RenderAsync(0, 0.5f)).Release();
        Assert.False(paused.IsCompleted);

        await slow.DisposeAsync();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => paused);
        using var after = await other.RenderAsync(0, 1f);
        Assert.Contains(after.Span.ToArray(), b => b < 100);
        // Its page was given back: the same document opens and renders again.
        using var again = PdfDocument.Open(SlowPdfs.Slow).Document!;
        (await again.RenderAsync(1, 1f)).Release();
    }

    [Fact]
    public async Task A_cancelled_render_stops_at_its_next_pause_and_frees_the_page_for_the_next()
    {
        using var slow = PdfDocument.Open(SlowPdfs.Heavy).Document!;
        using var other = TestDocuments.OpenAct();
        using var cancel = new CancellationTokenSource();
        var dropped = slow.RenderAsync(0, 1f, cancellation: cancel.Token);
        (await other.RenderAsync(0, 0.5f)).Release();   // the heavy one is under way now

        cancel.Cancel();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => dropped);
        // A page that held a paused render renders as usual afterwards.
        using var light = await slow.RenderAsync(1, 1f);
        Assert.Equal(slow.GetPagePixelSize(1, 1f), (light.Width, light.Height));
    }

    public static TheoryData<float, int, int, bool> Sizes => new()
    {
        // scale, region side (0: whole page), refused
        { 4f, 0, 0, false },
        { 12f, 0, 0, true },            // 274 MB, which the pool rounds up to 512 MB
        { 100f, 8192, 8192, false },    // just the 256 MB of the budget, of a huge page
        { 100f, 8193, 8192, true },
        { 1800f, 100, 100, true },      // a page past a million pixels a side
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_render_past_the_budget_is_refused_with_a_message(float scale, int width, int height, bool refused)
    {
        using var document = TestDocuments.OpenAct();
        PixelRect? region = width == 0 ? null : new PixelRect(100, 100, width, height);

        if (refused)
        {
            var e = Assert.Throws<ArgumentOutOfRangeException>(() => { _ = document.RenderAsync(0, scale, region); });
            Assert.Contains(e.ParamName == "scale" ? "a side" : "MB", e.Message);
        }
        else
        {
            using var bitmap = document.Render(0, scale, region);
            Assert.True(bitmap.Pixels.LongLength <= PdfDocument.RenderBudgetBytes);
        }
    }
}
