namespace Ironstrike.Engine.Storage;

/// <summary>
/// The outcome of a file operation: <see cref="Ok"/>, or a <see cref="Problem"/> with a reason a
/// player can read ("the disk is full", "a symbolic link, which is not followed").
/// </summary>
public readonly record struct FileResult(FileProblem Problem, string Reason)
{
    public static FileResult Success => default;

    public bool Ok => Problem == FileProblem.None;

    public static FileResult Fail(FileProblem problem, string reason) => new(problem, reason);

    public override string ToString() => Ok ? "ok" : Reason;
}
