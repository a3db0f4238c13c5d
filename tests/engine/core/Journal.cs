using Ironstrike.Engine.Hosting;

namespace Ironstrike.Engine.Tests.Core;

/// <summary>What the fixture components saw, in order; reached through the runtime so that even Awake can write to it.</summary>
public sealed class Journal
{
    public List<string> Lines { get; } = new();

    public void Add(string line) => Lines.Add(line);

    public static Journal Of(Runtime runtime)
    {
        var j = runtime.GetService<Journal>();
        if (j is null)
        {
            j = new Journal();
            runtime.SetService(j);
        }
        return j;
    }

    /// <summary>A host with a journal installed and, optionally, a build list.</summary>
    public static HeadlessHost Host(out Journal journal, Action<SceneManager>? scenes = null)
    {
        var j = new Journal();
        var host = HeadlessHost.Start(new HeadlessOptions
        {
            Setup = runtime =>
            {
                runtime.SetService(j);
                scenes?.Invoke(runtime.Scenes);
            },
        });
        journal = j;
        return host;
    }
}
