using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using Ironstrike.Engine.Audio;
using Ironstrike.Game.Content;

namespace Ironstrike.SoundBench;

/// <summary>
/// How long the game's sounds take to make at start-up. The first making includes the JIT, as a
/// player's first start does; later ones show the steady cost. Each clip is also timed alone on
/// one thread, to show which ones to work on. Usage:
///   dotnet run -c Release --project bench/Ironstrike.SoundBench -- [--runs N] [--out FILE]
/// The goal is a whole bank in well under a second; the run exits with 2 when the first making misses it.
/// </summary>
public static class Program
{
    const double GoalMs = 1000;

    public static int Main(string[] args)
    {
        int runs = 5;
        string? outFile = null;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--runs")
                runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--out")
                outFile = args[i + 1];
        }

        var report = new StringBuilder();
        var sw = Stopwatch.StartNew();
        var clips = SoundBank.Create();
        double first = sw.Elapsed.TotalMilliseconds;
        var times = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            sw.Restart();
            SoundBank.Create();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        double seconds = 0;
        foreach (var c in clips)
            seconds += c.length;
        report.AppendLine(CultureInfo.InvariantCulture, $"sound bank: {clips.Count} clips, {seconds:F1} s of audio at {SoundBank.SampleRate} Hz on {Environment.ProcessorCount} cores");
        report.AppendLine(CultureInfo.InvariantCulture, $"  first making (with JIT): {first,8:F1} ms");
        report.AppendLine(CultureInfo.InvariantCulture, $"  later makings, median:   {times[times.Count / 2],8:F1} ms (best {times[0]:F1}, worst {times[^1]:F1})");

        report.AppendLine("  each clip alone on one thread (ms):");
        var makers = typeof(SoundBank).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.Static))
            .Where(m => m.ReturnType == typeof(AudioClip) && m.GetParameters().Length == 0 && m.DeclaringType != typeof(SoundBank))
            .ToList();
        var rows = new List<(string name, double ms)>();
        foreach (var m in makers)
        {
            m.Invoke(null, null);
            sw.Restart();
            var clip = (AudioClip)m.Invoke(null, null)!;
            rows.Add((clip.name, sw.Elapsed.TotalMilliseconds));
        }
        double total = 0;
        foreach (var (name, ms) in rows.OrderByDescending(r => r.ms))
        {
            total += ms;
            report.AppendLine(CultureInfo.InvariantCulture, $"    {name,-24} {ms,7:F1}");
        }
        report.AppendLine(CultureInfo.InvariantCulture, $"    {"(sum, one thread)",-24} {total,7:F1}");

        Console.Write(report);
        if (outFile is not null)
            File.WriteAllText(outFile, report.ToString());
        return first < GoalMs ? 0 : 2;
    }
}
