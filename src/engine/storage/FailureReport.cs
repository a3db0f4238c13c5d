namespace Ironstrike.Engine.Storage;

/// <summary>
/// Tells of one file's failures once per run of failures: the first failure is logged with its
/// reason, the repeats are not, and the first success after them says the file works again. The
/// caller keeps trying later; this only keeps the log (and whoever shows <see cref="Reason"/>) honest.
/// </summary>
public sealed class FailureReport
{
    readonly Log log;
    readonly string subject;

    /// <param name="subject">What failed, as a sentence would start: "Progress could not be saved to '…'".</param>
    public FailureReport(Log log, string subject)
    {
        this.log = log;
        this.subject = subject;
    }

    /// <summary>True from a failure until the next success.</summary>
    public bool Failing => Reason is not null;

    /// <summary>Why the last attempt failed; null while things work.</summary>
    public string? Reason { get; private set; }

    /// <summary>Records a failure; logged only when it starts a run of failures or its reason changed.</summary>
    public void Failed(string reason, string? consequence = null)
    {
        if (Reason == reason)
            return;
        Reason = reason;
        log.Error(consequence is null ? $"{subject}: {reason}" : $"{subject}: {reason}; {consequence}");
    }

    /// <summary>Records a success; logged only when it ends a run of failures.</summary>
    public void Succeeded(string line)
    {
        if (Reason is null)
            return;
        Reason = null;
        log.Info(line);
    }
}
