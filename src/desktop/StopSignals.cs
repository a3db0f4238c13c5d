using System.Runtime.InteropServices;

namespace Ironstrike.Desktop;

/// <summary>
/// Turns Ctrl+C and a polite kill (SIGINT, SIGTERM) into a request to stop after the current frame,
/// so the game shuts down the normal way: store flushed, log closed, window and sound released.
/// </summary>
public sealed class StopSignals : IDisposable
{
    readonly ManualResetEventSlim stop = new(false);
    readonly List<PosixSignalRegistration> registrations = new();

    public StopSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
                {
                    ctx.Cancel = true;
                    stop.Set();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system has the signal; the window's close button still works there.
            }
        }
    }

    public bool Requested => stop.IsSet;

    /// <summary>Sleeps up to <paramref name="time"/>, waking at once when a stop is asked for.</summary>
    public void Wait(TimeSpan time) => stop.Wait(time);

    public void Dispose()
    {
        foreach (var r in registrations)
            r.Dispose();
        stop.Dispose();
    }
}
