using System.Globalization;
using System.Text;
using Ironstrike.Engine;
using Ironstrike.Engine.Storage;

namespace Ironstrike.Desktop;

/// <summary>
/// Copies the engine's log lines to standard error and to <c>ironstrike.log</c> in the data folder
/// (the previous run's log is renamed <c>ironstrike.log.1</c>). The file never stops the game: a
/// link, FIFO or device at its name is left alone, and a write that fails (a full disk) ends the
/// file for this run with one line on standard error; the terminal copy carries on. Both take each
/// line's characters, so a line logged in play makes no string here either.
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
    char[] text = new char[256];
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
        // Two outputs, so that one that fails (a closed terminal) leaves the other attached.
        log.AddSink(new Sink(this, toFile: false));
        log.AddSink(new Sink(this, toFile: true));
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

    sealed class Sink(LogOutput output, bool toFile) : ILogSink
    {
        public void Write(LogLevel level, ReadOnlySpan<char> line)
        {
            if (toFile)
                output.WriteFile(level, line);
            else
                output.WriteTerminal(line);
        }
    }

    void WriteTerminal(ReadOnlySpan<char> line)
    {
        if (!ToConsole)
            return;
        lock (gate)
            terminal.WriteLine(line);
    }

    // A file line: the seconds since the start (three decimals, right-aligned in 9), the level
    // (left-aligned in 7), the text and a newline.
    void WriteFile(LogLevel level, ReadOnlySpan<char> line)
    {
        lock (gate)
        {
            if (file is null)
                return;
            double t = since.Elapsed.TotalSeconds;
            Span<char> seconds = stackalloc char[32];
            if (!t.TryFormat(seconds, out int secondsLength, "0.000", CultureInfo.InvariantCulture))
                secondsLength = 0;
            string tag = Tag(level);
            int length = Math.Max(9, secondsLength) + 1 + Math.Max(7, tag.Length) + 1 + line.Length + 1;
            if (text.Length < length)
                text = new char[Math.Max(length, text.Length * 2)];
            int at = Pad(9 - secondsLength, 0);
            seconds[..secondsLength].CopyTo(text.AsSpan(at));
            at += secondsLength;
            text[at++] = ' ';
            tag.CopyTo(text.AsSpan(at));
            at = Pad(7 - tag.Length, at + tag.Length);
            text[at++] = ' ';
            line.CopyTo(text.AsSpan(at));
            at += line.Length;
            text[at++] = '\n';
            int max = Encoding.UTF8.GetMaxByteCount(at);
            if (bytes.Length < max)
                bytes = new byte[Math.Max(max, bytes.Length * 2)];
            int n = Encoding.UTF8.GetBytes(text.AsSpan(0, at), bytes);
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

    int Pad(int spaces, int at)
    {
        for (int i = 0; i < spaces; i++)
            text[at++] = ' ';
        return at;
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
