using System.Numerics;

namespace Ironstrike.Engine.UI;

/// <summary>
/// The root of a UI tree. Every canvas covers the reference screen of 1280×720 pixels; the desktop
/// scales it to the window, letterboxed. Canvases with a higher <see cref="sortOrder"/> are drawn on
/// top and receive the pointer first; equal orders keep the order they were enabled in.
/// </summary>
public sealed class Canvas : Component
{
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

    internal long enableSerial;

    protected internal override void OnEnable() => UiSystem.Of(runtime).Register(this);

    protected internal override void OnDisable() => UiSystem.Of(runtime).Unregister(this);
}
