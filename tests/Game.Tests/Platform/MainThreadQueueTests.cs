/*
 * Checks MainThreadQueue, which holds work until Pump runs it on the calling thread. Post queues
 * an action; Run also returns a task that completes with the result once a pump has reached the
 * work. The tests fix the order of work, what happens when work posts or pumps again, and how
 * failures and cancellation end.
 */
using Platform.Loop;

namespace Tests.Platform;

public class MainThreadQueueTests
{
    [Fact]
    public void A_pump_runs_work_in_post_order_and_leaves_work_queued_by_work_for_the_next_pump()
    {
        var queue = new MainThreadQueue();
        var order = new List<string>();
        queue.Post(() =>
        {
            order.Add("a");
            queue.Post(() => order.Add("c"));
        });
        queue.Post(() => order.Add("b"));

        queue.Pump();
        Assert.Equal(["a", "b"], order);
        // A pump takes only what was queued when it began, so work that keeps posting cannot hold
        // up the frame for ever.
        Assert.Equal(1, queue.PendingCount);

        queue.Pump();
        Assert.Equal(["a", "b", "c"], order);
    }

    [Fact]
    public void A_pump_from_inside_queued_work_runs_nothing_more()
    {
        var queue = new MainThreadQueue();
        var order = new List<string>();
        queue.Post(() =>
        {
            queue.Post(() => order.Add("later"));
            // The nested call must return at once; otherwise "second" or "later" would be listed
            // before "first".
            queue.Pump();
            order.Add("first");
        });
        queue.Post(() => order.Add("second"));

        queue.Pump();

        Assert.Equal(["first", "second"], order);
        queue.Pump();
        Assert.Equal(["first", "second", "later"], order);
    }

    [Fact]
    public void A_post_from_the_main_thread_is_queued_not_run_inline()
    {
        var queue = new MainThreadQueue();
        var ran = false;
        queue.Post(() => ran = true);
        Assert.False(ran);
        queue.Pump();
        Assert.True(ran);
    }

    [Fact]
    public void A_failing_item_is_logged_and_the_rest_still_run()
    {
        var queue = new MainThreadQueue();
        var ran = false;
        using var log = new LogRecorder();
        queue.Post(() => throw new InvalidOperationException("boom"));
        queue.Post(() => ran = true);

        queue.Pump();

        Assert.True(ran);
        Assert.Single(log.Errors, l => l.StartsWith("[MainThreadQueue] System.InvalidOperationException: boom", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Work_posted_from_another_thread_runs_on_the_pumping_thread_and_completes_its_task()
    {
        var queue = new MainThreadQueue();
        Task<int>? task = null;
        // The braces make this lambda return nothing. Returning the inner task would make the
        // await wait for work that only the Pump below can run, and the test would hang.
        await Task.Run(() => { task = queue.Run(() => Environment.CurrentManagedThreadId); });
        Assert.False(task!.IsCompleted);

        // Read after the await, since the test may resume on another thread; no await stands
        // between this line and Pump.
        var pumpingThread = Environment.CurrentManagedThreadId;
        queue.Pump();

        Assert.Equal(pumpingThread, await task);
    }

    [Fact]
    public async Task Cancelled_work_never_runs()
    {
        var queue = new MainThreadQueue();
        using var cancel = new CancellationTokenSource();
        var ran = false;
        var task = queue.Run(() => ran = true, cancel.Token);

        cancel.Cancel();
        // The work was cancelled while still queued, so the pump passes over it and the task ends
        // as cancelled.
        queue.Pump();

        Assert.False(ran);
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => task);
    }
}
