using System.Numerics;

namespace Ironstrike.Engine.Kits.Fps;

/// <summary>One hit: how much, where, from where, and whether a blast dealt it.</summary>
public struct DamageInfo
{
    public float amount;

    /// <summary>Where the hit landed.</summary>
    public Vector3 point;

    /// <summary>Direction the hit travelled (unit length, or zero).</summary>
    public Vector3 direction;

    /// <summary>Where the attacker stood when it struck.</summary>
    public Vector3 attackerPosition;

    /// <summary>Dealt by an explosion rather than a bullet or a blow.</summary>
    public bool isExplosion;

    /// <summary>Who dealt it, when known.</summary>
    public GameObject? attacker;

    public DamageInfo(float amount, Vector3 point, Vector3 direction, Vector3 attackerPosition, GameObject? attacker = null, bool isExplosion = false)
    {
        this.amount = amount;
        this.point = point;
        this.direction = direction;
        this.attackerPosition = attackerPosition;
        this.attacker = attacker;
        this.isExplosion = isExplosion;
    }
}
