using Ironstrike.Engine.Hosting;

namespace Ironstrike.Bench;

/// <summary>One measured workload: a host set up with some objects, then stepped frame by frame.</summary>
internal sealed class Scenario
{
    public Scenario(string name, string what, Action<HeadlessHost> setup, Action<HeadlessHost>? perFrame = null)
    {
        Name = name;
        What = what;
        Setup = setup;
        PerFrame = perFrame;
    }

    public string Name { get; }

    /// <summary>What the frame contains, for the table.</summary>
    public string What { get; }

    public Action<HeadlessHost> Setup { get; }

    /// <summary>Work fed into each frame from outside (input, as a host would).</summary>
    public Action<HeadlessHost>? PerFrame { get; }
}
