using System.Numerics;
using Ironstrike.Engine;

namespace Ironstrike.Game.Combat;

/// <summary>The guide arrow: after every frame it turns to face <see cref="Target"/>, at once or smoothly.</summary>
public sealed class LookAtTargetController : Behaviour
{
    public Transform? Target;

    public bool smooth;

    public float damping = 6f;

    protected override void LateUpdate()
    {
        var target = Target;
        if (target is null || !target)
            return;
        var dir = target.position - transform.position;
        if (dir.LengthSquared() < 1e-8f)
            return;
        var look = MathX.LookRotation(dir, Vector3.UnitY);
        transform.rotation = smooth ? Quaternion.Slerp(transform.rotation, look, MathX.Clamp01(damping * Time.deltaTime)) : look;
    }
}
