/*
 * Builds the robot companion out of plain boxes and wires it to its behaviour. Template keeps the
 * two colours in a callback, so an object made from the template passes through Build with its own
 * plating and trim. Build first sets up the root, which carries the tag, the layer and the mover,
 * then hangs the visible boxes on a Body child, and last hands the muzzle, body and visor to
 * RobotCompanion. Forward is -Z, and heights are measured from the ground at the root's origin.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Physics;
using Ironstrike.Engine.Render;
using Ironstrike.Game.Combat;

namespace Ironstrike.Game.Content;

/// <summary>
/// The robot companions of zombie survival: boxy two-legged machines with a glowing visor, an antenna
/// and a rifle arm, plated in their own colours so they never pass for an enemy.
/// </summary>
public static class CompanionRobots
{
    /// <summary>A companion template of the given plating and trim.</summary>
    public static ObjectTemplate Template(string name, Color plating, Color trim) => new(name, go => Build(go, plating, trim));

    /// <summary>
    /// Expects a bare object: it adds components and children without looking for existing ones, so
    /// a second call on the same object would double them.
    /// </summary>
    static void Build(GameObject go, Color plating, Color trim)
    {
        go.tag = "Companion";
        go.layer = FpsLayers.Mover;
        var mover = go.AddComponent<CharacterMover>();
        mover.radius = 0.42f;
        mover.height = 1.75f;
        // Half the height of 1.75, so the mover's bottom lies at the root's origin, where the feet
        // and legs also end (leg centre 0.42 minus half of 0.84 is 0). Change height and centre
        // together, or the robot floats or sinks.
        mover.center = new Vector3(0f, 0.875f, 0f);
        mover.stepOffset = 0.35f;
        mover.collisionMask = FpsLayers.MoverCollisionMask;

        var body = go.CreateChild("Body");
        var dark = Color.Hex("#2A2E34");
        Box(body, "LegL", new Vector3(-0.16f, 0.42f, 0f), new Vector3(0.16f, 0.84f, 0.2f), dark);
        Box(body, "LegR", new Vector3(0.16f, 0.42f, 0f), new Vector3(0.16f, 0.84f, 0.2f), dark);
        Box(body, "FootL", new Vector3(-0.16f, 0.05f, -0.06f), new Vector3(0.2f, 0.1f, 0.32f), trim);
        Box(body, "FootR", new Vector3(0.16f, 0.05f, -0.06f), new Vector3(0.2f, 0.1f, 0.32f), trim);
        Box(body, "Hips", new Vector3(0f, 0.88f, 0f), new Vector3(0.46f, 0.16f, 0.26f), dark);
        Box(body, "Torso", new Vector3(0f, 1.2f, 0f), new Vector3(0.58f, 0.5f, 0.34f), plating);
        Box(body, "Chest", new Vector3(0f, 1.24f, -0.18f), new Vector3(0.36f, 0.24f, 0.04f), trim);
        // Its front is at -0.215 and the chest plate's at -0.2, so the lamp stands 0.015 proud and
        // does not flicker against the plate.
        Box(body, "Light", new Vector3(0f, 1.24f, -0.205f), new Vector3(0.1f, 0.1f, 0.02f), Color.Hex("#3AF0FF"), glow: Color.Hex("#1A8090"));
        Box(body, "Head", new Vector3(0f, 1.6f, 0f), new Vector3(0.36f, 0.26f, 0.3f), plating);
        var visor = Box(body, "Visor", new Vector3(0f, 1.61f, -0.155f), new Vector3(0.3f, 0.08f, 0.02f), Color.Hex("#3AF0FF"), glow: Color.Hex("#3AF0FF"));
        Box(body, "Antenna", new Vector3(0.12f, 1.82f, 0.05f), new Vector3(0.02f, 0.2f, 0.02f), dark);
        Box(body, "AntennaTip", new Vector3(0.12f, 1.93f, 0.05f), new Vector3(0.05f, 0.05f, 0.05f), Color.Hex("#FF4A3A"), glow: Color.Hex("#FF4A3A"));
        Box(body, "ShoulderL", new Vector3(-0.38f, 1.38f, 0f), new Vector3(0.18f, 0.16f, 0.22f), trim);
        Box(body, "ShoulderR", new Vector3(0.38f, 1.38f, 0f), new Vector3(0.18f, 0.16f, 0.22f), trim);
        Box(body, "ArmL", new Vector3(-0.4f, 1.1f, 0f), new Vector3(0.12f, 0.48f, 0.14f), dark);
        // The right arm holds the rifle level, pointing ahead.
        Box(body, "ArmR", new Vector3(0.4f, 1.25f, -0.18f), new Vector3(0.12f, 0.12f, 0.42f), dark);
        Box(body, "Rifle", new Vector3(0.4f, 1.28f, -0.5f), new Vector3(0.08f, 0.1f, 0.5f), Color.Hex("#1C1E22"));
        Box(body, "RifleTrim", new Vector3(0.4f, 1.34f, -0.45f), new Vector3(0.05f, 0.03f, 0.3f), trim);
        var muzzle = body.CreateChild("Muzzle");
        // The rifle box ends at -0.5 - 0.25 = -0.75, so this point lies 0.03 beyond the barrel;
        // move it whenever the rifle's place or length changes.
        muzzle.transform.localPosition = new Vector3(0.4f, 1.28f, -0.78f);

        // Comes last because the fields below need the muzzle, body and visor already made.
        var robot = go.AddComponent<RobotCompanion>();
        robot.muzzle = muzzle.transform;
        robot.body = body.transform;
        robot.visor = visor;
        robot.fireSound = SoundBank.RifleShot;
    }

    /// <summary>
    /// Returns the renderer rather than the object, because the visor's is kept for RobotCompanion;
    /// the other callers ignore it.
    /// </summary>
    static MeshRenderer Box(GameObject parent, string name, Vector3 local, Vector3 size, Color color, Color? glow = null)
    {
        var go = parent.CreateChild(name);
        go.transform.localPosition = local;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Box;
        // The size goes into the mesh scale and leaves the transform's own scale alone.
        r.meshScale = size;
        // A new material for each box, so changing the visor's later does not recolour other
        // parts.
        r.material = new Material(color);
        if (glow is not null)
            r.material.emissive = glow.Value;
        return r;
    }
}
