/*
 * Turns raylib's keyboard and mouse state into the engine's InputState. Bind resolves the player's
 * key names into integer codes per binding, and Feed, called once a frame, reads those codes and
 * writes held actions, taps, movement, look, pointer, edit keys and text. Feed first clears the
 * per-frame arrays and drains the key queue, because the helpers Fixed and WasPressed and the
 * public Pressed read what that leaves behind. Held and tapped states are gathered apart and
 * merged only after the mouse-capture rules have been applied.
 */
using System.Numerics;
using System.Text;
using Ironstrike.Engine.Input;
using Ironstrike.Engine.Settings;
using Raylib_cs;

namespace Ironstrike.Desktop;

/// <summary>
/// Feeds the keyboard and mouse into the engine's input once a frame, through the player's key
/// bindings. A key or button pressed and let go between two frames still counts: keys come from the
/// window's queue of presses, and a click too quick for the held state shows as a tap gesture.
/// </summary>
public sealed class InputMapper
{
    // Mouse buttons share the key tables as negative codes.
    const int MouseLeft = -1;
    const int MouseRight = -2;
    const int MouseMiddle = -3;
    const int MouseSide = -4;
    const int MouseExtra = -5;
    /// <summary>
    /// Length of the tables indexed by key code. Feed ignores queued codes outside 1 to 399, and
    /// NameOf answers "" for codes past the end.
    /// </summary>
    const int KeyCodes = 400;

    static readonly (KeyboardKey key, EditKey edit)[] Edits =
    [
        (KeyboardKey.Backspace, EditKey.Backspace),
        (KeyboardKey.Delete, EditKey.Delete),
        (KeyboardKey.Left, EditKey.Left),
        (KeyboardKey.Right, EditKey.Right),
        (KeyboardKey.Home, EditKey.Home),
        (KeyboardKey.End, EditKey.End),
        (KeyboardKey.Enter, EditKey.Enter),
        (KeyboardKey.KpEnter, EditKey.Enter),
        (KeyboardKey.Tab, EditKey.Tab),
    ];

    /// <summary>
    /// These counts size arrays indexed by the enum's numeric value, which works only while both
    /// enums run from 0 without gaps.
    /// </summary>
    static readonly int ActionCount = Enum.GetValues<InputAction>().Length;
    static readonly int BindCount = Enum.GetValues<BindAction>().Length;
    static readonly string[] KeyNames = BuildKeyNames();

    readonly bool[] down = new bool[ActionCount];
    readonly bool[] tapped = new bool[ActionCount];
    readonly bool[] pressedKeys = new bool[KeyCodes];
    /// <summary>
    /// Outer index is the BindAction; the inner array holds its resolved codes, negative for mouse
    /// buttons and positive for keys.
    /// </summary>
    readonly int[][] codes = new int[BindCount][];
    readonly StringBuilder typed = new();
    readonly TriggerGate trigger = new();
    readonly ClickEdges leftClick = new();
    int boundVersion = -1;
    KeyBindings? bound;

    public InputMapper()
    {
        for (int i = 0; i < codes.Length; i++)
            codes[i] = [];
        // Default bindings give Feed codes to read before a caller passes the player's own.
        Bind(new KeyBindings());
    }

    /// <summary>Takes the player's bindings; a name the window does not know leaves that slot empty.</summary>
    public void Bind(KeyBindings keys)
    {
        // The reference is kept along with its version, so Feed can notice edits made in place to
        // the same object and resolve the names again.
        bound = keys;
        boundVersion = keys.version;
        for (int a = 0; a < BindCount; a++)
        {
            // Names that do not resolve are skipped, so the array may be shorter than the slot
            // count: "W" and "" leave just the code 87.
            var list = new List<int>(KeyBindings.Slots);
            for (int s = 0; s < KeyBindings.Slots; s++)
                if (CodeOf(keys.Get((BindAction)a, s)) is int c)
                    list.Add(c);
            codes[a] = list.ToArray();
        }
    }

    /// <summary>The window's code of a key name; null for names it does not know.</summary>
    public static int? CodeOf(string name) => name switch
    {
        "" => null,
        "MouseLeft" => MouseLeft,
        "MouseRight" => MouseRight,
        "MouseMiddle" => MouseMiddle,
        "MouseSide" => MouseSide,
        "MouseExtra" => MouseExtra,
        _ => Enum.TryParse<KeyboardKey>(name, false, out var k) && k != KeyboardKey.Null && Enum.IsDefined(k) && !char.IsDigit(name[0]) ? (int)k : null,
    };

    /// <summary>The name a key code is stored under; "" for none.</summary>
    public static string NameOf(int code) => code switch
    {
        MouseLeft => "MouseLeft",
        MouseRight => "MouseRight",
        MouseMiddle => "MouseMiddle",
        MouseSide => "MouseSide",
        MouseExtra => "MouseExtra",
        >= 0 and < KeyCodes => KeyNames[code],
        _ => "",
    };

