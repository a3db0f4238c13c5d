using System.Numerics;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Kits.Fps;

namespace Ironstrike.Engine.Tests.Kits.Fps;

[Collection(nameof(FpsKitCollection))]
public class FigurePoseTests
{
    static (HeadlessHost host, FpsPlayer player, NpcAI ai) Pair(float playerHeight)
    {
        var host = HeadlessHost.Start();
        var scene = host.Scene;
        scene.BeginBuild();
        FpsTestMap.Yard(scene);
        if (playerHeight > 0f)
            FpsTestMap.Wall(scene, "Tower", new Vector3(-10f, playerHeight * 0.5f, 0f), new Vector3(3f, playerHeight, 3f));
        FpsKitBuilder.CreateNavigation(scene, new Vector3(-15f, 0f, -10f), new Vector3(15f, 0f, 10f), 0.5f);
        var player = FpsKitBuilder.CreatePlayer(scene, new Vector3(-10f, playerHeight + 0.02f, 0f), -90f, [WeaponProfile.Pistol()], withDisplay: false);
        scene.EndBuild();
        var enemy = FpsKitBuilder.EnemyTemplate(EnemyProfile.Soldier()).Instantiate(scene, new Vector3(8f, 0.02f, 0f), MathX.Euler(0f, 90f, 0f));
        host.Steps(2);
        return (host, player, enemy.GetComponent<NpcAI>()!);
    }

    /// <summary>How far above level the arm points, in degrees: arms hang along their own -Y.</summary>
    static float Elevation(Transform arm)
    {
        var d = Vector3.Transform(-Vector3.UnitY, arm.rotation);
        return MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * MathX.Rad2Deg;
    }

    [Theory]
    [InlineData(0f, -8f, 6f)]     // the player on the same ground: arms about level
    [InlineData(4f, 6f, 25f)]     // on a tower: arms raised towards it
    public void An_enemy_aims_its_arms_at_the_player_up_and_down(float playerHeight, float lowest, float highest)
    {
        var (host, _, ai) = Pair(playerHeight);
        using var _h = host;
        Assert.True(host.RunUntil(() => ai.state == NpcState.Attack, 5f));
        host.RunFor(0.6f);

        var arm = ai.rightArm!;
        Assert.InRange(Elevation(arm), lowest, highest);
        Assert.InRange(Elevation(ai.leftArm!), lowest - 4f, highest);
    }

    [Fact]
    public void A_hit_rocks_the_upper_body_back_along_the_shot_and_it_recovers()
    {
        // Two like enemies side by side in time: one is shot, the other is not.
        var (host, _, ai) = Pair(0f);
        var (calmHost, _, calm) = Pair(0f);
        using var _h = host;
        using var _c = calmHost;
        host.RunFor(0.3f);
        calmHost.RunFor(0.3f);
        var torso = ai.transform.Find("Torso")!;
        var head = ai.transform.Find("Head")!;
        float headToTorso = Vector3.Distance(head.position, torso.position);
        var cd = ai.GetComponent<CharacterDamage>()!;
        cd.hitPoints = 1000f;
        // A shot travelling along +X, from the player in the west; the other hears one, so both turn alike.
        cd.ApplyDamage(new DamageInfo(5f, torso.position, Vector3.UnitX, new Vector3(-10f, 1.5f, 0f), null));
        calm.Hear(new Vector3(-10f, 1.5f, 0f), 100f, null);
        host.Steps(3);
        calmHost.Steps(3);

        float Lean(NpcAI n) => Vector3.Transform(Vector3.UnitY, n.transform.Find("Torso")!.rotation).X;
        Assert.True(Lean(ai) - Lean(calm) > 0.15f, $"torso leans {Lean(ai)} against {Lean(calm)} unhit: not away from the shot");
        // The head goes with the torso instead of floating where it was.
        Assert.Equal(headToTorso, Vector3.Distance(head.position, torso.position), 2);

        host.RunFor(1.2f);
        calmHost.RunFor(1.2f);
        Assert.True(MathF.Abs(Lean(ai) - Lean(calm)) < 0.05f, $"torso leans {Lean(ai)} against {Lean(calm)}: it did not come back");
    }
}
