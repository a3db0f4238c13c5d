using System.Numerics;
using Ironstrike.Engine.Render;

namespace Ironstrike.Engine.Kits.Fps;

/// <summary>
/// The rocket launcher's model: a long tube over the shoulder with a flared mouth and a short venturi
/// at the back, a pistol grip and a fore grip under it, a sight box on the left, and the loaded
/// rocket's warhead in the mouth ("Magazine": a reload takes it out and seats the next one). It
/// points down -Z with the grip at the origin, like the guns, and names the same points.
/// </summary>
public static class LauncherModel
{
    static readonly Color DarkMetal = Color.Hex("#24272C");
    static readonly Color Metal = Color.Hex("#3A3E44");
    static readonly Color Warhead = Color.Hex("#5E6A3A");
    static readonly Color WarheadTip = Color.Hex("#2E3320");
    static readonly Color Lens = Color.Hex("#1C3A5A");
    static readonly Color Warning = Color.Hex("#C8A040");

    /// <summary>Builds the launcher under <paramref name="parent"/>; returns its muzzle point.</summary>
    public static Transform Build(GameObject parent, WeaponProfile profile, bool viewModel)
    {
        var c = profile.color;
        var a = profile.accent;
        const float tubeY = 0.085f;
        Tube(parent, "Tube", new(0f, tubeY, -0.38f), 0.1f, 0.8f, c, viewModel);
        Tube(parent, "BandFront", new(0f, tubeY, -0.6f), 0.115f, 0.05f, a, viewModel);
        Tube(parent, "BandRear", new(0f, tubeY, -0.03f), 0.112f, 0.05f, a, viewModel);
        Tube(parent, "Stripe", new(0f, tubeY, -0.45f), 0.108f, 0.02f, Warning, viewModel);
        Tube(parent, "Mouth", new(0f, tubeY, -0.74f), 0.125f, 0.04f, DarkMetal, viewModel);
        Tube(parent, "Venturi", new(0f, tubeY, 0.02f), 0.118f, 0.04f, DarkMetal, viewModel);
        Box(parent, "Grip", new(0f, -0.03f, 0f), new(0.04f, 0.11f, 0.05f), DarkMetal, viewModel, -12f);
        Box(parent, "TriggerGuard", new(0f, 0.0f, -0.05f), new(0.012f, 0.008f, 0.05f), DarkMetal, viewModel);
        Box(parent, "GripMount", new(0f, 0.03f, -0.02f), new(0.05f, 0.03f, 0.12f), Metal, viewModel);
        Box(parent, "ForeGrip", new(0f, -0.01f, -0.36f), new(0.036f, 0.1f, 0.045f), DarkMetal, viewModel, 8f);
        Box(parent, "ForeMount", new(0f, 0.03f, -0.36f), new(0.05f, 0.03f, 0.08f), Metal, viewModel);
        Box(parent, "ShoulderPad", new(0f, tubeY - 0.055f, 0.0f), new(0.06f, 0.03f, 0.12f), a, viewModel);
        // The sight on the left of the tube.
        Box(parent, "SightMount", new(-0.065f, tubeY + 0.02f, -0.2f), new(0.03f, 0.03f, 0.05f), Metal, viewModel);
        Box(parent, "Sight", new(-0.085f, tubeY + 0.05f, -0.2f), new(0.04f, 0.045f, 0.11f), DarkMetal, viewModel);
        Box(parent, "SightLens", new(-0.085f, tubeY + 0.05f, -0.257f), new(0.03f, 0.032f, 0.006f), Lens, viewModel);
        // The loaded rocket's nose in the mouth.
        var load = parent.CreateChild("Magazine");
        load.transform.localPosition = new Vector3(0f, tubeY, -0.78f);
        Tube(load, "Body", new(0f, 0f, -0.03f), 0.09f, 0.1f, Warhead, viewModel);
        Cone(load, "Nose", new(0f, 0f, -0.14f), 0.09f, 0.13f, WarheadTip, viewModel, backwards: false);
        Point(parent, "Support", new(0f, -0.02f, -0.36f));
        Point(parent, "Ejector", new(0f, tubeY, 0.05f));
        return Point(parent, "Muzzle", new(0f, tubeY, -0.8f));
    }

    static Transform Point(GameObject parent, string name, Vector3 pos)
    {
        var go = parent.CreateChild(name);
        go.transform.localPosition = pos;
        return go.transform;
    }

    static void Box(GameObject parent, string name, Vector3 pos, Vector3 size, Color color, bool viewModel, float pitch = 0f) =>
        Piece(parent, name, MeshShape.Box, pos, size, color, MathX.Euler(pitch, 0f, 0f), viewModel);

    /// <summary>A cylinder lying along Z.</summary>
    static void Tube(GameObject parent, string name, Vector3 pos, float diameter, float length, Color color, bool viewModel) =>
        Piece(parent, name, MeshShape.Cylinder, pos, new Vector3(diameter, length, diameter), color, MathX.Euler(90f, 0f, 0f), viewModel);

    /// <summary>A cone lying along Z, its point towards -Z (or towards +Z when <paramref name="backwards"/>, its mouth open to the back).</summary>
    static void Cone(GameObject parent, string name, Vector3 pos, float diameter, float length, Color color, bool viewModel, bool backwards) =>
        Piece(parent, name, MeshShape.Cone, pos, new Vector3(diameter, length, diameter), color, MathX.Euler(backwards ? -90f : 90f, 0f, 0f), viewModel);

    static void Piece(GameObject parent, string name, MeshShape shape, Vector3 pos, Vector3 size, Color color, Quaternion meshRotation, bool viewModel)
    {
        var go = parent.CreateChild(name);
        go.transform.localPosition = pos;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.meshScale = size;
        r.meshRotation = meshRotation;
        r.material = new Material(color);
        r.viewModel = viewModel;
        r.castShadow = !viewModel;
    }
}