    static string[] BuildKeyNames()
    {
        var names = new string[KeyCodes];
        // Codes with no enum member keep "", so a lookup in range gives an empty string, not null.
        Array.Fill(names, "");
        foreach (var k in Enum.GetValues<KeyboardKey>())
            if ((int)k is > 0 and < KeyCodes && names[(int)k].Length == 0)
                names[(int)k] = k.ToString();
        return names;
    }

    /// <summary>True when the key went down this frame, however briefly (read after <see cref="Feed"/>).</summary>
    public bool Pressed(KeyboardKey key) => pressedKeys[(int)key] || Raylib.IsKeyPressed(key);

    /// <summary>Reads this frame's keys and mouse. While typing into a field, letters are text, not game keys.</summary>
    public void Feed(InputState input, UiFit fit, bool captured, bool typing)
    {
        if (bound is not null && bound.version != boundVersion)
            Bind(bound);
        Array.Clear(down);
        Array.Clear(tapped);
        Array.Clear(pressedKeys);
        int first = 0;
        // Each call takes one key off raylib's queue, and 0 means it is empty. If A and then B
        // arrive in one frame, both are marked but only A is reported as keyPressed.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (k > 0 && k < KeyCodes)
            {
                pressedKeys[k] = true;
                if (first == 0)
                    first = k;
            }
        }
        bool leftDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        // Worked out once and handed on, so the reported name, the bindings and the pointer agree
        // on whether there was a click.
        bool leftTap = leftClick.Tap(leftDown, Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.GetGestureDetected() == Gesture.Tap
            || Raylib.GetGestureDetected() == Gesture.DoubleTap);
        input.keyPressed = first != 0 ? KeyNames[first] : FirstMouse(leftTap);

        // This skips mouse bindings as well as letters, so Fire and Aim stay unset while typing;
        // the wheel further down is still read.
        if (!typing)
        {
            for (int a = 0; a < BindCount; a++)
            {
                if (Target((BindAction)a) is not InputAction act)
                    continue;
                foreach (int c in codes[a])
                {
                    // Held wins over tapped for one code, but two codes of the same action can set
                    // both flags; the write-out below settles that.
                    if (IsDown(c, leftDown))
                        down[(int)act] = true;
                    else if (WasPressed(c, leftTap))
                        tapped[(int)act] = true;
                }
            }
        }
        // Esc and Enter are the menus' own keys, bound to nothing else, and work while typing too.
        Fixed(KeyboardKey.Escape, InputAction.Pause);
        Fixed(KeyboardKey.Escape, InputAction.Cancel);
        Fixed(KeyboardKey.Enter, InputAction.Submit);
        Fixed(KeyboardKey.KpEnter, InputAction.Submit);

        // The press that brings the mouse back is not a shot; the gate sees the held fire binding.
        bool fireHeld = down[(int)InputAction.Fire];
        down[(int)InputAction.Fire] = trigger.Pass(captured, fireHeld);
        // Without capture the left button works the pointer instead. Held Fire is not cleared here
        // because the gate has already decided it.
        if (!captured)
        {
            tapped[(int)InputAction.Fire] = false;
            down[(int)InputAction.Aim] = false;
            tapped[(int)InputAction.Aim] = false;
        }
        // Every action is written each frame, so a released one reaches the engine as false.
        for (int i = 0; i < ActionCount; i++)
        {
            input.SetHeld((InputAction)i, down[i]);
            // With one bound key held and another tapped, the action is reported as held only, not
            // twice.
            if (tapped[i] && !down[i])
                input.Tap((InputAction)i);
        }

        float wheel = Raylib.GetMouseWheelMove();
        input.scroll = wheel;
        // The sign alone picks the weapon step, so a move of -3 still taps NextWeapon once.
        if (wheel < 0f)
            input.Tap(InputAction.NextWeapon);
        else if (wheel > 0f)
            input.Tap(InputAction.PreviousWeapon);

        // Opposite keys cancel to 0, and a diagonal stays (1, 1) without being normalised. Only
        // held keys count here.
        var move = Vector2.Zero;
        if (!typing)
        {
            if (Any(BindAction.MoveForward, leftDown))
                move.Y += 1f;
            if (Any(BindAction.MoveBack, leftDown))
                move.Y -= 1f;
            if (Any(BindAction.MoveRight, leftDown))
                move.X += 1f;
            if (Any(BindAction.MoveLeft, leftDown))
                move.X -= 1f;
        }
        input.move = move;

        if (captured)
        {
            var d = Raylib.GetMouseDelta();
            // Screen Y grows downwards, so it is flipped: a mouse delta of (3, -5) becomes a look
            // of (3, 5).
            input.look = new Vector2(d.X, -d.Y);
        }
        else
            input.look = Vector2.Zero;

