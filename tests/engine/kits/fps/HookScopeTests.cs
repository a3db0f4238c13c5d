/*
 * Checks how far the kit's hooks and its static death events reach. The first test registers three
 * scenes, two with hooks that set different hit points, and reads those numbers to tell whose
 * hooks handled a character. It moves from Mission to Range to City in that order, carrying one
 * object along, and the expected counts build on the earlier steps. The second test starts two
 * hosts in turn and checks that listeners from the first are gone in the second.
 */
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Kits.Fps;

namespace Ironstrike.Engine.Tests.Kits.Fps;

/// <summary>The kit's hooks belong to the scene that installed them, not to the whole game.</summary>
[Collection(nameof(FpsKitCollection))]
public class HookScopeTests
{
    /// <summary>
    /// Leaves two traces of a call: the hit points name the hooks that ran, and the count shows how
    /// often they ran.
    /// </summary>
    sealed class SetHitPoints(float hitPoints) : FpsHooks
    {
        public int enabled;

        public override void CharacterEnabled(CharacterDamage character)
        {
            enabled++;
            character.hitPoints = hitPoints;
        }
    }

    static CharacterDamage Character(Scene scene, string name) => scene.Create(name).AddComponent<CharacterDamage>();

    [Fact]
    public void A_scene_plays_by_its_own_hooks_and_the_next_scene_does_not_inherit_them()
    {
        using var host = HeadlessHost.Start();
        var scenes = host.Runtime.Scenes;
        var missionHooks = new SetHitPoints(42f);
        var cityHooks = new SetHitPoints(7f);
        scenes.Add("Mission", s =>
        {
            FpsHooks.Install(s, missionHooks);
            Character(s, "Enemy");
        });
        scenes.Add("City", s =>
        {
            FpsHooks.Install(s, cityHooks);
            Character(s, "Thug");
        });
        scenes.Add("Range", s => Character(s, "Target"));

        var mission = host.Load("Mission");
        Assert.Equal(42f, mission.Find("Enemy")!.GetComponent<CharacterDamage>()!.hitPoints);
        Assert.Same(missionHooks, FpsHooks.Of(mission.Find("Enemy")!.GetComponent<CharacterDamage>()!));
        var kept = Character(mission, "Kept");
        kept.DontDestroyOnLoad(kept.gameObject);
        // Enemy and Kept, one call apiece. The count must stay at 2 from here on, whatever is
        // loaded or enabled later.
        Assert.Equal(2, missionHooks.enabled);

        // A scene without hooks plays by the kit's own rules; the mission's are gone with it.
        var range = host.Load("Range");
        Assert.Equal(100f, range.Find("Target")!.GetComponent<CharacterDamage>()!.hitPoints);
        Assert.Equal(2, missionHooks.enabled);

        // While the city is being prepared, its hooks are not live in the scene still playing.
        var load = scenes.LoadSceneAsync("City")!;
        // Holds the load back, so Range stays the active scene during the next step. A character
        // made there must get the default 100, not the city's 7.
        load.allowSceneActivation = false;
        host.Step();
        Assert.Equal(100f, Character(range, "Late").hitPoints);
        load.allowSceneActivation = true;
        host.Step();
        Assert.Equal(7f, host.Scene.Find("Thug")!.GetComponent<CharacterDamage>()!.hitPoints);
        // An object kept across loads plays by the scene that is active now.
        kept.enabled = false;
        // Switching the component off and on raises CharacterEnabled again, now through the city's
        // hooks. That makes their count 2: Thug, then Kept.
        kept.enabled = true;
        Assert.Equal(7f, kept.hitPoints);
        Assert.Equal(2, missionHooks.enabled);
        Assert.Equal(2, cityHooks.enabled);
    }

    [Fact]
    public void The_class_wide_death_notifications_are_emptied_at_every_host_start()
    {
        var heard = new List<string>();
        using (HeadlessHost.Start())
        {
            CharacterDamage.ZombieDeath += i => heard.Add("zombie " + i);
            CharacterDamage.OpenWorldDeath += () => heard.Add("open world");
            // The result tells whether anyone was listening: true here, false in the next host,
            // where the raised 3 must not reach the list.
            Assert.True(CharacterDamage.RaiseZombieDeath(2));
            Assert.True(CharacterDamage.RaiseOpenWorldDeath());
        }

        using var next = HeadlessHost.Start();
        Assert.False(CharacterDamage.RaiseZombieDeath(3));
        Assert.False(CharacterDamage.RaiseOpenWorldDeath());
        Assert.Equal(["zombie 2", "open world"], heard);
    }
}
