using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fracture;

namespace Ironstrike.Game.Combat;

/// <summary>Shatters its own object whenever it is switched on, and removes it 1.5 s later.</summary>
public sealed class ExplodeObject : Behaviour
{
    protected override void OnEnable()
    {
        FractureExplosion.Of(gameObject.scene).Explode(gameObject);
        Destroy(gameObject, 1.5f);
    }
}
