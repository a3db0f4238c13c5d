using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Input;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Kits.Vehicle;
using Ironstrike.Engine.UI;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Combat;

/// <summary>
/// The player's hand grenades: the "Throw grenade" key lobs one from the eye along the view, with a
/// little lift, while the stock lasts. The stock is the player's grenade count kept with the progress
/// (<see cref="Preferences.Grenade"/>), so drops and prizes that add to it are thrown here, and the
/// display shows it. A mission starts with at least <see cref="StartingStock"/>.
/// </summary>
public sealed class GrenadeThrower : Behaviour
{
    /// <summary>The least a mission starts with; a larger stock is kept as it is.</summary>
    public const int StartingStock = 3;

    public FpsPlayer? player;

    /// <summary>Metres per second along the view, and upwards on top.</summary>
    public float throwSpeed = 15f;
    public float lift = 4f;

    /// <summary>Seconds between two throws.</summary>
    public float cooldown = 0.9f;

    /// <summary>The grenade thrown (an object with a <see cref="Grenade"/>).</summary>
    public ObjectTemplate? grenade = BlastWeapons.HandGrenade;

    /// <summary>The display's count, kept up to date.</summary>
    public Text? countText;

    double nextThrow;
    int shown = -1;

    /// <summary>The grenade thrown last.</summary>
    public Grenade? lastThrown { get; private set; }

    /// <summary>Grenades in stock now.</summary>
    public int Stock => Math.Max(0, Store.GetInt(PrefsKeys.Greanade, 0));

    /// <summary>Adds <paramref name="count"/> grenades to the stock of the running game (a drop, a prize).</summary>
    public static void AddToStock(Engine.Storage.PrefsStore store, int count)
    {
        if (count <= 0)
            return;
        var record = Preferences.For(store);
        record.Grenade = (int)Math.Min((long)Math.Max(0, record.Grenade) + count, int.MaxValue);
    }

    protected override void Start()
    {
        // Read from its key alone: the whole record is built only when the stock is topped up.
        if (Store.GetInt(PrefsKeys.Greanade, 0) < StartingStock)
            Preferences.For(Store).Grenade = StartingStock;
    }

    protected override void Update()
    {
        ShowCount();
        if (Time.timeScale <= 0f || !Input.Pressed(InputAction.ThrowGrenade))
            return;
        Throw();
    }

    /// <summary>Throws one grenade when the player may act, the stock holds one and the last throw is long enough ago; true when one left the hand.</summary>
    public bool Throw()
    {
        var p = player;
        if (p is null || !p || !p.HasControl || grenade is null || Time.time < nextThrow)
            return false;
        var record = Preferences.For(Store);
        if (record.Grenade <= 0)
            return false;
        var eye = p.head is not null ? p.head : p.transform;
        var forward = eye.forward;
        var at = eye.position + forward * 0.45f - eye.up * 0.12f + eye.right * 0.12f;
        var go = ObjectPool.Spawn(gameObject.scene, grenade, at, Quaternion.Identity);
        if (go.GetComponent<Grenade>() is not { } g)
        {
            Log.Warning($"'{grenade.name}' is not a grenade");
            ObjectPool.Release(go);
            return false;
        }
        g.Throw(forward * throwSpeed + Vector3.UnitY * lift);
        lastThrown = g;
        record.Grenade -= 1;
        nextThrow = Time.time + cooldown;
        ShowCount();
        return true;
    }

    void ShowCount()
    {
        if (countText is null)
            return;
        int n = Stock;
        if (n == shown)
            return;
        shown = n;
        countText.text = NumberText.Of(n);
    }
}
