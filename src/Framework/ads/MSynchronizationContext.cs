using System.Collections.Concurrent;
using Tavo.Engine.Diagnostics;

namespace MirnBasic.AD;

/// <summary>
/// Carries work from SDK threads to the main thread: <see cref="Post"/> from any thread, <see cref="Update"/>
/// on the main thread. The queue is lock-free, so producers never block.
/// </summary>
public class MSynchronizationContext : SynchronizationContext
{
    private static readonly Lazy<MSynchronizationContext> LazyInstance = new(() => new MSynchronizationContext(), LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly ConcurrentQueue<Action> queue = new();
    private int mainThreadId;
    private Action? a;

    private MSynchronizationContext()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>The one context; the thread that first uses it is taken as the main thread.</summary>
    public static MSynchronizationContext Instance => LazyInstance.Value;

    /// <summary>Managed id of the main thread.</summary>
    public int MainThreadId => mainThreadId;

    /// <summary>Work waiting for the next <see cref="Update"/>.</summary>
    public int Pending => queue.Count;

    /// <summary>
    /// Runs <paramref name="d"/> at once on the main thread; from any other thread, at the next
    /// <see cref="Update"/>. A null callback is ignored.
    /// </summary>
    public override void Post(SendOrPostCallback d, object? state)
    {
        if (d == null)
        {
            return;
        }

        if (Environment.CurrentManagedThreadId == mainThreadId)
        {
            d(state);
            return;
        }

        Enqueue(d, state);
    }

    /// <summary>
    /// Runs all queued work in posting order, including work posted while it runs; work that throws is logged.
    /// Main thread only; each network calls this at the start of its update.
    /// </summary>
    public void Update()
    {
        while (queue.TryDequeue(out var next))
        {
            a = next;
            try
            {
                a();
            }
            catch (Exception ex)
            {
                // A faulty SDK callback must not strand the work queued behind it.
                EngineLog.LogException(ex);
            }
            finally
            {
                a = null;
            }
        }
    }

    /// <summary>The one context itself: copies would not share the queue.</summary>
    public override SynchronizationContext CreateCopy() => this;

    // Apart from Post so that the closure is only made for posts that really wait.
    private void Enqueue(SendOrPostCallback d, object? state) => queue.Enqueue(() => d(state));

    /// <summary>Drops queued work without running it (tests start clean of an earlier engine's posts).</summary>
    internal void Discard() => queue.Clear();

    /// <summary>Takes the calling thread as the main thread (hosts and tests whose main thread is not the first user).</summary>
    internal void BindToCurrentThread() => mainThreadId = Environment.CurrentManagedThreadId;
}
