using System.Collections.Concurrent;
using BuildingActs.Pdf.Threading;

namespace BuildingActs.Pdf.Tests;

public class OwnerThreadTests
{
    [Fact]
    public async Task Queued_work_runs_by_priority_then_in_arrival_order()
    {
        var order = new List<string>();    // appended on the owner thread only
        var tasks = new List<Task<int>>();
        using (new OwnerBlock())
        {
            foreach (var (name, priority) in new[]
                     {
                         ("idle", PdfPriority.Idle), ("bg1", PdfPriority.Background), ("pre1", PdfPriority.Prefetch), ("vis1", PdfPriority.Visible),
                         ("norm", PdfPriority.Normal), ("bg2", PdfPriority.Background), ("vis2", PdfPriority.Visible),
                         ("pre2", PdfPriority.Prefetch),
                     })
                tasks.Add(PdfiumThread.Shared.Post(() => { order.Add(name); return 0; }, (int)priority));
        }
        await Task.WhenAll(tasks);

        Assert.Equal(["vis1", "vis2", "pre1", "pre2", "norm", "bg1", "bg2", "idle"], order);
    }

    [Fact]
    public async Task A_viewers_text_extraction_overtakes_a_whole_document_opened_and_queued_at_idle_priority()
    {
        using var shown = TestDocuments.OpenLong();
        byte[] indexedBytes = TestPdfs.Long.ToArray();
        Task<PdfOpenResult> opening;
        Task<string> wanted;
        Task<bool> probe;
        using (new OwnerBlock())
        {
            opening = PdfDocument.OpenAsync(indexedBytes, PdfPriority.Idle);
            wanted = shown.Text.WhenPageReady(3);
            // Queued behind the viewer's page at its priority: no idle work may have run by then.
            probe = PdfiumThread.Shared.Post(() => !opening.IsCompleted, (int)PdfPriority.Background);
        }
        Assert.True(await probe);
        await wanted;

        await using var indexed = (await opening).Document!;
        Task<string>[] pages;
        using (new OwnerBlock())
        {
            pages = [.. Enumerable.Range(0, indexed.PageCount).Select(p => indexed.GetPageTextAsync(p, PdfPriority.Idle))];
            wanted = shown.Text.WhenPageReady(shown.PageCount - 1);
            probe = PdfiumThread.Shared.Post(() => pages.All(t => !t.IsCompleted), (int)PdfPriority.Background);
        }
        Assert.True(await probe);
        await wanted;
        await Task.WhenAll(pages);
    }

    [Fact]
    public async Task Visible_render_overtakes_text_extraction_already_queued()
    {
        using var document = TestDocuments.OpenLong();
        Task<PdfBitmap> render;
        Task<(bool, int)> probe;
        using (new OwnerBlock())
        {
            document.Text.Start(0);                              // queues page 0 at background priority
            render = document.RenderAsync(5, 1f, priority: PdfPriority.Visible);
            probe = PdfiumThread.Shared.Post(() => (render.IsCompleted, document.Text.ReadyCount), (int)PdfPriority.Prefetch);
        }

        Assert.Equal((true, 0), await probe);
        (await render).Release();
        await document.Text.Completion;
    }

    [Fact]
    public async Task Text_a_search_waits_on_overtakes_a_render_out_of_view()
    {
        using var document = TestDocuments.OpenLong();
        Task<PdfBitmap> render;
        Task<(bool, int)> probe;
        document.Text.Awaited(true);
        using (new OwnerBlock())
        {
            render = document.RenderAsync(5, 1f, priority: PdfPriority.Prefetch);
            document.Text.Start(0);                              // queued behind the render
            // The walk's first page was read before the probe; its text is finished off the owner thread, so
            // what the probe can rely on is the read, not the page's text being out yet.
            probe = PdfiumThread.Shared.Post(() => (render.IsCompleted, document.Text.PagesRead), (int)PdfPriority.SearchText);
        }

        Assert.Equal((false, 1), await probe);
        document.Text.Awaited(false);
        (await render).Release();
        await document.Text.Completion;
    }

    [Fact]
    public async Task Cancelled_request_completes_at_once_and_never_runs()
    {
        bool ran = false;
        using var cancel = new CancellationTokenSource();
        Task<int> work;
        using (var block = new OwnerBlock())
        {
            work = PdfiumThread.Shared.Post(() => { ran = true; return 1; }, (int)PdfPriority.Visible, cancel.Token);
            cancel.Cancel();
            Assert.True(work.IsCanceled, "cancelled while the owner was still busy");
        }
        // Anything queued after it runs after it would have.
        await PdfiumThread.Shared.Post(() => 0, (int)PdfPriority.Background);
        Assert.False(ran);
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => work);
    }

    [Fact]
    public async Task Calls_from_many_threads_all_succeed_with_the_same_results()
    {
        using var act = TestDocuments.OpenAct();
        using var other = TestDocuments.OpenLong();
        string[] expected = [.. Enumerable.Range(0, other.PageCount).Select(p => other.GetPageText(p))];
        int expectedHits = (await act.FindAsync("budow")).Count;

        var failures = new ConcurrentQueue<string>();
        var threads = Enumerable.Range(0, 16).Select(t => Task.Run(async () =>
        {
            var random = new Random(t);
            for (int i = 0; i < 25; i++)
            {
                int page = random.Next(other.PageCount);
                switch (random.Next(4))
                {
                    case 0:
                        // A fresh document per call: opening and closing also go through the owner.
                        using (var fresh = TestDocuments.OpenLong())
                            if (await fresh.GetPageTextAsync(page) != expected[page]) failures.Enqueue($"text {page}");
                        break;
                    case 1:
                        if ((await other.GetCharBoxesAsync(page)).Length != expected[page].Length) failures.Enqueue($"boxes {page}");
                        break;
                    case 2:
                        using (var bitmap = await act.RenderAsync(page % act.PageCount, 0.25f))
                            if (bitmap.Width != 149) failures.Enqueue("render");
                        break;
                    default:
                        if ((await act.FindAsync("budow")).Count != expectedHits) failures.Enqueue("find");
                        break;
                }
            }
        })).ToArray();
        await Task.WhenAll(threads);

        Assert.Empty(failures);
    }

    [Fact]
    public async Task Disposing_a_document_cancels_its_queued_work_and_leaves_others_alone()
    {
        var document = TestDocuments.OpenLong();
        using var bystander = TestDocuments.OpenAct();
        var queued = new List<Task>();
        var direct = new List<Task>();      // straight from the queue, so cancelled synchronously
        Task<string> otherWork;
        ValueTask closing;
        using (new OwnerBlock())
        {
            for (int p = 0; p < 10; p++)
            {
                direct.Add(document.RenderAsync(p, 1f, priority: PdfPriority.Prefetch));
                direct.Add(document.GetCharBoxesAsync(p));
                queued.Add(document.GetPageTextAsync(p));
            }
            queued.Add(document.FindAsync("Budowa"));
            document.Text.Start(20);
            otherWork = bystander.GetPageTextAsync(1);

            closing = document.DisposeAsync();
            Assert.All(direct, t => Assert.True(t.IsCanceled));
        }

        await closing;
        foreach (var t in queued.Concat(direct))
            await Assert.ThrowsAnyAsync<OperationCanceledException>(() => t);
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => document.Text.Completion);
        Assert.True(document.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => document.GetPageText(0));
        Assert.Throws<ObjectDisposedException>(() => document.Render(0, 1f));
        Assert.Contains("Budowa", await otherWork);
        document.Dispose();   // a second dispose is harmless
    }
}
