using System.Numerics;

namespace Ironstrike.Engine.Kits.Fps;

/// <summary>
/// The kit's explosion damage: the player and every living enemy within a radius of the centre take
/// a hit marked as an explosion (never a head shot), full at the centre and nothing at the edge, by
/// the distance across the ground. Enemies killed by it die through their own damage handling, so
/// they count like any other kill.
/// </summary>
public static class BlastDamage
{
    /// <summary>
    /// Hurts what stands within <paramref name="radius"/> of <paramref name="centre"/>; <paramref name="spare"/>
    /// (the blast's own source, e.g. an exploding enemy) is left alone. <paramref name="scratch"/> is the
    /// caller's list, used to walk the enemies while they die. Returns how many enemies were hit.
    /// </summary>
    public static int Apply(Runtime runtime, Vector3 centre, float radius, float enemyDamage, float playerDamage,
        GameObject? source, GameObject? spare, List<NpcAI> scratch)
    {
        if (!(radius > 0f) || !float.IsFinite(radius) || !PhysicsIsFinite(centre))
            return 0;
        var world = FpsWorld.Of(runtime);
        var player = world.player;
        if (playerDamage > 0f && player is not null && player && !player.IsDead)
        {
            float amount = Falloff(centre, player.transform.position, radius, playerDamage);
            if (amount > 0f)
                player.ApplyDamage(new DamageInfo(amount, player.transform.position, MathX.SafeNormalize(player.transform.position - centre), centre, source, isExplosion: true));
        }
        if (!(enemyDamage > 0f))
            return 0;
        // The list of living enemies changes as they die; walk a copy.
        scratch.Clear();
        for (int n = 0; n < world.npcs.Count; n++)
            scratch.Add(world.npcs[n]);
        int hits = 0;
        for (int n = 0; n < scratch.Count; n++)
        {
            var ai = scratch[n];
            if (!ai || (spare is not null && ReferenceEquals(ai.gameObject, spare)) || ai.GetComponent<CharacterDamage>() is not { } c)
                continue;
            float amount = Falloff(centre, ai.transform.position, radius, enemyDamage);
            if (amount <= 0f)
                continue;
            var p = ai.transform.position;
            if (c.ApplyDamage(new DamageInfo(amount, p, MathX.SafeNormalize(p - centre), centre, source, isExplosion: true)))
                hits++;
        }
        scratch.Clear();
        return hits;
    }

    /// <summary>Damage at <paramref name="target"/>: <paramref name="full"/> at the centre, falling to none at the edge.</summary>
    public static float Falloff(Vector3 centre, Vector3 target, float radius, float full)
    {
        float d = Vector3.Distance(MathX.Flat(target), MathX.Flat(centre));
        return d >= radius ? 0f : full * (1f - d / radius);
    }

    static bool PhysicsIsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
