namespace Ironstrike.Engine.Kits.Brawler;

/// <summary>One wave of a level: how many enemies come, and of which templates, in turn.</summary>
public sealed class Wave
{
    public int count = 3;

    /// <summary>Indices into the sequence's enemy templates, used in turn.</summary>
    public List<int> kinds = [0];
}
