using System.Numerics;

namespace Ironstrike.Engine.UI;

/// <summary>
/// The root of a UI tree. Every canvas covers the whole window: the UI is laid out on a screen at least
/// 1280 wide and 720 high, widened or heightened to the window's shape (<see cref="UiSystem.ScreenSize"/>),
/// so elements anchored to an edge sit at that edge of the window whatever its shape. Canvases with a higher <see cref="sortOrder"/> are drawn on
/// top and receive the pointer first; equal orders keep the order they were enabled in.
/// </summary>
public sealed class Canvas : Component
{
    public Canvas() => uiPart = UiPart.Canvas;

    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    public static Vector2 ReferenceSize => new(ReferenceWidth, ReferenceHeight);

    public static Rect ReferenceRect => new(0f, 0f, ReferenceWidth, ReferenceHeight);

    public int sortOrder;

    /// <summary>
    /// Whether usable controls on this canvas ask the host to free the mouse (<see cref="UiSystem.WantsPointer"/>).
    /// Menus, dialogs and ads leave it on; a play HUD whose buttons sit over the aimed view turns it off,
    /// so the mouse stays captured while the game locks it.
    /// </summary>
    public bool freesPointer = true;

    /// <summary>
    /// A play display that grows and shrinks with the player's HUD size setting (<see cref="UiSystem.HudScale"/>).
    /// Menus and dialogs keep their size.
    /// </summary>
    public bool scalesWithHud;

    internal long enableSerial;

    /// <summary>How much this canvas's layout units are magnified on the screen.</summary>
    public float LayoutScale => scalesWithHud ? UiSystem.Of(runtime).HudScale : 1f;

    /// <summary>The rect the canvas lays its children out in, in its own units (the screen divided by its scale).</summary>
    public Rect LayoutRect
    {
        get
        {
            var size = UiSystem.Of(runtime).ScreenSize / LayoutScale;
            return new Rect(0f, 0f, size.X, size.Y);
        }
    }

    protected internal override void OnEnable() => UiSystem.Of(runtime).Register(this);

    protected internal override void OnDisable() => UiSystem.Of(runtime).Unregister(this);
}
