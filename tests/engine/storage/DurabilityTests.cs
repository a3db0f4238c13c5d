using System.Diagnostics;
using System.Reflection;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Storage;
using Xunit.Abstractions;

namespace Ironstrike.Engine.Tests.Storage;

/// <summary>
/// Kills a process that saves the store every frame at random moments, over and over: every restart
/// must find a whole, sound store holding at least every frame the writer had finished.
/// </summary>
public class DurabilityTests
{
    const int Kills = 120;
    readonly ITestOutputHelper output;

    public DurabilityTests(ITestOutputHelper output) => this.output = output;

    [SkippableFact]
    public void A_writer_killed_at_random_moments_always_leaves_a_whole_store_with_every_finished_frame()
    {
        Skip.If(OperatingSystem.IsWindows(), "SIGKILL is a Unix signal");
        var writer = WriterAssembly();
        using var dir = new TempFolder();
        var rng = new Random(2026);
        int expected = 0;          // the counter the store must hold at the next start
        int killedMidRun = 0;
        int killedMidWrite = 0;
        long framesTotal = 0;

        for (int run = 0; run < Kills; run++)
        {
            var result = RunAndKill(writer, dir.Path, rng.Next(0, 25));

            Assert.True(result.Start is not null, $"run {run}: the writer never reported its start; it said: {result.Said}");
            Assert.Equal($"start {expected} consistent", result.Start);
            Assert.True(result.LogLines.Count == 0, $"run {run}: the writer logged: {string.Join(" | ", result.LogLines)}");

            if (File.Exists(Path.Combine(dir.Path, "prefs.json.tmp")))
                killedMidWrite++;
            var log = new Log();
            var store = new PrefsStore(new JsonFilePrefsBackend(dir.Path, new ManualClock(DateTimeOffset.UnixEpoch)), log);
            Assert.Empty(log.Lines);
            int counter = store.GetInt("counter");
            Assert.True(counter >= result.LastFlushed, $"run {run}: frame {result.LastFlushed} was reported saved but the store holds {counter}");
            // At most the frame in progress can be there beyond what was reported.
            Assert.True(counter <= result.LastFlushed + 1, $"run {run}: the store holds {counter}, past the last frame {result.LastFlushed} + 1");
            Assert.True(IsConsistent(store, counter), $"run {run}: the keys of frame {counter} do not belong together");
            if (counter > result.LastFlushed)
                killedMidRun++;
            framesTotal += counter - expected;
            expected = counter;
        }

        output.WriteLine($"{Kills} kills, {framesTotal} frames saved, {killedMidWrite} kills left a half-made temporary file, {killedMidRun} landed after a save but before its report");
    }

    // The same rule as the writer's own check, restated here so a fault in one cannot hide in the other.
    static bool IsConsistent(PrefsStore store, int n) =>
        store.Count == (n == 0 ? 0 : 5)
        && (n == 0 || (store.GetFloat("half", -1f) == n * 0.5f
            && store.GetString("text") == "frame " + n
            && store.GetInt("mirror", 1) == -n
            && store.GetString("padding", "?").Length == n % 97 * 13));

    sealed record RunResult(string? Start, int LastFlushed, List<string> LogLines, string Said);

    static RunResult RunAndKill(string writer, string folder, int msAfterFirstFrame)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(writer);
        psi.ArgumentList.Add(folder);
        psi.Environment["DOTNET_TieredPGO"] = "0";

        string? start = null;
        int lastFlushed = -1;
        var logLines = new List<string>();
        var said = new System.Text.StringBuilder();
        using var firstFrame = new ManualResetEventSlim();
        using var proc = new Process { StartInfo = psi };
        proc.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
                return;
            lock (logLines)
            {
                if (said.Length < 2000)
                    said.AppendLine(e.Data);
                if (e.Data.StartsWith("flushed ", StringComparison.Ordinal))
                {
                    lastFlushed = int.Parse(e.Data.AsSpan(8));
                    firstFrame.Set();
                }
                else if (e.Data.StartsWith("start ", StringComparison.Ordinal))
                    start = e.Data;
                else if (e.Data.StartsWith("log ", StringComparison.Ordinal))
                    logLines.Add(e.Data);
            }
        };
        proc.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null)
                return;
            lock (logLines)
                said.AppendLine("stderr: " + e.Data);
        };
        proc.Start();
        proc.BeginOutputReadLine();
        proc.BeginErrorReadLine();
        bool started = firstFrame.Wait(TimeSpan.FromSeconds(20));
        if (started && msAfterFirstFrame > 0)
            Thread.Sleep(msAfterFirstFrame);
        if (!proc.HasExited)
            proc.Kill();   // SIGKILL: no handler, no flush, no finally runs in the writer
        proc.WaitForExit();   // also drains the redirected output
        lock (logLines)
        {
            // A "flushed" line that never came means no frame was reported, so the store may hold anything up to one frame.
            int reported = lastFlushed < 0 ? StartCounter(start) : lastFlushed;
            return new RunResult(start, reported, new List<string>(logLines), said.ToString());
        }
    }

    static int StartCounter(string? start) =>
        start is null ? 0 : int.Parse(start.Split(' ')[1]);

    static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>The writer built beside these tests; built here when a partial build left it out.</summary>
    static string WriterAssembly()
    {
        var attributes = typeof(DurabilityTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>();
        string? dll = null, project = null, configuration = "Release";
        foreach (var a in attributes)
        {
            switch (a.Key)
            {
                case "PrefsWriterAssembly": dll = a.Value; break;
                case "PrefsWriterProject": project = a.Value; break;
                case "BuildConfiguration": configuration = a.Value ?? configuration; break;
            }
        }
        Assert.NotNull(dll);
        Assert.NotNull(project);
        if (!File.Exists(dll))
        {
            using var build = Process.Start(new ProcessStartInfo(DotnetHost(), ["build", project, "-c", configuration!, "--nologo", "-v", "q"])
            {
                UseShellExecute = false,
            })!;
            build.WaitForExit();
            Assert.True(build.ExitCode == 0 && File.Exists(dll), $"the writer could not be built: {project}");
        }
        return dll;
    }
}
