using System.Numerics;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Input;

namespace Ironstrike.Engine.UI;

/// <summary>
/// Drives the UI of a headless game exactly as a player's mouse and keyboard would: through the input
/// the host feeds, one frame per step. Tests and the autoplay bot use it.
/// </summary>
public static class UiTestDriver
{
    /// <summary>
    /// Presses at the control's centre for one frame and releases there on the next. Whatever is on top
    /// at that point gets the click, as it would on screen.
    /// </summary>
    public static void Click(HeadlessHost host, Selectable control) => ClickAt(host, control.Center);

    /// <summary>
    /// Finds the active button of that name (in the active scene or among the objects that survive
    /// scene loads) and clicks it; throws with the name when there is none, so a scene test fails clearly.
    /// </summary>
    public static void Click(HeadlessHost host, string buttonName)
    {
        var b = FindButton(host, buttonName) ?? throw new InvalidOperationException($"no active button '{buttonName}' on screen");
        Click(host, b);
    }

    /// <summary>Presses at a point for one frame and releases there on the next.</summary>
    public static void ClickAt(HeadlessHost host, Vector2 point)
    {
        host.Input.SetPointer(point, true);
        host.Step();
        host.Input.SetPointer(point, false);
        host.Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over a few frames, releases there.</summary>
    public static void Drag(HeadlessHost host, Vector2 from, Vector2 to, int moveFrames = 4)
    {
        host.Input.SetPointer(from, true);
        host.Step();
        for (int i = 1; i <= moveFrames; i++)
        {
            host.Input.SetPointer(Vector2.Lerp(from, to, (float)i / moveFrames), true);
            host.Step();
        }
        host.Input.SetPointer(to, false);
        host.Step();
    }

    /// <summary>Types text into the focused field in one frame.</summary>
    public static void Type(HeadlessHost host, string text)
    {
        host.Input.Type(text);
        host.Step();
    }

    /// <summary>Presses edit keys (Backspace, Left, Enter, ...) in one frame.</summary>
    public static void Press(HeadlessHost host, EditKey keys)
    {
        host.Input.editKeys |= keys;
        host.Step();
    }

    /// <summary>Finds an active button by its object's name, or null.</summary>
    public static Button? FindButton(Scene scene, string name) => Find<Button>(scene, name);

    /// <summary>Finds an active button by name in the active scene, then among the objects that survive loads.</summary>
    public static Button? FindButton(HeadlessHost host, string name) =>
        Find<Button>(host.Scene, name) ?? Find<Button>(host.Runtime.PersistentScene, name);

    /// <summary>Finds a component on the active object of that name, or null.</summary>
    public static T? Find<T>(Scene scene, string name) where T : class => scene.Find(name).OrNull()?.GetComponent<T>();
}
