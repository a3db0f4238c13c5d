using System.Reflection;
using System.Runtime.InteropServices;

namespace Ironstrike.Desktop;

/// <summary>
/// raylib's functions the renderers call, bound on a worker thread at start. The runtime binds a
/// native function at its first call and allocates a little on the calling thread then (some forty
/// bytes each), which a draw first made in the middle of play (a hurt flash's plain fill) would pay
/// in that frame.
/// </summary>
public static class NativeBinding
{
    static int started;

    /// <summary>Starts the binding once; later calls do nothing. The game does not wait for it.</summary>
    public static void BindAhead()
    {
        if (Interlocked.Exchange(ref started, 1) != 0)
            return;
        var worker = new Thread(Bind) { IsBackground = true, Name = "Bind raylib", Priority = ThreadPriority.BelowNormal };
        worker.Start();
    }

    static void Bind()
    {
        Bind(typeof(RaylibCalls), typeof(Raylib_cs.Raylib));
        Bind(typeof(RlglCalls), typeof(Raylib_cs.Rlgl));
    }

    /// <summary>Binds the native functions of <paramref name="native"/> that share a name with a call of <paramref name="calls"/>.</summary>
    static void Bind(Type calls, Type native)
    {
        var names = new HashSet<string>();
        foreach (var m in calls.GetMethods(BindingFlags.Public | BindingFlags.Static))
            names.Add(m.Name);
        foreach (var m in native.GetMethods(BindingFlags.Public | BindingFlags.Static))
        {
            if ((m.Attributes & MethodAttributes.PinvokeImpl) == 0 || !names.Contains(m.Name))
                continue;
            try
            {
                Marshal.Prelink(m);
            }
            catch (EntryPointNotFoundException)
            {
                // A function this build of the library lacks: the call would fail alike, later.
            }
            catch (DllNotFoundException)
            {
                return;
            }
        }
    }
}
