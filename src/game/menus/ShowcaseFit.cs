using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.UI;

namespace Ironstrike.Game.Menus;

/// <summary>
/// Keeps the armoury's turning weapon inside its view's frame whatever the window's shape. The frame is laid
/// out on a screen 1280 wide: in a window narrower than 16:9 the layout shrinks to the width while the camera
/// still sees the same height, so the weapon would grow out of its frame. Moving the showcase back along the
/// camera's line of sight by the layout's extra height shrinks it with the frame and keeps it where the frame is.
/// </summary>
public sealed class ShowcaseFit : Behaviour
{
    /// <summary>The showcase's 3D parts and where they stand in a 16:9 window.</summary>
    public readonly List<(Transform part, Vector3 at)> parts = new();

    /// <summary>The point the showcase turns about, whose distance from the camera is stretched.</summary>
    public Vector3 centre;

    float placedFor = -1f;

    public void Add(Transform part) => parts.Add((part, part.localPosition));

    protected override void OnEnable() => placedFor = -1f;

    protected override void LateUpdate()
    {
        float stretch = Stretch(UiSystem.Of(runtime).ScreenSize);
        if (stretch == placedFor)
            return;
        var camera = RenderWorld.Of(runtime).MainCamera;
        if (camera is null)
            return;
        placedFor = stretch;
        var eye = camera.transform.position;
        var forward = camera.transform.forward;
        var shift = forward * (Vector3.Dot(centre - eye, forward) * (stretch - 1f));
        for (int i = 0; i < parts.Count; i++)
            if (parts[i].part is { } t)
                t.localPosition = parts[i].at + shift;
    }

    /// <summary>How much farther the showcase stands: the layout's height over the 720 it was placed for.</summary>
    public static float Stretch(Vector2 layoutScreen) =>
        MathF.Max(1f, layoutScreen.Y / Canvas.ReferenceHeight);
}
