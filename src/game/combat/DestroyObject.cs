using Ironstrike.Engine;

namespace Ironstrike.Game.Combat;

/// <summary>Removes its own object <see cref="delay"/> seconds after it is switched on (0 means 3).</summary>
public sealed class DestroyObject : Behaviour
{
    public float delay;

    protected override void OnEnable() => Destroy(gameObject, delay == 0f ? 3f : delay);
}
