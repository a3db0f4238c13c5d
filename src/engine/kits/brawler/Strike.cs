namespace Ironstrike.Engine.Kits.Brawler;

/// <summary>
/// One blow: how long it winds up, how long it can land, how long the fighter needs to recover, and
/// what it does to whoever it meets. A combo is a list of these; its last one usually knocks down.
/// </summary>
public sealed class Strike
{
    public string name = "Jab";

    public StrikeLimb limb = StrikeLimb.LeftHand;

    public float damage = 8f;

    /// <summary>Seconds from the button to the moment the blow can land.</summary>
    public float windUp = 0.1f;

    /// <summary>Seconds the blow can land.</summary>
    public float active = 0.08f;

    /// <summary>Seconds after the active part before the fighter can act again (the next blow of a combo may be queued).</summary>
    public float recovery = 0.18f;

    /// <summary>How far in front of the fighter the blow reaches, from its centre.</summary>
    public float reach = 1.25f;

    /// <summary>Half the angle in front, in degrees, within which the blow lands.</summary>
    public float arc = 50f;

    /// <summary>Speed at which a hit target slides back.</summary>
    public float push = 1.5f;

    /// <summary>The fighter steps this far forward while throwing it.</summary>
    public float lunge = 0.25f;

    /// <summary>A blow that puts the target on the floor (the last of a combo).</summary>
    public bool knockDown;

    /// <summary>A heavy blow: a short hit-stop and a stronger shake when it lands.</summary>
    public bool heavy;

    public float Duration => windUp + active + recovery;

    public static Strike Jab() => new() { name = "Jab", limb = StrikeLimb.LeftHand, damage = 8f, windUp = 0.08f, active = 0.08f, recovery = 0.16f, reach = 1.3f };

    public static Strike Cross() => new() { name = "Cross", limb = StrikeLimb.RightHand, damage = 10f, windUp = 0.1f, active = 0.08f, recovery = 0.2f, reach = 1.35f, lunge = 0.3f };

    public static Strike Uppercut() => new()
    {
        name = "Uppercut", limb = StrikeLimb.RightHand, damage = 18f, windUp = 0.16f, active = 0.1f, recovery = 0.36f, reach = 1.35f, lunge = 0.35f,
        push = 3.5f, knockDown = true, heavy = true,
    };

    public static Strike LowKick() => new() { name = "Low kick", limb = StrikeLimb.RightFoot, damage = 11f, windUp = 0.14f, active = 0.1f, recovery = 0.26f, reach = 1.55f, arc = 55f, push = 2f };

    public static Strike Roundhouse() => new()
    {
        name = "Roundhouse", limb = StrikeLimb.LeftFoot, damage = 20f, windUp = 0.2f, active = 0.12f, recovery = 0.42f, reach = 1.7f, arc = 75f, push = 4f,
        lunge = 0.3f, knockDown = true, heavy = true,
    };

    public Strike Clone() => (Strike)MemberwiseClone();
}
