/*
 * Plays whole city fights with the bot and probes the scenery that the camera must not pass
 * through. The fight test seeds the coins, attaches the bot, loads a city and samples the store as
 * the kill count changes, then checks the totals and the analytics events. The scenery test loads
 * the same cities without a bot and casts physics rays at the parts under the Environment object.
 * Both start from a host whose analytics are running before the scene loads.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Kits.Brawler;
using Ironstrike.Engine.Sdk.Analytics;
using Ironstrike.Game.Autoplay;
using Ironstrike.Game.Mission;
using Ironstrike.Game.Scenes.Cities;
using Ironstrike.Game.State;
using Ironstrike.Game.Tests.Scenes;

namespace Ironstrike.Game.Tests.Cities;

public class CityFightTests
{
    /// <summary>
    /// The seed runs before the caller loads a scene, so the city already finds the seeded values
    /// when it is created.
    /// </summary>
    static HeadlessHost Start(Action<Engine.Storage.PrefsStore>? seed = null)
    {
        var host = GameHost.Start();
        host.Runtime.GetService<AnalyticsService>()?.Initialize();
        seed?.Invoke(host.Runtime.Store);
        return host;
    }

    /// <summary>
    /// Copies the event texts in the order of the service's list, so the last entry is the latest
    /// event.
    /// </summary>
    static List<string> Texts(HeadlessHost host)
    {
        var list = new List<string>();
        foreach (var e in host.Runtime.GetService<AnalyticsService>()!.Events)
            list.Add(e.Text);
        return list;
    }

    [Theory]
    [InlineData(CityChina.Name, "Dragon Harbour")]
    [InlineData(CityVegas.Name, "Neon Strip")]
    [InlineData(CityStreet.Name, "Old Town")]
    public void The_bot_clears_each_city_and_every_knockout_pays(string scene, string envName)
    {
        using var host = Start(s => s.SetInt(PrefsKeys.Score, 1000));
        var bot = CityBot.Attach(host.Runtime);
        host.Load(scene);
        var coins = new List<int>();
        int lastKills = 0;
        // The condition doubles as an observer: it notes the coins whenever the kill count has
        // changed since the last look. Two knockouts between two looks would leave one entry, and
        // the count of 10 below would fail.
        bool done = host.RunUntil(() =>
        {
            var a = ActivateIt.instance;
            if (a is not null && a.totalKilled != lastKills)
            {
                lastKills = a.totalKilled;
                coins.Add(host.Runtime.Store.GetInt(PrefsKeys.Score, 0));
            }
            return bot.IsDone;
        }, 400f);

        Assert.True(done, $"the fight did not end; {ActivateIt.instance?.totalKilled} down");

        Assert.Equal(BrawlerScreens.LevelComplete, bot.Outcome);
        var city = ActivateIt.instance!;
        Assert.Equal(10, city.totalKilled);
        Assert.Equal("10 / 10", city.totakKill2!.text);
        Assert.Equal("3000", city.killedPrice!.text);
        // 300 more at each knockout, one at a time.
        for (int i = 0; i < coins.Count; i++)
            Assert.Equal(1000 + 300 * (i + 1), coins[i]);
        Assert.Equal(10, coins.Count);
        Assert.True(bot.blocks > 0 && bot.combos > 0, $"blocks {bot.blocks}, combos {bot.combos}");
        var sent = Texts(host);
        Assert.Contains(envName + " Started", sent);
        Assert.Equal(envName + " Completed", sent[^1]);
        Assert.Empty(GameHost.Problems(host));
    }

    [Theory]
    [InlineData(CityChina.Name)]
    [InlineData(CityVegas.Name)]
    [InlineData(CityStreet.Name)]
    public void What_stands_in_the_fight_at_camera_height_stops_the_camera(string scene)
    {
        using var host = Start();
        host.Load(scene);
        var env = host.Runtime.ActiveScene.Find("Environment")!;
        var parts = new List<Engine.Render.MeshRenderer>();
        env.GetComponentsInChildren(parts);
        // Misses are gathered and reported together, so one run names all the parts that let the
        // camera through.
        var open = new List<string>();
        foreach (var r in parts)
        {
            var centre = r.transform.position;
            var size = r.meshScale * r.transform.lossyScale;
            // Between a fighter's chest and the camera's usual height, inside the fight area, thicker than a hand each way.
            float low = centre.Y - size.Y * 0.5f, high = centre.Y + size.Y * 0.5f;
            if (high < 1.6f || low > 4f || MathF.Abs(centre.X) > 13f || MathF.Abs(centre.Z) > 14.5f || MathF.Min(size.X, size.Z) < 0.25f || size.Y < 0.25f)
                continue;
            // A ray across its top in that band, as the camera's would, must stop on it.
            float y = MathF.Min(high, 4f) - 0.1f;
            // The ray starts 1 m outside the +X face and is long enough to reach the far face. A
            // part 2 m wide centred at x = 5 is probed from x = 7 over 3 m, to x = 4. The height
            // is 0.1 below the top or below 4 m: 2.4 for a part 2.5 m high, 3.9 for a tower.
            var from = new Vector3(centre.X + size.X * 0.5f + 1f, y, centre.Z);
            if (!host.Runtime.Physics.Raycast(from, -Vector3.UnitX, out _, size.X + 1f, Engine.Kits.Brawler.BrawlerLayers.CameraMask))
                open.Add($"{r.gameObject.name} at {centre}");
        }
        Assert.True(open.Count == 0, "the camera passes through: " + string.Join(", ", open));
    }
}
