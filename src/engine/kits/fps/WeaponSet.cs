namespace Ironstrike.Engine.Kits.Fps;

/// <summary>
/// The player's ordered weapons: slot 1 is the first entry of <see cref="weapons"/>. Each slot has an
/// availability mark; only the current weapon's object is active. The forward switch asks the game
/// about every slot it examines; the backward switch and a direct choice do not.
/// </summary>
public sealed class WeaponSet : Behaviour
{
    /// <summary>The weapons in slot order (slot n is entry n - 1).</summary>
    public readonly List<Weapon> weapons = new();

    /// <summary>Availability mark of each slot, index for index with <see cref="weapons"/>.</summary>
    public readonly List<bool> available = new();

    /// <summary>The slot the kit starts with when the game does not choose.</summary>
    public int startSlot = 1;

    /// <summary>The player the weapons belong to.</summary>
    public FpsPlayer? player;

    /// <summary>Where the weapons aim from (the player's camera).</summary>
    public Transform? aim;

    int current;

    /// <summary>The slot in hand (1-based), 0 before the set started.</summary>
    public int currentSlot => current;

    public Weapon? currentWeapon => current >= 1 && current <= weapons.Count ? weapons[current - 1] : null;

    /// <summary>Number of slots.</summary>
    public int Count => weapons.Count;

    /// <summary>Raised when the weapon in hand changes.</summary>
    public event Action<WeaponSet>? Switched;

    /// <summary>Adds a weapon in the next slot; returns its slot number.</summary>
    public int Add(Weapon weapon, bool isAvailable = false)
    {
        weapons.Add(weapon);
        available.Add(isAvailable);
        weapon.slot = weapons.Count;
        _ = weapon.slotLabel;
        return weapons.Count;
    }

    public Weapon? WeaponAt(int slot) => slot >= 1 && slot <= weapons.Count ? weapons[slot - 1] : null;

    public bool IsAvailable(int slot) => slot >= 1 && slot <= available.Count && available[slot - 1] && weapons[slot - 1];

    public void SetAvailable(int slot, bool value)
    {
        while (available.Count < weapons.Count)
            available.Add(false);
        if (slot >= 1 && slot <= available.Count)
            available[slot - 1] = value;
    }

    protected internal override void Start()
    {
        while (available.Count < weapons.Count)
            available.Add(false);
        for (int i = 0; i < weapons.Count; i++)
        {
            var w = weapons[i];
            if (!w)
                continue;
            w.slot = i + 1;
            w.owner ??= player;
            w.aim ??= aim;
            w.gameObject.SetActive(false);
        }
        var hooks = FpsHooks.Of(this);
        int start = hooks.StartWeapon(this);
        if (start <= 0)
            start = KitStartSlot();
        if (start < 1 || start > weapons.Count)
        {
            Log.Warning($"weapon set has no slot {start}; starting with slot 1");
            start = 1;
        }
        SetAvailable(start, true);
        Select(start);
        Invoke(nameof(AvailabilityStep), 1f);
    }

    int KitStartSlot()
    {
        if (IsAvailable(startSlot))
            return startSlot;
        for (int s = 1; s <= weapons.Count; s++)
            if (IsAvailable(s))
                return s;
        return Math.Clamp(startSlot, 1, Math.Max(1, weapons.Count));
    }

    void AvailabilityStep() => FpsHooks.Of(this).WeaponAvailability(this);

    /// <summary>Takes the weapon of <paramref name="slot"/> in hand; false when it is not available.</summary>
    public bool Select(int slot)
    {
        if (!IsAvailable(slot))
            return false;
        if (slot == current && currentWeapon is { } same && same.gameObject.activeSelf)
            return true;
        var old = currentWeapon;
        if (old)
            old!.gameObject.SetActive(false);
        current = slot;
        weapons[slot - 1].gameObject.SetActive(true);
        Switched?.Invoke(this);
        return true;
    }

    /// <summary>Switches to the next available slot after the current one, wrapping around.</summary>
    public bool NextWeapon()
    {
        int n = weapons.Count;
        if (n == 0)
            return false;
        var hooks = FpsHooks.Of(this);
        int from = Math.Max(current, 1);
        for (int k = 1; k <= n; k++)
        {
            int s = (from - 1 + k) % n + 1;
            hooks.NextWeaponExamined(this, s);
            if (IsAvailable(s))
                return s != current && Select(s);
        }
        return false;
    }

    /// <summary>Switches to the previous available slot, wrapping around.</summary>
    public bool PreviousWeapon()
    {
        int n = weapons.Count;
        if (n == 0)
            return false;
        int from = Math.Max(current, 1);
        for (int k = 1; k <= n; k++)
        {
            int s = ((from - 1 - k) % n + n) % n + 1;
            if (IsAvailable(s))
                return s != current && Select(s);
        }
        return false;
    }

    /// <summary>Gives the weapon of a slot (a pickup): marks it available, adds rounds, and takes it in hand.</summary>
    public bool Give(int slot, int rounds, bool takeInHand = true)
    {
        var w = WeaponAt(slot);
        if (w is null || !w)
            return false;
        SetAvailable(slot, true);
        w.AddAmmo(rounds);
        if (takeInHand)
            Select(slot);
        return true;
    }
}
