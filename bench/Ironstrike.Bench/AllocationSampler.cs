using System.Diagnostics.Tracing;
using System.Globalization;
using Ironstrike.Engine.Hosting;
using Ironstrike.Game.Scenes;

namespace Ironstrike.Bench;

/// <summary>
/// Finds what a steady frame allocates: runs a scene of the build list (or the frame benchmark's
/// set-up) for many frames and lists the types the runtime's allocation samples name.
///   dotnet run -c Release --project bench/Ironstrike.Bench -- allocs SCENE [--frames N] [--autoplay [--mode M --level L --stay]]
/// With --stay the bot plays one mission of the stored mode and level and stops at its end, so scene
/// loads stay out of the figures.
/// The runtime samples about every 100 KB, so a few bytes a frame need many frames to show up.
/// </summary>
internal static class AllocationSampler
{
    internal sealed class Listener : EventListener
    {
        public readonly Dictionary<string, long> bytesByType = new(StringComparer.Ordinal);
        public volatile bool recording;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);   // GC events, with allocation ticks
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!recording || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null)
                return;
            int typeAt = e.PayloadNames.IndexOf("TypeName");
            int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
            string type = typeAt >= 0 ? e.Payload![typeAt] as string ?? "?" : "?";
            long amount = amountAt >= 0 ? Convert.ToInt64(e.Payload![amountAt], CultureInfo.InvariantCulture) : 0;
            lock (bytesByType)
                bytesByType[type] = bytesByType.GetValueOrDefault(type) + amount;
        }
    }

    static int IntOption(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }

    public static int Run(string[] args)
    {
        if (args.Length == 0 || args[0].StartsWith("--", StringComparison.Ordinal))
        {
            Console.Error.WriteLine("usage: allocs SCENE [--frames N] [--autoplay]   (SCENE: a name from the build list)");
            return 1;
        }
        string scene = args[0];
        int i = Array.IndexOf(args, "--frames");
        int frames = i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) && f > 0 ? f : 200_000;

        using var host = HeadlessHost.Start(new HeadlessOptions { FrameTime = 1f / 60f, Seed = 1 });
        GameScenes.Install(host.Runtime);
        if (Array.IndexOf(args, "--autoplay") >= 0)
        {
            // The bot plays solo missions from level 1 on, pressing Next after each win.
            Ironstrike.Game.State.Preferences.For(host.Runtime.Store).Mode = IntOption(args, "--mode", 1);
            host.Runtime.Store.SetInt(Ironstrike.Game.State.PrefsKeys.CurrentLevel, IntOption(args, "--level", 0));
            var bot = Ironstrike.Game.Autoplay.AutoplayBot.Attach(host.Runtime);
            bot.pressNext = Array.IndexOf(args, "--stay") < 0;
        }
        if (!host.Runtime.Scenes.HasScene(scene))
        {
            Console.Error.WriteLine($"no scene '{scene}' in the build list");
            return 1;
        }
        host.Load(scene);
        host.Steps(600);

        using var listener = new Listener();
        long before = GC.GetAllocatedBytesForCurrentThread();
        listener.recording = true;
        host.Steps(frames);
        listener.recording = false;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Thread.Sleep(500);   // the runtime hands its events over a little later

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "'{0}': {1} bytes a frame over {2} frames; sampled types:", scene, ByteFigures.PerFrame(allocated, frames), frames));
        var rows = new List<KeyValuePair<string, long>>(listener.bytesByType);
        rows.Sort((a, b) => b.Value.CompareTo(a.Value));
        foreach (var (type, bytes) in rows)
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,12:N0} bytes sampled  {1}", bytes, type));
        if (rows.Count == 0)
            Console.WriteLine("  (none sampled)");
        return 0;
    }
}