        var pointer = fit.ToReference(Raylib.GetMousePosition());
        // While captured the pointer rests at the middle of the fitted screen, and the left button
        // is not passed on as a pointer press.
        if (captured)
            pointer = fit.screen * 0.5f;
        input.SetPointer(pointer, !captured && leftDown);
        if (!captured && leftTap)
            input.TapPointer(pointer);

        var edits = EditKey.None;
        // The queue catches brief presses, and the repeat check lets a held Backspace go on
        // deleting.
        foreach (var (key, edit) in Edits)
            if (pressedKeys[(int)key] || Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key))
                edits |= edit;
        // Shift is reported only together with Tab; Shift with Left gives plain Left.
        if (edits.HasFlag(EditKey.Tab) && (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)))
            edits |= EditKey.Shift;
        input.editKeys = edits;

        typed.Clear();
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            // Control characters are dropped; keys such as Backspace travel as edit flags instead.
            if (cp < 32 || cp == 127)
                continue;
            // Code points above 0xFFFF need two chars, so 0x1F600 is appended as a surrogate pair.
            // Values beyond 0x10FFFF are ignored, since ConvertFromUtf32 would throw on them.
            if (cp <= 0xFFFF)
                typed.Append((char)cp);
            else if (cp <= 0x10FFFF)
                typed.Append(char.ConvertFromUtf32(cp));
        }
        if (typed.Length > 0)
            input.Type(typed.ToString());
    }

    /// <summary>
    /// Applies the held-or-tapped rule to a fixed key, bypassing the bindings. It must run after
    /// the queue is drained, or a press shorter than a frame is missed.
    /// </summary>
    void Fixed(KeyboardKey key, InputAction action)
    {
        if (Raylib.IsKeyDown(key))
            down[(int)action] = true;
        else if (pressedKeys[(int)key])
            tapped[(int)action] = true;
    }

    bool Any(BindAction a, bool leftDown)
    {
        foreach (int c in codes[(int)a])
            if (IsDown(c, leftDown))
                return true;
        return false;
    }

    /// <summary>
    /// The left button uses the value Feed read at its start, while the rest ask raylib directly.
    /// </summary>
    bool IsDown(int code, bool leftDown) => code switch
    {
        MouseLeft => leftDown,
        MouseRight => Raylib.IsMouseButtonDown(MouseButton.Right),
        MouseMiddle => Raylib.IsMouseButtonDown(MouseButton.Middle),
        MouseSide => Raylib.IsMouseButtonDown(MouseButton.Side),
        MouseExtra => Raylib.IsMouseButtonDown(MouseButton.Extra),
        _ => Raylib.IsKeyDown((KeyboardKey)code),
    };

    /// <summary>
    /// Keys are looked up in this frame's drained queue, with a range check so that a code outside
    /// the table gives false.
    /// </summary>
    bool WasPressed(int code, bool leftTap) => code switch
    {
        MouseLeft => leftTap,
        MouseRight => Raylib.IsMouseButtonPressed(MouseButton.Right),
        MouseMiddle => Raylib.IsMouseButtonPressed(MouseButton.Middle),
        MouseSide => Raylib.IsMouseButtonPressed(MouseButton.Side),
        MouseExtra => Raylib.IsMouseButtonPressed(MouseButton.Extra),
        _ => code >= 0 && code < KeyCodes && pressedKeys[code],
    };

    /// <summary>
    /// The order of checks sets priority: left and right pressed in the same frame report
    /// "MouseLeft". The names match those CodeOf accepts, so a result can be bound as it is.
    /// </summary>
    static string FirstMouse(bool leftTap)
    {
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) || leftTap)
            return "MouseLeft";
        if (Raylib.IsMouseButtonPressed(MouseButton.Right))
            return "MouseRight";
        if (Raylib.IsMouseButtonPressed(MouseButton.Middle))
            return "MouseMiddle";
        if (Raylib.IsMouseButtonPressed(MouseButton.Side))
            return "MouseSide";
        if (Raylib.IsMouseButtonPressed(MouseButton.Extra))
            return "MouseExtra";
        return "";
    }

    /// <summary>The engine action a binding drives; movement is an axis, not an action.</summary>
    static InputAction? Target(BindAction a) => a switch
    {
        BindAction.Jump => InputAction.Jump,
        BindAction.Sprint => InputAction.Sprint,
        BindAction.Crouch => InputAction.Crouch,
        BindAction.Fire => InputAction.Fire,
        BindAction.Aim => InputAction.Aim,
        BindAction.Reload => InputAction.Reload,
        BindAction.Interact => InputAction.Interact,
        BindAction.ThrowGrenade => InputAction.ThrowGrenade,
        BindAction.NextWeapon => InputAction.NextWeapon,
        BindAction.PreviousWeapon => InputAction.PreviousWeapon,
        >= BindAction.Weapon1 and <= BindAction.Weapon9 => InputAction.Weapon1 + (a - BindAction.Weapon1),
        _ => null,
    };
}
