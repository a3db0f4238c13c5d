/*
 * Turns the command-line arguments into one run of the game and a process exit code. Wrong flags
 * and the help and version requests return before a log or folder is set up. Otherwise the data
 * folder, the log output and the settings are prepared in that order, because each step uses what
 * the earlier ones made, and then either the headless loop or the window takes over until it
 * returns its own exit code.
 */
using System.Reflection;
using Ironstrike.Engine;
using Ironstrike.Engine.Storage;

namespace Ironstrike.Desktop;

/// <summary>The program's entry point: reads the flags, prepares the data folder and the log, then runs the window or the headless loop.</summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    /// <summary>
    /// Cuts the build suffix after the plus sign, so "1.4.0+abc" becomes "1.4.0"; an assembly
    /// without the attribute reports "0.0.0".
    /// </summary>
    public static string Version =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine($"Ironstrike: {error}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return ExitUsage;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitOk;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine($"Ironstrike {Version}");
            return ExitOk;
        }

        var log = new Log { MinimumLevel = options.LogLevel ?? LogLevel.Info };
        string? dataFolder = DataFolder.Resolve(options.DataDir, log);
        // Directory.Exists is false for null as well as for a missing folder, so both end with a
        // null dataFolder, which later steps receive as "no folder".
        if (!Directory.Exists(dataFolder))
        {
            Console.Error.WriteLine($"Ironstrike: the data folder '{dataFolder}' cannot be made; progress will not be kept");
            dataFolder = null;
        }
        // Declared outside the try, so it is disposed only after the catch block has logged its
        // error.
        using var output = new LogOutput(log, dataFolder);
        log.Info($"Ironstrike {Version} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription}");
        if (dataFolder is not null)
            log.Info($"Data folder: {dataFolder}");

        var settings = DesktopSettings.Open(dataFolder, log, options);

        try
        {
            return options.Headless
                ? HeadlessLoop.Run(options, settings, log, dataFolder)
                : DesktopApp.Run(options, settings, log, dataFolder);
        }
        catch (Exception ex)
        {
            // The last line of defence: say what happened in the log the player can send us.
            log.Error($"Ironstrike stopped on an unexpected error: {ex}");
            return ExitFailure;
        }
    }
}
