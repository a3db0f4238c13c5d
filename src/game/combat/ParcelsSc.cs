using System.Globalization;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;

namespace Ironstrike.Game.Combat;

/// <summary>
/// A breakable crate. Bullets take its hit points (100 from its first frame); once they are gone it
/// bursts (<see cref="ObjectToExplode"/>), leaves the drop of its <see cref="parcel"/> type, makes its
/// final effect and switches itself off:
/// 0 a weapon the player does not own yet (else grenades), 1 grenades, 2 a medical kit, 3 coins at
/// once, 4 coins and grenades, 5 a medical kit and grenades, 6 coins and a medical kit.
/// </summary>
public sealed class ParcelsSc : Behaviour, IShotTarget
{
    public const float FullHitPoints = 100f;

    /// <summary>The crate's type, 0 to 6.</summary>
    public int parcel;

    public float hitPoints = FullHitPoints;

    /// <summary>The burst made where the crate stood.</summary>
    public ObjectTemplate? ObjectToExplode;

    /// <summary>Ownership keys, one per entry of <see cref="WeaponDrops"/>; a key holding 1 means the weapon is owned.</summary>
    public string[] weaponsTag = [];

    /// <summary>One weapon collectable per weapon.</summary>
    public ObjectTemplate?[] WeaponDrops = [];

    public ObjectTemplate? GrenadDrops, MediKitDrops, coinsParticles, Coin_GrenadDrop, Coin_MediKitDrop, Medi_GrenadDrop;

    /// <summary>Owned weapons passed over while choosing a weapon drop.</summary>
    public int count;

    /// <summary>The final effect of every break.</summary>
    public ObjectTemplate? particle;

    protected override void Start() => hitPoints = FullHitPoints;

    public void OnShot(in DamageInfo hit) => Damage(hit.amount);

    /// <summary>Takes <paramref name="damgeValue"/> off the hit points and breaks the crate once none are left.</summary>
    public void Damage(float damgeValue)
    {
        // A crate breaks once: switched off, it takes nothing more, whoever calls.
        if (!gameObject.activeInHierarchy)
            return;
        hitPoints -= damgeValue;
        Log.Info("HitPoints :" + hitPoints.ToString(CultureInfo.InvariantCulture));
        if (hitPoints > 0f)
            return;
        Make(ObjectToExplode);
        switch (parcel)
        {
            case 0:
                DropWeapon();
                break;
            case 1:
                Make(GrenadDrops);
                break;
            case 2:
                Make(MediKitDrops);
                break;
            case 3:
                CoinsReward();
                Make(coinsParticles);
                break;
            case 4:
                Make(Coin_GrenadDrop);
                break;
            case 5:
                Make(Medi_GrenadDrop);
                break;
            case 6:
                Make(Coin_MediKitDrop);
                break;
        }
        Make(particle);
        gameObject.SetActive(false);
    }

    /// <summary>Adds the coin reward to "haveCoins".</summary>
    public void CoinsReward() => ParcelCoins.Pay(runtime);

    void DropWeapon()
    {
        for (int i = 0; i < WeaponDrops.Length; i++)
        {
            if (i >= weaponsTag.Length)
            {
                Log.Warning($"ParcelsSc on '{gameObject.name}': weapon drop {i} has no ownership key; no weapon is dropped");
                return;
            }
            if (Store.GetInt(weaponsTag[i], 0) != 1)
            {
                Make(WeaponDrops[i]);
                return;
            }
            count++;
            if (count == WeaponDrops.Length - 1)
            {
                Make(GrenadDrops);
                return;
            }
        }
    }

    void Make(ObjectTemplate? template)
    {
        if (template is null)
            return;
        var at = transform;
        template.Instantiate(gameObject.scene, at.position, at.rotation);
    }
}
