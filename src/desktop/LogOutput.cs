using System.Text;
using Ironstrike.Engine;

namespace Ironstrike.Desktop;

/// <summary>Copies the engine's log lines to standard error and to <c>ironstrike.log</c> in the data folder.</summary>
public sealed class LogOutput : IDisposable
{
    public const string FileName = "ironstrike.log";

    readonly object gate = new();
    readonly System.Diagnostics.Stopwatch since = System.Diagnostics.Stopwatch.StartNew();
    StreamWriter? file;

    public LogOutput(Log log, string? dataFolder, bool toConsole = true)
    {
        if (dataFolder is not null)
        {
            string path = Path.Combine(dataFolder, FileName);
            try
            {
                // A fresh log each run; the previous one stays beside it for a bug report.
                if (File.Exists(path))
                    File.Copy(path, path + ".1", overwrite: true);
                file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
                {
                    AutoFlush = true,
                };
                FilePath = path;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"log file '{path}' cannot be written ({ex.Message}); logging to the terminal only");
            }
        }
        ToConsole = toConsole;
        log.AddSink(Write);
    }

    public string? FilePath { get; }

    public bool ToConsole { get; set; }

    void Write(LogLevel level, string line)
    {
        double t = since.Elapsed.TotalSeconds;
        string tag = level switch
        {
            LogLevel.Debug => "debug",
            LogLevel.Info => "info",
            LogLevel.Warning => "warning",
            _ => "error",
        };
        lock (gate)
        {
            if (ToConsole)
                Console.Error.WriteLine(line);
            file?.WriteLine($"{t,9:0.000} {tag,-7} {line}");
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
