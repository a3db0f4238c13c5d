using Ironstrike.Engine.Physics;

namespace Ironstrike.Engine.Kits.Fps;

/// <summary>
/// A weapon lying in the level: when the player walks into its trigger it gives that slot's weapon
/// with some rounds and disappears. The class-wide <see cref="pickupAvailable"/> flag is raised by
/// every pickup on its first frame and lowered when a "Player" collider enters any pickup; it lasts
/// across scenes and starts down with every game.
/// </summary>
public sealed class WeaponPickup : Behaviour, IPoolable
{
    static WeaponPickup()
    {
        StaticState.Register(static () => pickupAvailable = false);
    }

    /// <summary>True while a weapon pickup waits to be collected.</summary>
    public static bool pickupAvailable;

    /// <summary>The weapon slot this pickup gives.</summary>
    public int slot = 2;

    /// <summary>Spare rounds that come with it.</summary>
    public int ammo = 60;

    /// <summary>Degrees per second the visible gun turns, so it catches the eye.</summary>
    public float spin = 90f;

    /// <summary>The turning model (a child), if any.</summary>
    public Transform? model;

    public string? pickupSound = "reload";

    bool taken;

    // A pickup from a pool lives again: each life raises the flag on its own first frame.
    bool lifeBegun;

    protected internal override void Start()
    {
        lifeBegun = true;
        pickupAvailable = true;
    }

    void IPoolable.OnPoolReturned()
    {
        taken = false;
        lifeBegun = false;
    }

    protected internal override void Update()
    {
        if (!lifeBegun)
        {
            lifeBegun = true;
            pickupAvailable = true;
        }
        if (model is not null)
            model.Rotate(new System.Numerics.Vector3(0f, spin * Time.deltaTime, 0f), Space.World);
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (taken || !other.CompareTag("Player"))
            return;
        pickupAvailable = false;
        taken = true;
        var player = other.GetComponentInParent<FpsPlayer>();
        var set = player.OrNull()?.weaponSet;
        if (set is not null && !set.Give(slot, ammo))
            Log.Warning($"weapon pickup '{gameObject.name}' names slot {slot}, which the player's weapon set does not have");
        else if (set.OrNull()?.WeaponAt(slot) is { } taken)
            FpsWorld.Of(runtime).RaiseWeaponTaken(taken);
        FpsWorld.Of(runtime).PlaySound(runtime, pickupSound, transform.position, 1f);
        // Back to its pool when it came from one (a dying enemy's drop), else gone.
        ObjectPool.Release(gameObject);
    }
}
