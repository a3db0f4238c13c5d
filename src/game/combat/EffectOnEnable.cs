using Ironstrike.Engine;
using Ironstrike.Engine.Render;

namespace Ironstrike.Game.Combat;

/// <summary>Starts its object's effect afresh, where the object stands, each time the object is switched on.</summary>
public sealed class EffectOnEnable : Behaviour
{
    protected override void OnEnable()
    {
        if (GetComponent<Effect>() is not { } fx)
            return;
        fx.startTime = Time.time;
        fx.start = transform.position;
        fx.end = fx.start;
    }
}
