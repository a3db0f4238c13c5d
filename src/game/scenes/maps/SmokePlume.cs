using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Render;

namespace Ironstrike.Game.Scenes.Maps;

/// <summary>A fire that keeps smoking: a puff of smoke and a few sparks from its object every so often.</summary>
public sealed class SmokePlume : Behaviour
{
    public float interval = 0.7f;
    public float size = 1.1f;

    static readonly Color Ember = Color.Hex("#FF8A20");

    double next;

    protected override void Update()
    {
        double now = Time.time;
        if (now < next)
            return;
        next = now + interval * Random.Range(0.8f, 1.2f);
        var at = transform.position;
        Effects.Spawn(gameObject.scene, EffectKind.Smoke, at + Vector3.UnitY * 0.6f, Vector3.UnitY, size: size);
        if (Random.Range(0, 3) == 0)
            Effects.Spawn(gameObject.scene, EffectKind.Sparks, at + Vector3.UnitY * 0.2f, Vector3.UnitY, color: Ember, size: 0.4f);
    }
}
