using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;
using Ironstrike.Engine;
using Ironstrike.Engine.Platform;

namespace Ironstrike.Desktop;

/// <summary>
/// The application services of a Linux desktop. Addresses go to <c>xdg-open</c> as one argument,
/// never through a shell; memory comes from <c>/proc/meminfo</c>; reachability only looks at the
/// machine's own network interfaces and sends nothing anywhere.
/// </summary>
public sealed class DesktopPlatform : IPlatformServices
{
    readonly Log log;
    readonly Func<ProcessStartInfo, bool> launch;
    readonly Stopwatch sinceNetCheck = new();
    int? memoryMB;
    NetworkReachability reachability;
    bool keepAwakeLogged;

    /// <param name="launch">Starts the opener; tests pass their own to see what would run.</param>
    public DesktopPlatform(Log log, Func<ProcessStartInfo, bool>? launch = null)
    {
        this.log = log;
        this.launch = launch ?? StartProcess;
        // The real opener is watched to its end, so a missing browser can be told; a test's launcher is not.
        launchWatched = launch is null ? Process.Start : null;
    }

    readonly Func<ProcessStartInfo, Process?>? launchWatched;

    public string Opener { get; init; } = "xdg-open";

    public string MemInfoPath { get; init; } = "/proc/meminfo";

    public bool QuitRequested { get; private set; }

    public bool KeepAwake { get; private set; }

    public void Quit()
    {
        if (QuitRequested)
            return;
        QuitRequested = true;
        log.Info("Quit requested");
    }

    public bool OpenUrl(string address)
    {
        if (!UrlPolicy.TryNormalize(address, out string absolute))
        {
            log.Warning($"Refused to open address '{address}': only http and https are opened");
            return false;
        }
        var psi = new ProcessStartInfo(Opener)
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
            CreateNoWindow = true,
        };
        psi.ArgumentList.Add(absolute);
        bool started;
        try
        {
            started = launch(psi);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            started = false;
            log.Warning($"Could not open address '{address}': {ex.Message}");
            return false;
        }
        if (started)
            log.Info($"Opened address '{absolute}'");
        else
            log.Warning($"Could not open address '{address}': {Opener} did not start");
        return started;
    }

    static bool StartProcess(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p is not null;
    }

    readonly System.Collections.Concurrent.ConcurrentQueue<Action> failures = new();

    /// <summary>
    /// Opens the address and, when the opener exits with a failure (no browser it could start), queues
    /// <paramref name="whenFailed"/> for <see cref="RunPending"/> on the main thread.
    /// </summary>
    public void OpenUrl(string address, Action whenFailed)
    {
        if (!UrlPolicy.TryNormalize(address, out string absolute))
        {
            log.Warning($"Refused to open address '{address}': only http and https are opened");
            whenFailed();
            return;
        }
        if (launchWatched is null)
        {
            if (!OpenUrl(address))
                whenFailed();
            return;
        }
        var psi = new ProcessStartInfo(Opener) { UseShellExecute = false, CreateNoWindow = true };
        psi.ArgumentList.Add(absolute);
        try
        {
            var p = launchWatched(psi);
            if (p is null)
            {
                log.Warning($"Could not open address '{address}': {Opener} did not start");
                whenFailed();
                return;
            }
            p.EnableRaisingEvents = true;
            p.Exited += (_, _) =>
            {
                int code;
                try
                {
                    code = p.ExitCode;
                }
                catch (InvalidOperationException)
                {
                    code = 0;
                }
                p.Dispose();
                if (code != 0)
                {
                    log.Warning($"Could not open address '{absolute}': {Opener} found no browser (exit code {code})");
                    failures.Enqueue(whenFailed);
                }
            };
            if (p.HasExited && p.ExitCode != 0)
                return; // the handler above still runs and reports it
            log.Info($"Opened address '{absolute}'");
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Warning($"Could not open address '{address}': {ex.Message}");
            whenFailed();
        }
    }

    /// <summary>Runs the failure calls that came in from openers since the last frame; the host calls it once a frame.</summary>
    public void RunPending()
    {
        while (failures.TryDequeue(out var a))
            a();
    }

    public void KeepScreenAwake(bool awake)
    {
        KeepAwake = awake;
        if (awake && !keepAwakeLogged)
        {
            keepAwakeLogged = true;
            log.Info("Keeping the screen awake is not offered by this desktop; the screen saver may start");
        }
    }

    public int SystemMemorySizeMB => memoryMB ??= ReadMemory();

    int ReadMemory()
    {
        try
        {
            if (File.Exists(MemInfoPath) && MemInfo.ParseTotalMegabytes(File.ReadAllText(MemInfoPath)) is int mb)
                return mb;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not read '{MemInfoPath}': {ex.Message}");
        }
        // Other systems: what the runtime believes it may use is the best estimate there is.
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return (int)Math.Min(int.MaxValue, bytes / (1024L * 1024L));
    }

    public string OperatingSystem => RuntimeInformation.OSDescription;

    public NetworkReachability InternetReachability
    {
        get
        {
            // Interfaces change rarely; looking them up costs a system call per interface.
            if (!sinceNetCheck.IsRunning || sinceNetCheck.Elapsed.TotalSeconds > 5)
            {
                reachability = CheckInterfaces();
                sinceNetCheck.Restart();
            }
            return reachability;
        }
    }

    NetworkReachability CheckInterfaces()
    {
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus != OperationalStatus.Up && ni.OperationalStatus != OperationalStatus.Unknown)
                    continue;
                if (ni.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel)
                    continue;
                return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (NetworkInformationException ex)
        {
            log.Warning($"Network interfaces could not be listed: {ex.Message}");
        }
        return NetworkReachability.NotReachable;
    }
}
