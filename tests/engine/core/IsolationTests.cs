/*
 * Checks two promises of the headless host: the same seed replays the same game, and two hosts in
 * one process keep their state apart. Run plays a scene of objects that move, copy and destroy
 * themselves at random, then boils the end state down to one string, which the first test compares
 * between runs. The second test changes one host in several ways and reads the other.
 */
using System.Numerics;
using Ironstrike.Engine.Hosting;

namespace Ironstrike.Engine.Tests.Core;

public class IsolationTests
{
    /// <summary>Wanders by the runtime's random and leaves a copy of itself now and then.</summary>
    sealed class Wanderer : Behaviour
    {
        public static readonly ObjectTemplate Template = new("Wanderer", go => go.AddComponent<Wanderer>());

        protected internal override void Update()
        {
            transform.position += new Vector3(Random.Range(-1f, 1f), 0f, Random.Range(-1f, 1f)) * Time.deltaTime;
            // The draw stands before the count check, so a full scene still uses up a random
            // number. The limit of 50 roots stops the copying from running away.
            if (Random.Range(0, 100) == 0 && runtime.ActiveScene.RootObjects.Count < 50)
                Instantiate(Template, transform.position, Quaternion.Identity);
            if (Random.Range(0, 300) == 0)
                Destroy(gameObject, Random.Range(0f, 1f));
        }
    }

    static string Run(int seed, int frames)
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { Seed = seed });
        for (int i = 0; i < 5; i++)
            Wanderer.Template.Instantiate(host.Scene, new Vector3(i, 0, 0), Quaternion.Identity);
        host.Steps(frames);
        // Five decimals in a fixed culture make the text comparable on any machine; a drift too
        // small to change the fifth decimal goes unseen.
        var parts = host.Scene.RootObjects.Select(o => o.transform.position.ToString("F5", System.Globalization.CultureInfo.InvariantCulture));
        return $"{host.Scene.RootObjects.Count}:" + string.Join(";", parts);
    }

    [Fact]
    public void The_same_seed_replays_the_same_game_frame_for_frame()
    {
        string first = Run(seed: 42, frames: 600);

        Assert.Equal(first, Run(seed: 42, frames: 600));
        // Guards against a Run that ignores its seed, which would pass the equality above.
        Assert.NotEqual(first, Run(seed: 43, frames: 600));
    }

    [Fact]
    public void Two_hosts_share_no_clock_scene_log_or_tags()
    {
        using var a = HeadlessHost.Start();
        using var b = HeadlessHost.Start();
        var enemy = a.Scene.Create("enemy");
        enemy.tag = "Enemy";
        a.Runtime.Time.timeScale = 0.5f;
        a.Log.Info("only in a");

        a.Steps(10);

        Assert.Equal(0, b.Frames);
        Assert.Equal(0.0, b.Runtime.Time.time);
        Assert.Equal(1f, b.Runtime.Time.timeScale);
        Assert.Empty(b.Scene.RootObjects);
        Assert.Null(b.Runtime.Tags.FindWithTag("Enemy"));
        Assert.False(b.Log.Contains("only in a"));
        Assert.NotSame(a.Clock, b.Clock);
        // Shows that the lookup does find the tag in its own host, so the null from b means
        // separation.
        Assert.Same(enemy, a.Runtime.Tags.FindWithTag("Enemy"));
    }
}
