namespace Ironstrike.Engine.Kits.Fps;

/// <summary>What a path asked for within the frame's search budget came to.</summary>
public enum PathStatus
{
    /// <summary>The way is in the list.</summary>
    Found,

    /// <summary>No way leads there; the list is empty.</summary>
    NoWay,

    /// <summary>Not yet: the search goes on when the same list asks on a later frame. The list is as it was.</summary>
    Waiting,
}
