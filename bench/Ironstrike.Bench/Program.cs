/*
 * Turns the command line into one benchmark run and hands that benchmark's return value back as
 * the process exit code. Main looks the first argument up in Modes and passes on what follows it.
 * The same table feeds the usage listing, so an entry there is both runnable and listed.
 */
namespace Ironstrike.Bench;

/// <summary>
/// The benchmarks, one mode each: <c>dotnet run -c Release --project bench/Ironstrike.Bench -- MODE [options]</c>.
/// A new benchmark adds its own file and one line to <see cref="Modes"/>.
/// </summary>
public static class Program
{
    /// <summary>
    /// Names need to differ by more than case, since the lookup ignores case and the first match
    /// wins.
    /// </summary>
    static readonly (string name, string what, Func<string[], int> run)[] Modes =
    {
        ("frame", "one engine frame: 1,000 busy objects and 200 colliders under ray casts and overlaps", FrameBench.Run),
        ("workloads", "frame cost of separate engine workloads and of every scene in the build list", WorkloadsBench.Run),
        ("allocs", "what a scene of the build list allocates frame after frame, by type", AllocationSampler.Run),
        ("autoplay", "the autoplay bot's missions: simulated seconds per wall second, bytes a frame", AutoplayBench.Run),
        ("coldtrace", "where a fresh process's first mission spends its time: JIT, precompiled code bound, types, collections by stretch of frames", ColdTrace.Run),
        ("openworld", "the open world's logic: cut-scene, patrols, shattering props: frame time (median, p99) and bytes a frame", OpenWorldBench.Run),
        ("city", "a city fight's logic with 8 enemies on screen: frame time (median, p99) and bytes a frame", CityBench.Run),
        ("monkey", "random input over every scene for long runs, invariants checked every frame", MonkeyBench.Run),
        ("survival", "a survival run with 25, 50, 100, 200 live enemies: game-logic ms a frame (median, p99), bytes a frame", SurvivalBench.Run),
    };

    public static int Main(string[] args)
    {
        // Options alone (the older form of the command) still run the workload table.
        if (args.Length > 0 && args[0].StartsWith("--", StringComparison.Ordinal) && args[0] != "--help")
            return WorkloadsBench.Run(args);
        if (args.Length > 0)
        {
            // The mode name is cut off before the call: "survival --frames 600" reaches
            // SurvivalBench.Run as "--frames", "600".
            foreach (var (name, _, run) in Modes)
                if (string.Equals(name, args[0], StringComparison.OrdinalIgnoreCase))
                    return run(args[1..]);
            Console.Error.WriteLine($"unknown benchmark '{args[0]}'");
        }
        Console.WriteLine("usage: dotnet run -c Release --project bench/Ironstrike.Bench -- MODE [options]");
        // Names are left-aligned in ten columns; a longer one would push its description out of
        // line.
        foreach (var (name, what, _) in Modes)
            Console.WriteLine($"  {name,-10} {what}");
        // An unknown mode exits with 1, so a script notices a mistyped name; no arguments or
        // --help gives 0.
        return args.Length > 0 && args[0] != "--help" ? 1 : 0;
    }
}
