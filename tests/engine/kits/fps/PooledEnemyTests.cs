/*
 * Takes one pooled soldier through spawn, death, rest and a second spawn, and checks that nothing
 * of the first life is left over. Death pulls the head and gun off the body, so returning from the
 * pool must put back the hierarchy and poses as well as the numbers. The test first spoils several
 * values on purpose, then compares them with what it noted at the start or with the profile.
 */
using System.Numerics;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Physics;

namespace Ironstrike.Engine.Tests.Kits.Fps;

[Collection(nameof(FpsKitCollection))]
public class PooledEnemyTests
{
    [Fact]
    public void A_pooled_enemy_comes_back_whole_after_its_limp_body_was_put_away()
    {
        using var host = HeadlessHost.Start();
        var scene = host.Scene;
        FpsTestMap.Yard(scene);
        var profile = EnemyProfile.Soldier();
        // Set before the template is made from the profile, so the 80 is what the respawned enemy
        // must have again.
        profile.hitPoints = 80f;
        var template = FpsKitBuilder.EnemyTemplate(profile);
        var go = ObjectPool.Spawn(scene, template, new Vector3(0f, 0.02f, 3f), Quaternion.Identity);
        var c = go.GetComponent<CharacterDamage>()!;
        // Puts the body away after 1 s: at 0.5 s it must still lie there, and at 0.5 + 0.6 = 1.1 s
        // it must be gone.
        c.bodyRemoveDelay = 1f;
        var head = go.transform.Find("Head")!;
        var headPose = (head.localPosition, head.localRotation);
        var gun = c.gun!;
        var gunParent = gun.transform.parent;
        go.GetComponent<NpcAttack>()!.damage += 9f;   // what a game may add to a new enemy
        host.Steps(2);

        var headPart = head.GetComponent<BodyPart>()!;
        headPart.scored = true;
        Assert.True(c.ApplyDamage(500f, new Vector3(0f, 1f, 0f)));
        Assert.Null(head.parent);
        Assert.Null(gun.transform.parent);
        host.RunFor(0.5f);
        Assert.True(go.activeSelf);            // the limp body lies there a while

        host.RunFor(0.6f);
        Assert.False(go.activeSelf);
        // The head has no parent by now, so hiding the body would not hide it; it has to be put
        // away too.
        Assert.False(head.gameObject.activeInHierarchy);
        Assert.False(c.ApplyDamage(10f, Vector3.Zero));   // resting in the pool, it cannot be hurt

        var again = ObjectPool.Spawn(scene, template, new Vector3(4f, 0.02f, 3f), Quaternion.Identity);
        Assert.Same(go, again);
        host.Step();
        Assert.Same(go.transform, head.parent);
        Assert.Equal(headPose, (head.localPosition, head.localRotation));
        Assert.Same(gunParent, gun.transform.parent);
        // The head's rigidbody works only while the body is limp; on a living enemy it would pull
        // the head away from its pose.
        Assert.False(head.GetComponent<Rigidbody>()!.enabled);
        Assert.False(headPart.scored);
        Assert.False(c.IsDead);
        Assert.Equal(80f, c.hitPoints);
        Assert.Equal(profile.damage, go.GetComponent<NpcAttack>()!.damage);
        var ai = go.GetComponent<NpcAI>()!;
        Assert.True(ai.enabled);
        Assert.NotEqual(NpcState.Dead, ai.state);
        Assert.True(go.GetComponent<CharacterMover>()!.enabled);

        // And it dies again like the first time.
        Assert.True(c.ApplyDamage(500f, new Vector3(4f, 1f, 0f)));
        Assert.True(c.IsDead);
        Assert.Null(head.parent);
        Assert.True(head.GetComponent<Rigidbody>()!.enabled);
        // Still one instance in total: the second spawn reused the first body instead of building
        // another.
        Assert.Equal(1, ObjectPool.Of(scene, template).CountAll);
    }
}
