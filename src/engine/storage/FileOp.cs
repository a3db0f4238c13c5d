namespace Ironstrike.Engine.Storage;

/// <summary>The kinds of operation <see cref="DataFiles"/> performs; a test's fault hook picks which to fail.</summary>
public enum FileOp
{
    Read,
    Write,
    Rename,
}
