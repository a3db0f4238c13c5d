using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Physics;
using Ironstrike.Engine.Sdk.Analytics;
using Ironstrike.Game.Mission;
using Ironstrike.Game.Scenes;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Mission;

/// <summary>
/// A headless game with the build list, the hooks and an analytics service that keeps what it is
/// sent, plus a bare mission scene ("MissionTest": a floor, one start position, the scaffold) and
/// empty stand-ins for the scenes the next-level button names when the build list lacks them.
/// </summary>
internal static class MissionHost
{
    public const string TestScene = "MissionTest";

    public static readonly Vector3 Start0 = new(3f, 0.05f, 5f);

    public static HeadlessHost Start(int mode, int currentLevel, Action<Runtime>? store = null) => Start(mode, currentLevel, out _, store);

    public static HeadlessHost Start(int mode, int currentLevel, out AnalyticsService analytics, Action<Runtime>? store = null,
        Engine.Audio.ISoundOutput? sound = null)
    {
        AnalyticsService? service = null;
        var host = HeadlessHost.Start(new HeadlessOptions
        {
            SoundOutput = sound,
            Setup = r =>
            {
                GameScenes.Install(r);
                foreach (var name in new[] { "MainMenu", "GamePlay1", "GamePlay2", "GamePlay3", "GamePlay4", "GamePlay5" })
                    if (!r.Scenes.HasScene(name))
                        r.Scenes.Add(name, static _ => { });
                r.Scenes.Add(TestScene, BuildTestScene);
                service = AnalyticsService.For(r, null);
                service.Initialize();
                r.SetService(service);
                var s = r.Store;
                s.SetInt(PrefsKeys.Mode, mode);
                s.SetInt(PrefsKeys.CurrentLevel, currentLevel);
                store?.Invoke(r);
            },
        });
        analytics = service!;
        return host;
    }

    /// <summary>Starts a mission in the bare test scene and runs its first frame.</summary>
    public static GameManager Load(HeadlessHost host)
    {
        host.Load(TestScene);
        host.Step();
        return GameManager.instance!;
    }

    static void BuildTestScene(Scene scene) => MissionScene.Build(scene, new MapStyle(), map =>
    {
        var ground = map.scene.Create("Ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
        map.AddPlayerPos(Start0, 90f);
        map.SetSpawnVolume(new Vector3(0f, 1f, -20f), new Vector3(4f, 3f, 4f));
    });

    public static FpsPlayer Player(GameManager gm) => gm.player!.GetComponent<FpsPlayer>()!;

    /// <summary>Closes whichever opening dialog is up, as the player would.</summary>
    public static void StartPlaying(HeadlessHost host, GameManager gm)
    {
        if (gm.missionInstructionBox!.activeSelf)
            gm.DeactiveMissionDialog();
        if (gm.zombiePanel!.activeSelf)
            gm.DeactiveZombieDialog();
        if (gm.rewardonCompletePanel!.activeSelf)
            gm.RewardDailog();
        host.RunFor(0.6f);
    }
}
