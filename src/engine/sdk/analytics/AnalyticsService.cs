using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Ironstrike.Engine.Sdk.Analytics;

/// <summary>
/// The game analytics service: initialised once, then takes progression events (a status and one
/// text), checks each text as the service would, keeps the accepted ones in memory and appends them
/// as JSON lines to <see cref="FileName"/> in the data folder. Rejections and write failures are
/// logged, never thrown; writing happens off the main thread. Events sent before initialising are
/// held (up to <see cref="MaxHeld"/>) and go out, with the time they were sent, when it happens.
/// The host registers one per game (<c>runtime.SetService</c>) and disposes it on quit.
/// </summary>
public sealed class AnalyticsService : IDisposable
{
    public const string FileName = "analytics.jsonl";

    public const int MaxHeld = 256;

    readonly Log log;
    readonly TimeProvider clock;
    readonly JsonLinesWriter? writer;
    readonly List<AnalyticsEvent> accepted = new();
    readonly List<AnalyticsEvent> held = new();
    bool disposed;

    /// <param name="dataFolder">Where the file goes; null keeps events in memory only.</param>
    /// <param name="files">The file layer; tests pass one that fails on demand.</param>
    public AnalyticsService(Log log, TimeProvider clock, string? dataFolder, Storage.DataFiles? files = null)
    {
        this.log = log;
        this.clock = clock;
        if (!string.IsNullOrWhiteSpace(dataFolder))
        {
            FilePath = Path.Combine(dataFolder, FileName);
            writer = new JsonLinesWriter(FilePath, log, files);
        }
    }

    /// <summary>A service on the runtime's log and clock.</summary>
    public static AnalyticsService For(Runtime runtime, string? dataFolder) => new(runtime.Log, runtime.Clock, dataFolder);

    public bool IsInitialized { get; private set; }

    /// <summary>The file the events go to, or null in memory-only mode.</summary>
    public string? FilePath { get; }

    /// <summary>Every accepted event sent since initialising, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => accepted;

    /// <summary>Accepted events waiting for the service to be initialised.</summary>
    public int Held => held.Count;

    public void Initialize()
    {
        if (IsInitialized)
        {
            log.Info("analytics: already initialised; ignored");
            return;
        }
        IsInitialized = true;
        log.Info(held.Count == 0
            ? "analytics: initialised"
            : $"analytics: initialised; sending {held.Count} events held until now");
        foreach (var e in held)
            Deliver(e);
        held.Clear();
    }

    /// <summary>Sends a progression event; true when the service took it (or holds it until initialised).</summary>
    public bool NewProgressionEvent(ProgressionStatus status, string? text)
    {
        if (status is not (ProgressionStatus.Start or ProgressionStatus.Complete or ProgressionStatus.Fail))
        {
            log.Warning($"analytics: rejected event {(int)status} {Quote(text)} - status {(int)status} is not start, complete or fail");
            return false;
        }
        if (!ProgressionText.IsValid(text, out var problem))
        {
            log.Warning($"analytics: rejected event {status} {Quote(text)} - {problem}");
            return false;
        }
        if (disposed)
        {
            log.Warning($"analytics: event {status} {Quote(text)} after shutdown; not sent");
            return false;
        }
        var e = new AnalyticsEvent(clock.GetUtcNow().ToUniversalTime(), status, text!);
        if (!IsInitialized)
        {
            if (held.Count >= MaxHeld)
            {
                log.Warning($"analytics: not initialised; event {status} {Quote(text)} dropped ({MaxHeld} already held)");
                return false;
            }
            held.Add(e);
            log.Info($"analytics: not initialised yet; event {status} {Quote(text)} held until it is");
            return true;
        }
        Deliver(e);
        return true;
    }

    /// <summary>Waits until every accepted event is in the file; false on timeout or while the file cannot be written.</summary>
    public bool Flush(TimeSpan timeout) => writer is null || writer.Flush(timeout);

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (held.Count > 0)
            log.Warning($"analytics: shut down before initialising; {held.Count} held events not sent");
        writer?.Dispose();
    }

    void Deliver(AnalyticsEvent e)
    {
        accepted.Add(e);
        log.Debug($"analytics: {e.Status} {Quote(e.Text)}");
        writer?.Append(ToJson(e));
    }

    /// <summary>The event as one line of JSON: time (ISO-8601 UTC), status and text.</summary>
    public static string ToJson(AnalyticsEvent e)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", e.Time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("status", e.Status.ToString());
            w.WriteString("text", e.Text);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }

    // A rejected text may hold line breaks or be huge; the log line stays one readable line.
    static string Quote(string? text)
    {
        if (text is null)
            return "(no text)";
        const int shown = 80;
        var sb = new StringBuilder(Math.Min(text.Length, shown) + 8);
        sb.Append('"');
        for (int i = 0; i < text.Length && i < shown; i++)
            sb.Append(char.IsControl(text[i]) ? '?' : text[i]);
        if (text.Length > shown)
            sb.Append("...");
        sb.Append('"');
        return sb.ToString();
    }
}
