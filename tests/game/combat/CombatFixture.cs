/*
 * Gives each combat test a headless host with the game's combat hooks installed, a store holding
 * the chosen mode and level, and builders for small test objects. Tests create a fixture in a
 * using statement, add a Manager or Characters as needed, and step the host themselves. Manager
 * must come before the deaths whose badge, cry or streak a test wants to see.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Physics;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Combat;
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Combat;

/// <summary>A host with the game's combat hooks, a store set for a mode and level, and small characters.</summary>
internal sealed class CombatFixture : IDisposable
{
    public readonly HeadlessHost host;

    /// <summary>
    /// Records the sounds played, so tests can count cries. As a field initializer it exists before
    /// the constructor passes it to the host.
    /// </summary>
    public readonly RecordingSoundOutput sound = new();

    /// <summary>
    /// The hooks are installed while the host starts, before mode and level are in the store. Both
    /// must therefore be written here, before the first character is built and takes its hit points
    /// from them.
    /// </summary>
    public CombatFixture(int mode, int level = 0)
    {
        host = HeadlessHost.Start(new HeadlessOptions { Setup = r => CombatHooks.Install(r.ActiveScene), SoundOutput = sound });
        Store.SetInt(PrefsKeys.Mode, mode);
        Store.SetInt(PrefsKeys.CurrentLevel, level);
    }

    public Ironstrike.Engine.Storage.PrefsStore Store => host.Runtime.Store;

    public Scene Scene => host.Scene;

    /// <summary>A mission controller with one death cry, whose streak display has a text on its first child.</summary>
    public GameManager Manager()
    {
        var go = Scene.Create("GameManager");
        var gm = go.AddComponent<GameManager>();
        gm.deathSourceSound = go.AddComponent<AudioSource>();
        gm.deathSounds.Add(new AudioClip("cry", new float[32]));
        var streak = Scene.Create("Streak");
        // The text sits on the first child because that is where the tests read the streak count.
        streak.CreateChild("Count").AddComponent<Text>();
        // Hidden at first, so a test can tell that the streak has been shown.
        streak.SetActive(false);
        gm.streak = streak;
        // Lets the controller start before the caller makes anything die.
        host.Step();
        return gm;
    }

    /// <summary>A standing character with a torso and a head zone (with a head-shot sound) and a gun.</summary>
    public CharacterDamage Character(float hitPoints = 100f, int templateIndex = 0, Vector3? at = null)
    {
        // Holds back the start of the components until EndBuild, so the hooks see the finished
        // character. They may then replace the hit points set here: outside survival mode the
        // level decides.
        Scene.BeginBuild();
        var go = Scene.Create("Enemy");
        go.tag = "Enemy";
        go.transform.position = at ?? Vector3.Zero;
        var c = go.AddComponent<CharacterDamage>();
        c.hitPoints = hitPoints;
        c.initialHitPoints = hitPoints;
        c.templateIndex = templateIndex;
        c.bodyRemoveDelay = 5f;
        var torso = go.CreateChild("Torso");
        torso.tag = "Flesh";
        // The torso spans heights 0.9 to 1.5 and the head 1.55 to 1.85, so the zones do not
        // overlap.
        torso.transform.localPosition = new Vector3(0f, 1.2f, 0f);
        torso.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.6f, 0.3f);
        torso.AddComponent<BodyPart>();
        var head = go.CreateChild("Head");
        head.tag = "Flesh";
        head.transform.localPosition = new Vector3(0f, 1.7f, 0f);
        head.AddComponent<SphereCollider>().radius = 0.15f;
        var part = head.AddComponent<BodyPart>();
        part.isHead = true;
        part.headShotSound = new AudioClip("ding", new float[32]);
        var gun = go.CreateChild("Gun");
        gun.transform.localPosition = new Vector3(0.3f, 1.1f, -0.3f);
        gun.AddComponent<BoxCollider>().size = new Vector3(0.05f, 0.1f, 0.4f);
        c.gun = gun;
        Scene.EndBuild();
        return c;
    }

    /// <summary>
    /// Finds the zone by the child name given in Character, so the two must change together; the
    /// same goes for Torso.
    /// </summary>
    public static BodyPart Head(CharacterDamage c) => c.transform.Find("Head")!.GetComponent<BodyPart>()!;

    public static BodyPart Torso(CharacterDamage c) => c.transform.Find("Torso")!.GetComponent<BodyPart>()!;

    /// <summary>A bullet of <paramref name="amount"/> from <paramref name="from"/>.</summary>
    public static DamageInfo Bullet(float amount, Vector3 from, bool explosion = false) =>
        new(amount, Vector3.Zero, Vector3.UnitX, from, null, explosion);

    public void Dispose() => host.Dispose();
}
