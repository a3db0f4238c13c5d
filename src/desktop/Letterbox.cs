using System.Numerics;

namespace Ironstrike.Desktop;

/// <summary>
/// Fits the UI's 1280×720 reference screen into the window at the largest uniform scale, centred;
/// the bars left over show the 3D view. Pointer positions map back through the same fit.
/// </summary>
public readonly struct Letterbox
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    public readonly float scale;
    public readonly Vector2 offset;

    public Letterbox(float windowWidth, float windowHeight)
    {
        scale = MathF.Max(1e-4f, MathF.Min(windowWidth / ReferenceWidth, windowHeight / ReferenceHeight));
        offset = new Vector2((windowWidth - ReferenceWidth * scale) * 0.5f, (windowHeight - ReferenceHeight * scale) * 0.5f);
    }

    public Vector2 ToScreen(Vector2 reference) => offset + reference * scale;

    public Vector2 ToReference(Vector2 screen) => (screen - offset) / scale;
}
