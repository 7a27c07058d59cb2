/*
 * Checks the synchronization context that brings work from other threads to the main thread. A
 * Post from the bound thread runs at once, while one from another thread waits in a queue until
 * Update is called. The context is a single shared instance, so the constructor binds it to the
 * test's thread and drains it before each test.
 */
using System.Collections.Concurrent;
using MirnBasic.AD;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Ads;

public sealed class MSynchronizationContextTests : GameTestBase
{
    public MSynchronizationContextTests()
    {
        // Bind first: the drain that follows then runs on the thread the context regards as main.
        MSynchronizationContext.Instance.BindToCurrentThread();
        MSynchronizationContext.Instance.Update();
    }

    [Fact]
    public void Post_on_the_main_thread_runs_before_returning()
    {
        var ctx = MSynchronizationContext.Instance;
        object? seen = null;
        ctx.Post(s => seen = s, "state");
        Assert.Equal("state", seen);
        Assert.Equal(0, ctx.Pending);
    }

    [Fact]
    public void Posts_from_worker_threads_run_at_the_next_update_in_posting_order_per_thread()
    {
        var ctx = MSynchronizationContext.Instance;
        // A plain List is enough, since the posted calls all run on the thread that calls Update.
        var ran = new List<(int Worker, int Seq, int Thread)>();
        const int workers = 8;
        const int each = 500;
        var threads = Enumerable.Range(0, workers).Select(w => new Thread(() =>
        {
            for (var i = 0; i < each; i++)
            {
                // A for variable is shared by the closures of all passes; without the copy they
                // would read its last value.
                var seq = i;
                ctx.Post(_ => ran.Add((w, seq, Environment.CurrentManagedThreadId)), null);
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Empty(ran);
        Assert.Equal(workers * each, ctx.Pending);
        ctx.Update();

        Assert.Equal(workers * each, ran.Count);
        Assert.All(ran, r => Assert.Equal(ctx.MainThreadId, r.Thread));
        for (var w = 0; w < workers; w++)
        {
            // Order is fixed within a worker only; how the workers interleave is left open.
            Assert.Equal(Enumerable.Range(0, each), ran.Where(r => r.Worker == w).Select(r => r.Seq));
        }
    }

    [Fact]
    public void Work_posted_while_update_runs_is_run_in_the_same_pass_and_a_throwing_item_does_not_strand_the_rest()
    {
        var ctx = MSynchronizationContext.Instance;
        var order = new ConcurrentQueue<string>();
        var t = new Thread(() =>
        {
            ctx.Post(_ =>
            {
                order.Enqueue("first");
                // Posting from the main thread runs at once; a worker's post lands behind the queue.
                var inner = new Thread(() => ctx.Post(_ => order.Enqueue("from-worker-during-update"), null));
                inner.Start();
                // Joining puts the inner post in the queue while Update is still in this item,
                // behind the two posted below.
                inner.Join();
            }, null);
            ctx.Post(_ => throw new InvalidOperationException("sdk fault"), null);
            ctx.Post(_ => order.Enqueue("after-fault"), null);
        });
        t.Start();
        t.Join();

        ctx.Update();
        Assert.Equal(new[] { "first", "after-fault", "from-worker-during-update" }, order);
        Assert.Contains(Errors, e => e.Contains("sdk fault"));
        Assert.Equal(0, ctx.Pending);
    }

    [Fact]
    public void Async_code_resumes_on_the_main_thread_through_the_context()
    {
        var ctx = MSynchronizationContext.Instance;
        var resumedOn = -1;
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        async Task Body()
        {
            await gate.Task;
            resumedOn = Environment.CurrentManagedThreadId;
        }

        var previous = SynchronizationContext.Current;
        // The await in Body captures the context that is current at that moment, so it is set just
        // for this call and restored afterwards.
        SynchronizationContext.SetSynchronizationContext(ctx);
        Task body;
        try
        {
            body = Body();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        var t = new Thread(gate.SetResult);
        t.Start();
        t.Join();
        // Waits up to 5 s, so the test does not rely on the continuation being queued by the time
        // the worker ends. resumedOn staying at -1 shows it is queued and has not run.
        Assert.True(SpinWait.SpinUntil(() => ctx.Pending > 0, 5000));
        Assert.Equal(-1, resumedOn);
        ctx.Update();
        Assert.Equal(ctx.MainThreadId, resumedOn);
        Assert.True(body.IsCompleted);
    }
}
