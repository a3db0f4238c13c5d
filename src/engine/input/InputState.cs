using System.Numerics;
using System.Text;

namespace Ironstrike.Engine.Input;

/// <summary>
/// This frame's input, fed by the host (or a test, or the autoplay bot) and read by the game.
/// Actions are held or not; "pressed" and "released" are the edges of this frame. The pointer is in
/// the UI's reference coordinates (1280×720).
/// </summary>
public sealed class InputState
{
    static readonly int ActionCount = Enum.GetValues<InputAction>().Length;
    readonly bool[] held = new bool[ActionCount];
    readonly bool[] wasHeld = new bool[ActionCount];
    readonly bool[] tapped = new bool[ActionCount];
    readonly Dictionary<string, bool> namedHeld = new(StringComparer.Ordinal);
    readonly Dictionary<string, bool> namedWas = new(StringComparer.Ordinal);
    readonly StringBuilder typed = new();
    bool pointerHeld;
    bool pointerWasHeld;
    bool pointerTap;

    /// <summary>Movement on the ground plane: x right, y forward, each in [-1, 1].</summary>
    public Vector2 move;

    /// <summary>Look change this frame in mouse units (pixels); the controller applies sensitivity.</summary>
    public Vector2 look;

    /// <summary>Wheel steps this frame.</summary>
    public float scroll;

    /// <summary>Pointer position in reference UI coordinates.</summary>
    public Vector2 pointerPosition;

    /// <summary>Edit keys that went down this frame.</summary>
    public EditKey editKeys;

    /// <summary>
    /// The host's name of the first key or mouse button that went down this frame ("" for none), for a
    /// key-binding screen waiting for the player's choice.
    /// </summary>
    public string keyPressed = "";

    /// <summary>The game asks the host to capture the mouse (play) or release it (menus, pause).</summary>
    public bool cursorLocked;

    /// <summary>
    /// True while a full-screen advertisement is up: the game's reads of actions, movement, look, the
    /// wheel and typing see nothing (the ad's own screen still gets the pointer), and the host frees the mouse.
    /// </summary>
    public bool GameInputBlocked { get; internal set; }

    // ---- feeding (host, tests, bot) ----

    public void SetHeld(InputAction a, bool down) => held[(int)a] = down;

    public void Press(InputAction a) => held[(int)a] = true;

    public void Release(InputAction a) => held[(int)a] = false;

    /// <summary>Pressed and released within one frame.</summary>
    public void Tap(InputAction a) => tapped[(int)a] = true;

    public void SetNamed(string button, bool down) => namedHeld[button] = down;

    public void SetPointer(Vector2 position, bool down)
    {
        pointerPosition = position;
        pointerHeld = down;
    }

    /// <summary>A click within one frame at a position.</summary>
    public void TapPointer(Vector2 position)
    {
        pointerPosition = position;
        pointerTap = true;
    }

    public void Type(string text) => typed.Append(text);

    // ---- reading (game) ----

    public bool Held(InputAction a) => !GameInputBlocked && (held[(int)a] || tapped[(int)a]);

    public bool Pressed(InputAction a) => !GameInputBlocked && RawPressed(a);

    public bool Released(InputAction a) => !GameInputBlocked && ((!held[(int)a] && wasHeld[(int)a]) || tapped[(int)a]);

    /// <summary>The edge as the host fed it, blocked or not: for the advertisement's own screen.</summary>
    internal bool RawPressed(InputAction a) => (held[(int)a] && !wasHeld[(int)a]) || tapped[(int)a];

    public bool NamedHeld(string button) => namedHeld.TryGetValue(button, out var v) && v;

    public bool NamedPressed(string button) => NamedHeld(button) && !(namedWas.TryGetValue(button, out var w) && w);

    public bool PointerHeld => pointerHeld || pointerTap;

    public bool PointerPressed => (pointerHeld && !pointerWasHeld) || pointerTap;

    public bool PointerReleased => (!pointerHeld && pointerWasHeld) || pointerTap;

    /// <summary>Characters typed this frame.</summary>
    public string TypedText { get; private set; } = "";

    internal void BeginFrame()
    {
        TypedText = typed.Length == 0 || GameInputBlocked ? "" : typed.ToString();
        typed.Clear();
        if (GameInputBlocked)
        {
            move = Vector2.Zero;
            look = Vector2.Zero;
            scroll = 0f;
            editKeys = EditKey.None;
        }
    }

    internal void EndFrame()
    {
        Array.Copy(held, wasHeld, held.Length);
        Array.Clear(tapped);
        foreach (var kv in namedHeld)
            namedWas[kv.Key] = kv.Value;
        pointerWasHeld = pointerHeld;
        pointerTap = false;
        look = Vector2.Zero;
        scroll = 0f;
        editKeys = EditKey.None;
        keyPressed = "";
    }
}
