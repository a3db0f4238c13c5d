using System.Numerics;
using System.Text;
using Ironstrike.Engine.Input;
using Raylib_cs;

namespace Ironstrike.Desktop;

/// <summary>Feeds the keyboard and mouse into the engine's input once a frame.</summary>
public sealed class InputMapper
{
    static readonly (KeyboardKey key, InputAction action)[] Held =
    [
        (KeyboardKey.Space, InputAction.Jump),
        (KeyboardKey.LeftShift, InputAction.Sprint),
        (KeyboardKey.RightShift, InputAction.Sprint),
        (KeyboardKey.C, InputAction.Crouch),
        (KeyboardKey.LeftControl, InputAction.Crouch),
        (KeyboardKey.RightControl, InputAction.Crouch),
        (KeyboardKey.R, InputAction.Reload),
        (KeyboardKey.F, InputAction.Interact),
        (KeyboardKey.Escape, InputAction.Pause),
        (KeyboardKey.Escape, InputAction.Cancel),
        (KeyboardKey.Enter, InputAction.Submit),
        (KeyboardKey.KpEnter, InputAction.Submit),
        (KeyboardKey.E, InputAction.NextWeapon),
        (KeyboardKey.Q, InputAction.PreviousWeapon),
        (KeyboardKey.One, InputAction.Weapon1),
        (KeyboardKey.Two, InputAction.Weapon2),
        (KeyboardKey.Three, InputAction.Weapon3),
        (KeyboardKey.Four, InputAction.Weapon4),
        (KeyboardKey.Five, InputAction.Weapon5),
        (KeyboardKey.Six, InputAction.Weapon6),
        (KeyboardKey.Seven, InputAction.Weapon7),
        (KeyboardKey.Eight, InputAction.Weapon8),
        (KeyboardKey.Nine, InputAction.Weapon9),
    ];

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
    ];

    static readonly int ActionCount = Enum.GetValues<InputAction>().Length;
    readonly bool[] down = new bool[ActionCount];
    readonly StringBuilder typed = new();
    readonly TriggerGate trigger = new();

    public bool InvertY { get; set; }

    /// <summary>Reads this frame's keys and mouse. While typing into a field, letters are text, not game keys.</summary>
    public void Feed(InputState input, Letterbox box, bool captured, bool typing)
    {
        Array.Clear(down);
        if (!typing)
        {
            foreach (var (key, action) in Held)
                if (Raylib.IsKeyDown(key))
                    down[(int)action] = true;
        }
        else
        {
            if (Raylib.IsKeyDown(KeyboardKey.Escape))
            {
                down[(int)InputAction.Cancel] = true;
                down[(int)InputAction.Pause] = true;
            }
        }
        if (trigger.Pass(captured, Raylib.IsMouseButtonDown(MouseButton.Left)))
            down[(int)InputAction.Fire] = true;
        if (Raylib.IsMouseButtonDown(MouseButton.Right) && captured)
            down[(int)InputAction.Aim] = true;
        for (int i = 0; i < ActionCount; i++)
            input.SetHeld((InputAction)i, down[i]);

        float wheel = Raylib.GetMouseWheelMove();
        input.scroll = wheel;
        if (wheel < 0f)
            input.Tap(InputAction.NextWeapon);
        else if (wheel > 0f)
            input.Tap(InputAction.PreviousWeapon);

        var move = Vector2.Zero;
        if (!typing)
        {
            if (Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up))
                move.Y += 1f;
            if (Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down))
                move.Y -= 1f;
            if (Raylib.IsKeyDown(KeyboardKey.D) || (Raylib.IsKeyDown(KeyboardKey.Right)))
                move.X += 1f;
            if (Raylib.IsKeyDown(KeyboardKey.A) || (Raylib.IsKeyDown(KeyboardKey.Left)))
                move.X -= 1f;
        }
        input.move = move;

        if (captured)
        {
            var d = Raylib.GetMouseDelta();
            input.look = new Vector2(d.X, InvertY ? d.Y : -d.Y);
        }
        else
            input.look = Vector2.Zero;

        var pointer = box.ToReference(Raylib.GetMousePosition());
        if (captured)
            pointer = new Vector2(Letterbox.ReferenceWidth * 0.5f, Letterbox.ReferenceHeight * 0.5f);
        input.SetPointer(pointer, !captured && Raylib.IsMouseButtonDown(MouseButton.Left));

        var edits = EditKey.None;
        foreach (var (key, edit) in Edits)
            if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key))
                edits |= edit;
        input.editKeys = edits;

        typed.Clear();
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp < 32 || cp == 127)
                continue;
            if (cp <= 0xFFFF)
                typed.Append((char)cp);
            else if (cp <= 0x10FFFF)
                typed.Append(char.ConvertFromUtf32(cp));
        }
        if (typed.Length > 0)
            input.Type(typed.ToString());
    }
}
