using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fracture;

namespace Ironstrike.Game.Combat;

/// <summary>Shatters its own object on its first frame, through the scene's shared fracture kit.</summary>
public sealed class SelfExploder : Behaviour
{
    protected override void Start() => FractureExplosion.Of(gameObject.scene).Explode(gameObject);
}
