namespace Ironstrike.Engine.Kits.Fps;

/// <summary>
/// The points where a game adds its own rules to the kit. The kit calls these from inside its own
/// operations, at the moments named on each member; every member's base body is the kit's own
/// behaviour, so a game overrides only what it changes. A scene that plays by the game's rules
/// installs its hooks while it is built (<see cref="Install"/>); they are dropped when it unloads.
/// Without any the kit plays by itself.
/// </summary>
public class FpsHooks
{
    static readonly FpsHooks Plain = new();

    /// <summary>
    /// The hooks that rule <paramref name="component"/>: those of its own scene, else (for an object
    /// kept across loads) the active scene's, else the kit's own behaviour.
    /// </summary>
    public static FpsHooks Of(Component component) => Scene.ServiceFor<FpsHooks>(component.gameObject) ?? Plain;

    /// <summary>Makes <paramref name="hooks"/> the hooks of <paramref name="scene"/>, replacing any before, until it unloads.</summary>
    public static void Install(Scene scene, FpsHooks hooks) => scene.SetService(hooks);

    /// <summary>A character-damage component was enabled (hit points may be set here).</summary>
    public virtual void CharacterEnabled(CharacterDamage character)
    {
    }

    /// <summary>
    /// A character's hit points fell to 0 or below: called once, inside its damage handling, before the
    /// kit's own death work (limp body, gun drop, removal).
    /// </summary>
    public virtual void CharacterDied(CharacterDamage character)
    {
    }

    /// <summary>Strength of the push each body part gets, opposite to the facing, when the body goes limp.</summary>
    public virtual float LimpBodyImpulse(CharacterDamage character) => character.limpImpulse;

    /// <summary>Whether the dead character drops its gun.</summary>
    public virtual bool DropsGun(CharacterDamage character) => true;

    /// <summary>
    /// A body part passed its damage to its character. True when the hit counts as a head shot: the kit
    /// then plays the part's head-shot sound. The kit's own rule: a killing hit on a head zone that
    /// has a sound and has not scored, not by an explosion.
    /// </summary>
    public virtual bool HeadShot(BodyPart part, in DamageInfo hit)
    {
        var character = part.character;
        if (!part.isHead || part.headShotSound is null || part.headShotSoundPlayed || part.scored || hit.isExplosion)
            return false;
        if (character is null || character.hitPoints > 0f)
            return false;
        part.scored = true;
        BodyPart.headShotCount++;
        return true;
    }

    /// <summary>One second after an enemy AI was enabled (its run speed may be set here).</summary>
    public virtual void NpcEnabled(NpcAI ai)
    {
    }

    /// <summary>Damage reached the player; called before it is applied.</summary>
    public virtual void PlayerHitting(FpsPlayer player, in DamageInfo hit)
    {
    }

    /// <summary>Damage was applied to the player; called before the kit's death check.</summary>
    public virtual void PlayerHit(FpsPlayer player, in DamageInfo hit)
    {
    }

    /// <summary>The player died (hit points below 1); <paramref name="hitPointsBefore"/> is what it had before the killing hit.</summary>
    public virtual void PlayerDied(FpsPlayer player, float hitPointsBefore)
    {
    }

    /// <summary>A weapon's fire call passed its readiness checks (ready, loaded); the shot itself may still wait for the fire rate.</summary>
    public virtual void WeaponFiring(Weapon weapon)
    {
    }

    /// <summary>The player's weapon set starts: the slot to start with, or 0 for the kit's own choice.</summary>
    public virtual int StartWeapon(WeaponSet set) => 0;

    /// <summary>One second after the weapon set started: mark the slots the player may use.</summary>
    public virtual void WeaponAvailability(WeaponSet set)
    {
    }

    /// <summary>The forward switch is looking at <paramref name="slot"/> (before checking whether it is available).</summary>
    public virtual void NextWeaponExamined(WeaponSet set, int slot)
    {
    }
}
