namespace Ironstrike.Engine.Storage;

/// <summary>Why a file operation of <see cref="DataFiles"/> did not happen.</summary>
public enum FileProblem
{
    None,

    /// <summary>Nothing by that name (only a read reports it; a write makes the file).</summary>
    Missing,

    /// <summary>A link, FIFO, device, socket or folder where a regular file should be; never followed or opened for data.</summary>
    NotRegular,

    /// <summary>More bytes than the reader's cap, or a write refused because it would exceed it.</summary>
    TooLarge,

    /// <summary>The file or its folder may not be read or written by this user.</summary>
    NoPermission,

    /// <summary>The disk (or the user's quota) is full.</summary>
    NoSpace,

    /// <summary>The file system is mounted read-only.</summary>
    ReadOnly,

    /// <summary>Any other failure of the system; the reason says which.</summary>
    Failed,
}
