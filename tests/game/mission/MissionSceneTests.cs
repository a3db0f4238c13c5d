/*
 * Plays the demo mission scene as a whole, from its opening to the win panel, with enemies that
 * carriers bring in instead of counts written by hand. The scene is loaded by name and the tests
 * then reach it through two static instances, GameManager for panels and kills and EnemySpawner
 * for arrivals. Those instances belong to the loaded scene, so they are read only after the load
 * and a first frame.
 */
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Game.Combat;
using Ironstrike.Game.Mission;
using Ironstrike.Game.Scenes;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Mission;

public class MissionSceneTests
{
    [Fact]
    public void A_level_without_a_dialog_starts_in_play_with_the_mouse_captured_and_carriers_bring_enemies_in()
    {
        using var host = MissionHost.Start(GameMode.Solo, 1);
        host.Load(MissionDemo.Name);
        host.Step();

        var gm = GameManager.instance!;
        Assert.True(gm.player!.activeInHierarchy);
        Assert.True(gm.cf2!.activeInHierarchy);
        Assert.True(gm.playerCanvas!.activeInHierarchy);
        Assert.True(host.Input.cursorLocked);
        Assert.True(gm.player.GetComponent<FpsPlayer>()!.HasControl);
        Assert.Equal("2", gm.level!.text);
        Assert.Equal("0 / 4", gm.killsCompleteTxt!.text);

        var spawner = EnemySpawner.instance!;
        // Arrivals depend on the carriers' travel, so the test waits up to 20 s for the second
        // enemy. Nobody is killed here, so the number alive equals the number brought in.
        Assert.True(host.RunUntil(() => spawner.enemyCounter >= 2, 20f), "the carriers brought no enemies in");
        Assert.Equal(2, spawner.liveEnemies);
    }

    [Fact]
    public void Killing_what_the_carriers_bring_wins_the_mission()
    {
        using var host = MissionHost.Start(GameMode.MachineGun, 1, out var analytics);
        host.Load(MissionDemo.Name);
        host.Step();
        var gm = GameManager.instance!;
        var spawner = EnemySpawner.instance!;
        var alive = new List<CharacterDamage>();
        spawner.Spawned += e => alive.Add(e.GetComponent<CharacterDamage>()!);
        Assert.Equal(4, gm.killsToComplete);

        // The condition does the killing as well: each time it is evaluated it strikes the enemies
        // still alive, then looks at the manager's count. Checking IsDead keeps a body from being
        // hit again.
        Assert.True(host.RunUntil(() =>
        {
            foreach (var c in alive)
                if (!c.IsDead)
                    c.ApplyDamage(1000f, c.transform.position + new System.Numerics.Vector3(0f, 1f, 3f));
            return gm.kill >= 4;
        }, 60f), $"{gm.kill} kills after a minute");
        Assert.Equal(4, spawner.enemyCounter);

        // Banner after 3.5 s and panel 5 s later make 8.5, so 8.6 s is just enough.
        host.RunFor(8.6f);
        Assert.True(gm.levelComplete!.activeSelf);
        Assert.Equal("4", gm.completeKills!.text);
        Assert.Equal(400, Preferences.For(host.Runtime.Store).Score);
        Assert.Equal(1, host.Runtime.Store.GetInt(PrefsKeys.UnlockedMach));
        Assert.Contains(analytics.Events, e => e.Text == "Machine_Gun_mode Level 1 Complete");
        Assert.Equal(4, spawner.enemyCounter);   // nothing more came after the target
    }

    [Fact]
    public void The_opening_dialog_holds_the_player_back_and_frees_the_mouse_until_ok()
    {
        using var host = MissionHost.Start(GameMode.Solo, 0);
        host.Load(MissionDemo.Name);
        host.RunFor(0.5f);

        var gm = GameManager.instance!;
        Assert.True(gm.missionInstructionBox!.activeInHierarchy);
        Assert.False(gm.player!.activeInHierarchy);
        Assert.False(host.Input.cursorLocked);

        Engine.UI.UiTestDriver.Click(host, "OkBtn");
        // The dialog goes at once, but play is switched on half a second after OK, so a shorter
        // run would find the player still inactive.
        host.RunFor(0.6f);

        Assert.False(gm.missionInstructionBox.activeInHierarchy);
        Assert.True(gm.player.activeInHierarchy);
        Assert.True(host.Input.cursorLocked);
    }
}
