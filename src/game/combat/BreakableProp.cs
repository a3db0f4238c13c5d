using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Physics;

namespace Ironstrike.Game.Combat;

/// <summary>
/// A prop that breaks under fire: once its hit points are gone it stops blocking, switches on
/// <see cref="activateOnBreak"/> and enables <see cref="enableOnBreak"/> (a shattering behaviour).
/// </summary>
public sealed class BreakableProp : Behaviour, IShotTarget
{
    public float hitPoints = 40f;
    public GameObject? activateOnBreak;
    public Behaviour? enableOnBreak;

    public bool broken { get; private set; }

    public void OnShot(in DamageInfo hit)
    {
        if (broken)
            return;
        hitPoints -= hit.amount;
        if (hitPoints > 0f)
            return;
        broken = true;
        if (GetComponent<BoxCollider>() is { } box)
            box.enabled = false;
        if (activateOnBreak is not null && activateOnBreak)
            activateOnBreak.SetActive(true);
        if (enableOnBreak is not null && enableOnBreak)
            enableOnBreak.enabled = true;
    }
}
