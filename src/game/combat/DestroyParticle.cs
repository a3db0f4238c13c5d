using Ironstrike.Engine;

namespace Ironstrike.Game.Combat;

/// <summary>Removes its own object <see cref="time"/> seconds after its first frame.</summary>
public sealed class DestroyParticle : Behaviour
{
    public float time = 3f;

    protected override void Start() => Invoke(nameof(Destroy_Particle), time);

    void Destroy_Particle() => Destroy(gameObject);
}
