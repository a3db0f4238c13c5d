using System.Collections.Concurrent;

namespace Ironstrike.Engine;

/// <summary>
/// Callbacks that arrive on other threads (ad loads, analytics writes) are queued here and run on
/// the main thread at the start of the next frame, in the order they were queued.
/// </summary>
public sealed class MainThreadDispatcher
{
    readonly ConcurrentQueue<Action> queue = new();
    readonly Log log;

    internal MainThreadDispatcher(Log log) => this.log = log;

    /// <summary>Safe from any thread.</summary>
    public void Enqueue(Action action) => queue.Enqueue(action);

    public int Pending => queue.Count;

    internal void Drain()
    {
        // Only what was queued before this frame began; work queued by these callbacks waits a frame.
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var a); i++)
        {
            try
            {
                a();
            }
            catch (Exception ex)
            {
                log.Error("Main-thread callback failed: " + Runtime.Describe(ex));
            }
        }
    }
}
