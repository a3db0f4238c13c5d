using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Storage;

namespace Ironstrike.PrefsWriter;

/// <summary>
/// Opens the store in the folder given as the only argument, reports what it found, then writes a
/// few related keys every frame and reports each frame once the frame (and so its save) is over:
/// <code>
/// start COUNTER consistent|inconsistent
/// flushed COUNTER
/// log LINE
/// </code>
/// It runs until it is killed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Ironstrike.PrefsWriter FOLDER");
            return 2;
        }
        var output = Console.Out;
        var log = new Log();
        log.AddSink((_, line) => output.WriteLine("log " + line));
        using var host = HeadlessHost.Start(new HeadlessOptions
        {
            Backend = new JsonFilePrefsBackend(args[0], TimeProvider.System),
            Log = log,
        });
        var store = host.Runtime.Store;
        int counter = store.GetInt(FrameWriter.Counter);
        output.WriteLine($"start {counter} {(FrameWriter.IsConsistent(store) ? "consistent" : "inconsistent")}");
        output.Flush();

        var writer = host.Scene.Create("writer").AddComponent<FrameWriter>();
        writer.counter = counter;
        while (true)
        {
            host.Step();
            output.WriteLine($"flushed {writer.counter}");
            output.Flush();
        }
    }
}
