using Ironstrike.Engine.Audio;

namespace Ironstrike.Engine.Kits.Fps;

/// <summary>
/// A hit zone of a character (tagged "Flesh"): passes damage, times its multiplier, to the character
/// it belongs to, then asks the game whether the hit was a head shot. At death it becomes one piece
/// of the limp body.
/// </summary>
public sealed class BodyPart : Behaviour, IPoolable
{
    static BodyPart()
    {
        StaticState.Register(static () => headShotCount = 0);
    }

    /// <summary>Class-wide count of head shots, shared by all body parts.</summary>
    public static int headShotCount;

    public float damageMultiplier = 1f;

    /// <summary>The head zone: bullets here kill fastest and can score head shots.</summary>
    public bool isHead;

    /// <summary>Played when a hit here counts as a head shot; parts without one never score.</summary>
    public AudioClip? headShotSound;

    /// <summary>Set once this part has scored a head shot; each part scores at most once.</summary>
    public bool scored;

    /// <summary>True once the head-shot sound was played.</summary>
    public bool headShotSoundPlayed;

    /// <summary>The trunk of the limp body: the other parts hang from it at their joints.</summary>
    public bool isTrunk;

    /// <summary>Mass of this piece of the limp body.</summary>
    public float mass = 8f;

    /// <summary>The character this part belongs to; found among the ancestors when not set.</summary>
    public CharacterDamage? character;

    protected internal override void Awake()
    {
        if (character is null)
            character = GetComponentInParent<CharacterDamage>();
    }

    void IPoolable.OnPoolReturned()
    {
        scored = false;
        headShotSoundPlayed = false;
    }

    /// <summary>Takes a hit on this zone; false when it did not reach a living character.</summary>
    public bool TakeDamage(in DamageInfo hit)
    {
        var c = character;
        if (c is null || !c)
            return false;
        var scaled = hit;
        scaled.amount = hit.amount * damageMultiplier;
        if (!c.ApplyDamage(scaled))
            return false;
        bool headShot;
        try
        {
            headShot = FpsHooks.Of(this).HeadShot(this, hit);
        }
        catch (Exception ex)
        {
            Log.Error($"head-shot hook failed: {ex.Message}");
            headShot = false;
        }
        if (headShot && !headShotSoundPlayed)
        {
            headShotSoundPlayed = true;
            FpsWorld.Of(runtime).PlaySound(headShotSound, transform.position, 1f);
        }
        return true;
    }
}
