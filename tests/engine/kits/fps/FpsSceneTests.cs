using System.Numerics;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Input;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Physics;

namespace Ironstrike.Engine.Tests.Kits.Fps;

[Collection(nameof(FpsKitCollection))]
public class FpsSceneTests
{
    [Theory]
    [InlineData(12345)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    public void Enemies_go_round_a_wall_to_hurt_the_player_and_die_to_scripted_shots(int seed)
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { Seed = seed });
        var scene = host.Scene;
        scene.BeginBuild();
        FpsTestMap.Yard(scene);
        // A wall between the player and the enemies, open only at its two ends.
        FpsTestMap.Wall(scene, "Divider", new Vector3(0f, 2f, 0f), new Vector3(1f, 4f, 13f));
        FpsKitBuilder.CreateNavigation(scene, new Vector3(-15f, 0f, -10f), new Vector3(15f, 0f, 10f), 0.5f);
        var player = FpsKitBuilder.CreatePlayer(scene, new Vector3(-9f, 0.02f, 0f), -90f, [WeaponProfile.Rifle()]);
        player.maximumHitPoints = 1000f;
        player.hitPoints = 1000f;
        player.weaponSet!.SetAvailable(1, true);
        var profile = EnemyProfile.Soldier();
        profile.firingDistance = 6f;
        profile.headShotSound = null;
        var template = FpsKitBuilder.EnemyTemplate(profile);
        scene.EndBuild();
        var enemies = new List<CharacterDamage>();
        for (int i = 0; i < 3; i++)
        {
            var e = template.Instantiate(scene, new Vector3(9f, 0.02f, -2f + i * 2f), MathX.Euler(0f, 90f, 0f));
            var head = e.transform.Find("Head")!.GetComponent<BodyPart>()!;
            head.headShotSound = FpsTestMap.Clip("ding");
            enemies.Add(e.GetComponent<CharacterDamage>()!);
        }
        host.Steps(3);

        // Nobody sees through the wall; a shot into the air is heard.
        Assert.All(enemies, e => Assert.False(e.GetComponent<NpcAI>()!.isAlerted));
        host.Input.look = new Vector2(0f, 200f);
        host.Step();
        host.Input.Tap(InputAction.Fire);
        host.Step();
        Assert.All(enemies, e => Assert.True(e.GetComponent<NpcAI>()!.isAlerted));

        // They come round an end of the wall and shoot; none ever stands inside it.
        var rounded = new bool[3];
        bool hurt = host.RunUntil(() =>
        {
            for (int i = 0; i < 3; i++)
            {
                var p = enemies[i].transform.position;
                Assert.False(MathF.Abs(p.X) < 0.5f + 0.38f - 0.05f && MathF.Abs(p.Z) < 6.5f + 0.38f - 0.05f, $"enemy {i} inside the wall at {p}");
                if (MathF.Abs(p.Z) > 6.5f && p.X < 2f)
                    rounded[i] = true;
            }
            return player.hitPoints < 1000f && rounded.Count(r => r) >= 1;
        }, 40f);
        Assert.True(hurt, $"player at {player.hitPoints}, enemies at {string.Join(", ", enemies.Select(e => e.transform.position))}");

        // The player kills them one by one through look and fire only; the first by a head shot.
        for (int i = 0; i < 3; i++)
        {
            var target = enemies[i];
            bool head = i == 0;
            bool killed = host.RunUntil(() =>
            {
                if (target.IsDead)
                    return true;
                var zone = target.transform.Find(head ? "Head" : "Torso")!;
                bool aimed = FpsTestMap.AimAt(host, player, zone.position, head ? 0.4f : 1.2f);
                // Tap for single aimed shots, so the spread stays tight.
                if (aimed && host.Frames % 8 == 0)
                    host.Input.Tap(InputAction.Fire);
                if (player.weaponSet!.currentWeapon!.ammoInMagazine == 0)
                    host.Input.Tap(InputAction.Reload);
                return false;
            }, 30f);
            Assert.True(killed, $"enemy {i} still has {target.hitPoints}");
        }
        // The aimed head shot scored; a torso burst that climbs with the recoil may add another.
        Assert.True(enemies[0].Parts.First(p => p.isHead).scored);
        Assert.InRange(BodyPart.headShotCount, 1, 3);
        Assert.True(player.hitPoints > 0f && !player.IsDead);

        // The bodies go limp: every part a free body away from its character; later they are gone.
        host.Steps(2);
        foreach (var e in enemies)
            foreach (var part in e.Parts)
            {
                Assert.Null(part.transform.parent);
                var body = part.GetComponent<Rigidbody>();
                Assert.NotNull(body);
                Assert.False(body!.isKinematic);
            }
        // They fold up as bodies: each piece stays near its trunk, down on the floor.
        host.RunFor(3f);
        foreach (var e in enemies)
        {
            var trunk = e.Parts.First(p => p.isTrunk).transform.position;
            foreach (var part in e.Parts)
            {
                Assert.True(Vector3.Distance(part.transform.position, trunk) < 1.3f, $"{part.name} {Vector3.Distance(part.transform.position, trunk)} from the trunk");
                Assert.True(part.transform.position.Y > -0.1f && part.transform.position.Y < 1.2f, $"{part.name} at {part.transform.position} trunk {trunk} v {part.GetComponent<Rigidbody>()!.velocity}");
                // Lying still, every piece has gone to sleep rather than twitch on its joint.
                Assert.True(part.GetComponent<Rigidbody>()!.IsSleeping(), $"{part.name} is still awake, v {part.GetComponent<Rigidbody>()!.velocity}");
            }
        }
        host.RunFor(enemies[0].bodyRemoveDelay - 3f + 0.5f);
        Assert.All(enemies, e =>
        {
            Assert.True(e == null);
            Assert.All(e!.Parts, p => Assert.True(p == null));
        });
    }
}
