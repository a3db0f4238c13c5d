using System.Globalization;
using System.Text;
using Ironstrike.Engine;
using Ironstrike.Engine.Storage;

namespace Ironstrike.Desktop;

/// <summary>
/// Copies the engine's log lines to standard error and to <c>ironstrike.log</c> in the data folder
/// (the previous run's log is renamed <c>ironstrike.log.1</c>). The file never stops the game: a
/// link, FIFO or device at its name is left alone, and a write that fails (a full disk) ends the
/// file for this run with one line on standard error; the terminal copy carries on.
/// </summary>
public sealed class LogOutput : IDisposable
{
    public const string FileName = "ironstrike.log";

    /// <summary>One run's log never grows past this; a game in a loop of errors must not fill the disk.</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;

    readonly object gate = new();
    readonly System.Diagnostics.Stopwatch since = System.Diagnostics.Stopwatch.StartNew();
    readonly DataFiles files;
    readonly TextWriter terminal;
    readonly StringBuilder text = new(256);
    byte[] bytes = new byte[1024];
    FileStream? file;
    long fileBytes;

    /// <param name="terminal">Where terminal lines go (standard error unless a test passes its own).</param>
    public LogOutput(Log log, string? dataFolder, bool toConsole = true, DataFiles? files = null, TextWriter? terminal = null)
    {
        this.files = files ?? DataFiles.Real;
        this.terminal = terminal ?? Console.Error;
        if (dataFolder is not null)
            OpenFile(Path.Combine(dataFolder, FileName));
        ToConsole = toConsole;
        log.AddSink(WriteTerminal);
        log.AddSink(WriteFile);
    }

    /// <summary>The log file of this run, or null when there is none.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Why the file was ended or never opened; null while it is written.</summary>
    public string? FileFailure { get; private set; }

    public bool ToConsole { get; set; }

    void OpenFile(string path)
    {
        var there = files.Inspect(path);
        if (there.Ok)
        {
            // A rename, never a copy: the old log is neither read nor followed anywhere.
            var rotated = files.Rename(path, path + ".1");
            if (!rotated.Ok)
            {
                Refuse(path, $"the previous log could not be renamed ({rotated.Reason})");
                return;
            }
        }
        else if (there.Problem != FileProblem.Missing)
        {
            Refuse(path, there.Reason);
            return;
        }
        var opened = files.OpenForWriting(path, append: false, out var stream);
        if (!opened.Ok)
        {
            Refuse(path, opened.Reason);
            return;
        }
        file = stream;
        FilePath = path;
    }

    void Refuse(string path, string reason)
    {
        FileFailure = reason;
        Say($"log file '{path}' cannot be written ({reason}); logging to the terminal only");
    }

    void WriteTerminal(LogLevel level, string line)
    {
        if (!ToConsole)
            return;
        lock (gate)
            terminal.WriteLine(line);
    }

    void WriteFile(LogLevel level, string line)
    {
        lock (gate)
        {
            if (file is null)
                return;
            double t = since.Elapsed.TotalSeconds;
            text.Clear();
            text.Append(t.ToString("0.000", CultureInfo.InvariantCulture).PadLeft(9)).Append(' ')
                .Append(Tag(level).PadRight(7)).Append(' ').Append(line).Append('\n');
            int max = Encoding.UTF8.GetMaxByteCount(text.Length);
            if (bytes.Length < max)
                bytes = new byte[Math.Max(max, bytes.Length * 2)];
            int n = Encoding.UTF8.GetBytes(text.ToString(), 0, text.Length, bytes, 0);
            if (fileBytes + n > MaxFileBytes)
            {
                End($"it reached the {MaxFileBytes.ToString(CultureInfo.InvariantCulture)} bytes one run's log may have");
                return;
            }
            var written = files.Write(file, bytes.AsSpan(0, n), FilePath!);
            if (!written.Ok)
            {
                End(written.Reason);
                return;
            }
            fileBytes += n;
        }
    }

    void End(string reason)
    {
        FileFailure = reason;
        file?.Dispose();
        file = null;
        Say($"log file '{FilePath}' is no longer written ({reason}); logging to the terminal only");
    }

    void Say(string line)
    {
        try
        {
            terminal.WriteLine(line);
        }
        catch (IOException)
        {
            // No terminal either: there is no one left to tell.
        }
    }

    static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };

    public void Dispose()
    {
        lock (gate)
        {
            try
            {
                file?.Dispose();
            }
            catch (IOException)
            {
                // The last buffered bytes had nowhere to go; the run is over anyway.
            }
            file = null;
        }
    }
}
