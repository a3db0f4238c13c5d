using System.Numerics;

namespace Ironstrike.Desktop;

/// <summary>
/// How the UI's screen maps onto the window: one uniform scale, no bars. The UI's screen is at least
/// 1280×720 and takes the window's shape (<c>UiSystem.SetWindowSize</c>), so it covers the window
/// edge to edge and pointer positions map back through the same scale.
/// </summary>
public readonly struct UiFit
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    public readonly float scale;
    public readonly Vector2 offset;

    /// <summary>The UI screen's size in UI pixels.</summary>
    public readonly Vector2 screen;

    public UiFit(float windowWidth, float windowHeight)
    {
        scale = MathF.Max(1e-4f, MathF.Min(windowWidth / ReferenceWidth, windowHeight / ReferenceHeight));
        offset = Vector2.Zero;
        screen = new Vector2(windowWidth / scale, windowHeight / scale);
    }

    public Vector2 ToScreen(Vector2 reference) => offset + reference * scale;

    public Vector2 ToReference(Vector2 window) => (window - offset) / scale;
}
