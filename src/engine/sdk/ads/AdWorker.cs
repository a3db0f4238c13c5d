using System.Collections.Concurrent;

namespace Ironstrike.Engine.Sdk.Ads;

/// <summary>
/// The house network's own thread: every callback to the game is raised here, in the order it was
/// posted, the way a real network's callbacks arrive off the game's thread.
/// </summary>
internal sealed class AdWorker : IDisposable
{
    readonly BlockingCollection<Action> queue = new();
    readonly Thread thread;
    readonly Log log;

    public AdWorker(Log log)
    {
        this.log = log;
        thread = new Thread(Run) { IsBackground = true, Name = "house-ads" };
        thread.Start();
    }

    public int ThreadId => thread.ManagedThreadId;

    public void Post(Action work)
    {
        try
        {
            queue.Add(work);
        }
        catch (InvalidOperationException)
        {
            // Shut down: the game is ending and nobody is left to tell.
        }
    }

    /// <summary>Blocks until everything posted so far has run (tests and shutdown).</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        if (Environment.CurrentManagedThreadId == ThreadId)
            return true;
        using var done = new ManualResetEventSlim();
        Post(done.Set);
        return queue.IsAddingCompleted || done.Wait(timeout);
    }

    void Run()
    {
        foreach (var work in queue.GetConsumingEnumerable())
        {
            try
            {
                work();
            }
            catch (Exception ex)
            {
                log.Error("ads: a network callback failed: " + ex.GetType().Name + ": " + ex.Message);
            }
        }
    }

    public void Dispose()
    {
        if (queue.IsAddingCompleted)
            return;
        queue.CompleteAdding();
        if (!thread.Join(TimeSpan.FromSeconds(2)))
            log.Warning("ads: the network thread did not stop in time");
    }
}
