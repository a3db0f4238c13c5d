using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Render;

namespace Ironstrike.Game.Combat;

/// <summary>
/// Flames on a wreck: its child flames flicker and sway, black smoke rolls up from it and embers spit
/// now and then, for as long as its object is on.
/// </summary>
public sealed class WreckFire : Behaviour
{
    /// <summary>The flame pieces (unlit cones), flickered in size.</summary>
    public readonly List<Transform> flames = new();

    public float smokeInterval = 0.22f;
    public float smokeSize = 2.4f;

    static readonly Color Smoke = Color.Hex("#2A2624");
    static readonly Color Ember = Color.Hex("#FF9A30");

    readonly List<Vector3> rest = new();
    double nextSmoke;

    protected override void Awake()
    {
        for (int i = 0; i < flames.Count; i++)
            rest.Add(flames[i].localScale);
    }

    protected override void Update()
    {
        float t = (float)Time.time;
        for (int i = 0; i < flames.Count && i < rest.Count; i++)
        {
            float f = 0.75f + 0.25f * MathF.Sin(t * (9f + i * 2.3f) + i * 1.7f) + 0.12f * MathF.Sin(t * 23f + i);
            var r = rest[i];
            flames[i].localScale = new Vector3(r.X * (0.9f + 0.1f * f), r.Y * f, r.Z * (0.9f + 0.1f * f));
        }
        double now = Time.time;
        if (now < nextSmoke)
            return;
        nextSmoke = now + smokeInterval * Random.Range(0.8f, 1.2f);
        var at = transform.position + new Vector3(Random.Range(-0.6f, 0.6f), 1.2f, Random.Range(-1.2f, 1.2f));
        Effects.Spawn(gameObject.scene, EffectKind.Smoke, at, Vector3.UnitY, Smoke, size: smokeSize, lifetime: 3.2f);
        if (Random.Range(0, 3) == 0)
            Effects.Spawn(gameObject.scene, EffectKind.Sparks, at, Vector3.UnitY, Ember, size: 0.6f);
    }
}
