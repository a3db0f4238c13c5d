using Ironstrike.Engine;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Physics;
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Combat;

/// <summary>
/// What a broken crate leaves lying: when the player walks in, a weapon collectable (type 0) marks its
/// weapon owned under its key, records it as the equipped one and puts it in the player's hands; coin
/// collectables (types 3, 4 and 6) pay the coin reward. It stays where it is, and every new entry of
/// the player repeats what it gives.
/// </summary>
public sealed class ParcelCollector : Behaviour
{
    /// <summary>The collectable's type, as the crate types number them.</summary>
    public int ParcelCol;

    /// <summary>Index into <see cref="weaponsTag"/> of the weapon a type 0 collectable stands for.</summary>
    public int gunId;

    /// <summary>The weapon number written as the equipped one; also the slot put in the player's hands.</summary>
    public int Org_EquipId;

    /// <summary>The same ownership keys as the crates'.</summary>
    public string[] weaponsTag = [];

    public AudioSource? CelebrationSound;

    /// <summary>Rounds that come with the weapon when it is put in the player's hands.</summary>
    public int rounds = 60;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player"))
            return;
        if (CelebrationSound is not null && CelebrationSound)
            CelebrationSound.Play();
        switch (ParcelCol)
        {
            case 0:
                if (gunId >= 0 && gunId < weaponsTag.Length)
                    Store.SetInt(weaponsTag[gunId], 1);
                else
                    Log.Warning($"ParcelCollector on '{gameObject.name}': gun {gunId} has no ownership key; nothing is unlocked");
                Store.SetInt(PrefsKeys.EquipedWeaponID, Org_EquipId);
                Arm(other);
                break;
            case 3:
            case 4:
            case 6:
                CoinsReward();
                break;
        }
    }

    /// <summary>Adds the coin reward to "haveCoins".</summary>
    public void CoinsReward() => ParcelCoins.Pay(runtime);

    // The weapon found is the one in hand from now on, unless the mission keeps its own set (the
    // machine-gun missions fight with the machine gun alone).
    void Arm(Collider other)
    {
        if (!ModeRules.Of(gameObject.scene).armsOwnedWeapons)
            return;
        var set = other.GetComponentInParent<FpsPlayer>().OrNull()?.weaponSet;
        if (set is null || !set)
            return;
        if (!set.Give(Org_EquipId, rounds))
            Log.Warning($"ParcelCollector on '{gameObject.name}': the player has no weapon in slot {Org_EquipId}");
        else if (set.WeaponAt(Org_EquipId) is { } taken)
            FpsWorld.Of(runtime).RaiseWeaponTaken(taken);
    }
}
