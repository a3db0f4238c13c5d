using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Render;

namespace Ironstrike.Game.Combat;

/// <summary>The mark of a damage sphere striking an ordinary enemy: sparks and a spray of blood where the object is made.</summary>
public sealed class BlastHitEffect : Behaviour
{
    protected override void OnEnable()
    {
        var at = transform.position + Vector3.UnitY * 0.8f;
        Effects.Spawn(gameObject.scene, EffectKind.Sparks, at, Vector3.UnitY, Color.Hex("#FFC860"), size: 0.8f);
        Effects.Spawn(gameObject.scene, EffectKind.Blood, at, Vector3.UnitY, size: 0.7f);
    }
}
