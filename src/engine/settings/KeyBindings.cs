namespace Ironstrike.Engine.Settings;

/// <summary>
/// Which keys (and mouse buttons) drive each <see cref="BindAction"/>: two slots per action, an empty
/// slot holds "". Key names are the host's names for its keys ("W", "Space", "LeftShift", "MouseLeft");
/// <see cref="KeyLabel"/> turns them into what the player reads. A key drives at most one action:
/// binding it elsewhere swaps it with what that slot held.
/// </summary>
public sealed class KeyBindings
{
    public const int Slots = 2;

    /// <summary>Keys the game keeps for itself: pause and back, confirm, statistics, full screen, screenshot.</summary>
    public static readonly IReadOnlyList<string> Reserved = ["Escape", "Enter", "KpEnter", "F3", "F11", "F12"];

    static readonly int Count = Enum.GetValues<BindAction>().Length;

    readonly string[] keys = new string[Count * Slots];

    /// <summary>Bumped on every change, so a host can rebuild its key table only when it must.</summary>
    public int version { get; private set; }

    public KeyBindings() => ResetToDefaults();

    public static IReadOnlyList<BindAction> Actions { get; } = Enum.GetValues<BindAction>();

    /// <summary>The key in a slot of an action; "" when the slot is empty.</summary>
    public string Get(BindAction action, int slot) => keys[Index(action, slot)];

    /// <summary>What the player reads for an action's keys: "W / Up", "Space", "(none)".</summary>
    public string Describe(BindAction action)
    {
        string a = Get(action, 0), b = Get(action, 1);
        if (a.Length == 0 && b.Length == 0)
            return "(none)";
        if (a.Length == 0 || b.Length == 0)
            return KeyLabel.Of(a.Length == 0 ? b : a);
        return KeyLabel.Of(a) + " / " + KeyLabel.Of(b);
    }

    /// <summary>The first key of an action, as the player reads it (for key hints).</summary>
    public string Primary(BindAction action)
    {
        string a = Get(action, 0);
        if (a.Length == 0)
            a = Get(action, 1);
        return a.Length == 0 ? "(unbound)" : KeyLabel.Of(a);
    }

    /// <summary>The action whose slot holds a key, if any.</summary>
    public bool Find(string key, out BindAction action, out int slot)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i].Length > 0 && string.Equals(keys[i], key, StringComparison.Ordinal))
            {
                action = (BindAction)(i / Slots);
                slot = i % Slots;
                return true;
            }
        }
        action = default;
        slot = -1;
        return false;
    }

    /// <summary>
    /// Puts a key in a slot. A reserved key is refused. A key that another slot held moves here, and that
    /// slot gets what this one held (a swap), so no key ever drives two actions. Returns what happened,
    /// in words for the player.
    /// </summary>
    public RebindResult Rebind(BindAction action, int slot, string key)
    {
        int at = Index(action, slot);
        if (string.IsNullOrEmpty(key))
            return RebindResult.Refuse("No key was pressed");
        foreach (var r in Reserved)
            if (string.Equals(r, key, StringComparison.Ordinal))
                return RebindResult.Refuse(KeyLabel.Of(key) + " is kept for the menus and cannot be bound");
        string old = keys[at];
        if (string.Equals(old, key, StringComparison.Ordinal))
            return RebindResult.Done(KeyLabel.Of(key) + " already drives " + ActionLabel.Of(action), null);
        BindAction? swapped = null;
        if (Find(key, out var other, out int otherSlot))
        {
            keys[Index(other, otherSlot)] = old;
            swapped = other;
        }
        keys[at] = key;
        version++;
        string text = KeyLabel.Of(key) + " now drives " + ActionLabel.Of(action);
        if (swapped is BindAction s)
            text += "; " + ActionLabel.Of(s) + " " + (old.Length == 0 ? "lost it" : "takes " + KeyLabel.Of(old));
        return RebindResult.Done(text, swapped);
    }

    /// <summary>Empties a slot.</summary>
    public void Clear(BindAction action, int slot)
    {
        keys[Index(action, slot)] = "";
        version++;
    }

    public void ResetToDefaults()
    {
        Array.Fill(keys, "");
        Set(BindAction.MoveForward, "W", "Up");
        Set(BindAction.MoveBack, "S", "Down");
        Set(BindAction.MoveLeft, "A", "Left");
        Set(BindAction.MoveRight, "D", "Right");
        Set(BindAction.Jump, "Space", "");
        Set(BindAction.Sprint, "LeftShift", "RightShift");
        Set(BindAction.Crouch, "C", "LeftControl");
        Set(BindAction.Fire, "MouseLeft", "");
        Set(BindAction.Aim, "MouseRight", "");
        Set(BindAction.Reload, "R", "");
        Set(BindAction.Interact, "F", "");
        Set(BindAction.ThrowGrenade, "G", "");
        Set(BindAction.NextWeapon, "E", "");
        Set(BindAction.PreviousWeapon, "Q", "");
        string[] digits = ["One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
        for (int i = 0; i < 9; i++)
            Set(BindAction.Weapon1 + i, digits[i], "");
        version++;
    }

    /// <summary>True when every slot holds what <see cref="ResetToDefaults"/> puts there.</summary>
    public bool IsDefault()
    {
        var d = new KeyBindings();
        return SameAs(d);
    }

    public bool SameAs(KeyBindings other)
    {
        for (int i = 0; i < keys.Length; i++)
            if (!string.Equals(keys[i], other.keys[i], StringComparison.Ordinal))
                return false;
        return true;
    }

    public void CopyFrom(KeyBindings other)
    {
        Array.Copy(other.keys, keys, keys.Length);
        version++;
    }

    /// <summary>
    /// Sets an action's keys as read from a file, without swapping: the file's word is taken as it stands,
    /// but a key already used by an earlier action is dropped (and reported false) so no key drives two.
    /// </summary>
    public bool Load(BindAction action, IReadOnlyList<string> names)
    {
        bool clean = true;
        for (int s = 0; s < Slots; s++)
            keys[Index(action, s)] = "";
        int slot = 0;
        foreach (var n in names)
        {
            if (slot >= Slots)
            {
                clean = false;
                break;
            }
            bool reserved = false;
            foreach (var r in Reserved)
                reserved |= string.Equals(r, n, StringComparison.Ordinal);
            if (string.IsNullOrEmpty(n) || reserved || Find(n, out _, out _))
            {
                clean &= string.IsNullOrEmpty(n);
                continue;
            }
            keys[Index(action, slot++)] = n;
        }
        version++;
        return clean;
    }

    void Set(BindAction a, string first, string second)
    {
        keys[Index(a, 0)] = first;
        keys[Index(a, 1)] = second;
    }

    static int Index(BindAction action, int slot)
    {
        if ((uint)slot >= Slots)
            throw new ArgumentOutOfRangeException(nameof(slot), slot, "a binding has two slots, 0 and 1");
        return (int)action * Slots + slot;
    }
}
