/*
 * Starts a headless host, adds a component that counts its own Update calls, and expects three
 * steps to give exactly three updates.
 */
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;

namespace Ironstrike.Engine.Tests;

public class SmokeTests
{
    sealed class Counter : Behaviour
    {
        public int updates;

        protected internal override void Update() => updates++;
    }

    [Fact]
    public void A_component_on_a_new_object_is_updated_every_frame()
    {
        using var host = HeadlessHost.Start();
        var c = host.Scene.Create("counter").AddComponent<Counter>();
        host.Steps(3);
        Assert.Equal(3, c.updates);
    }
}
