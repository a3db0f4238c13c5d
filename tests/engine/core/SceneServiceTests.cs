/*
 * Follows services that scenes own, from installation to disposal. Scene builders install Held
 * objects, which write to one shared journal when disposed, and the test loads scenes in turn and
 * reads that journal. An object kept across loads is the probe: the services it reaches change
 * with the active scene.
 */
using Ironstrike.Engine.Hosting;

namespace Ironstrike.Engine.Tests.Core;

public class SceneServiceTests
{
    sealed class Held(string name, List<string> journal, bool failOnDispose = false) : IDisposable
    {
        public string Name => name;

        public void Dispose()
        {
            // Written before the throw, so a failing disposal is journalled too.
            journal.Add("disposed " + name);
            if (failOnDispose)
                throw new InvalidOperationException("still busy");
        }
    }

    [Fact]
    public void A_service_a_scene_installs_is_its_own_and_goes_with_it_whether_it_unloads_or_its_load_is_given_up()
    {
        var journal = new List<string>();
        using var host = HeadlessHost.Start();
        var runtime = host.Runtime;
        runtime.Scenes.Add("First", s => s.SetService(new Held("first", journal)));
        runtime.Scenes.Add("Second", s => s.Create("plain"));
        runtime.Scenes.Add("Staged", s => s.SetService(new Held("staged", journal, failOnDispose: true)));

        var first = host.Load("First");
        Assert.Equal("first", first.GetService<Held>()!.Name);
        var kept = first.Create("kept");
        kept.AddComponent<Counter>().DontDestroyOnLoad(kept);
        // An object kept across loads reaches the active scene's services.
        Assert.Equal("first", Scene.ServiceFor<Held>(kept)!.Name);

        var second = host.Load("Second");
        Assert.Equal(["disposed first"], journal);
        Assert.Null(second.GetService<Held>());
        // A reference to the unloaded scene still answers, with null.
        Assert.Null(first.GetService<Held>());
        Assert.Null(Scene.ServiceFor<Held>(kept));
        Assert.Null(Scene.ServiceFor<Held>(second.Find("plain")!));

        // A prepared scene's services are not live before it is; a given-up load drops them, and a
        // service that fails to shut down is logged.
        var load = runtime.Scenes.LoadSceneAsync("Staged")!;
        // Must be set before stepping, or the scene would go live.
        load.allowSceneActivation = false;
        host.Steps(2);
        Assert.Null(Scene.ServiceFor<Held>(kept));
        // Displaces the held load, whose service is disposed although its scene was never active.
        runtime.Scenes.LoadScene("First");
        host.Step();
        Assert.Equal(["disposed first", "disposed staged"], journal);
        Assert.True(host.Log.Contains("Held of scene 'Staged' failed to shut down: InvalidOperationException: still busy"));
        // The builder ran again, so this is a new service under the same name.
        Assert.Equal("first", Scene.ServiceFor<Held>(kept)!.Name);
    }
}
