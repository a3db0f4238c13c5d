namespace Ironstrike.Desktop;

/// <summary>How much of a UI draw the player can see (<see cref="UiOcclusion"/>).</summary>
public enum UiVisibility : byte
{
    /// <summary>Drawn as it is.</summary>
    Whole,

    /// <summary>Wholly under a later opaque fill: not drawn.</summary>
    Hidden,

    /// <summary>Partly under a later opaque fill: drawn only in the bands around it.</summary>
    Bands,
}
