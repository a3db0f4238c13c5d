/*
 * Builds a standing soldier from coloured primitives under one root object and starts its idle
 * animation. Soldier places the root, picks colours by kit and calls Part once for each piece;
 * Part makes a child with a mesh renderer that holds the piece's offset, size, turn and colour.
 * Offsets are measured from the root, whose origin lies between the feet, and the figure faces
 * negative z.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Render;

namespace Ironstrike.Game.Content;

/// <summary>The soldiers that stand on the main menu: low-poly figures of primitives, each in its own kit.</summary>
public static class MenuFigures
{
    /// <summary>A soldier with a rifle across the chest; <paramref name="kit"/> picks the colours and headgear.</summary>
    public static GameObject Soldier(GameObject parent, string name, Vector3 at, float yaw, int kit)
    {
        // Both tables hold three entries and are read with kit % 3, so kit 4 looks like kit 1. The
        // remainder of a negative number is negative in C#, so kit must be zero or more.
        string[] clothes = ["#4A5A3A", "#3A4656", "#6B5A3A"];
        string[] skins = ["#E0B48F", "#8D5A3B", "#C68B5E"];
        var cloth = Color.Hex(clothes[kit % 3]);
        var skin = Color.Hex(skins[kit % 3]);
        var dark = Color.Hex("#23262B");
        var go = parent.CreateChild(name);
        go.transform.localPosition = at;
        go.transform.localEulerAngles = new Vector3(0, yaw, 0);
        // Offsets are centres: 0.42 is half of the 0.84 height, so the leg ends at y = 0, level
        // with the soles. A changed height needs its offset changed too.
        Part(go, MeshShape.Box, new Vector3(-0.13f, 0.42f, 0), new Vector3(0.2f, 0.84f, 0.24f), dark);
        Part(go, MeshShape.Box, new Vector3(0.13f, 0.42f, 0), new Vector3(0.2f, 0.84f, 0.24f), dark);
        Part(go, MeshShape.Box, new Vector3(-0.13f, 0.06f, -0.05f), new Vector3(0.22f, 0.12f, 0.34f), Color.Hex("#151515"));
        Part(go, MeshShape.Box, new Vector3(0.13f, 0.06f, -0.05f), new Vector3(0.22f, 0.12f, 0.34f), Color.Hex("#151515"));
        Part(go, MeshShape.Box, new Vector3(0, 1.2f, 0), new Vector3(0.56f, 0.72f, 0.3f), cloth);
        // Reaches z = -0.18 while the chest stops at -0.15, so the vest stands 0.03 proud and the
        // two faces don't flicker through each other.
        Part(go, MeshShape.Box, new Vector3(0, 1.22f, -0.12f), new Vector3(0.5f, 0.5f, 0.12f), cloth * 0.75f); // vest
        Part(go, MeshShape.Box, new Vector3(0, 0.88f, 0), new Vector3(0.58f, 0.08f, 0.32f), Color.Hex("#3B2A20")); // belt
        Part(go, MeshShape.Capsule, new Vector3(-0.36f, 1.18f, -0.08f), new Vector3(0.15f, 0.62f, 0.15f), cloth, new Vector3(-25, 0, 8));
        Part(go, MeshShape.Capsule, new Vector3(0.36f, 1.18f, -0.1f), new Vector3(0.15f, 0.62f, 0.15f), cloth, new Vector3(-35, 0, -8));
        Part(go, MeshShape.Box, new Vector3(0, 1.62f, 0), new Vector3(0.14f, 0.12f, 0.14f), skin);
        Part(go, MeshShape.Sphere, new Vector3(0, 1.8f, 0), new Vector3(0.32f, 0.34f, 0.32f), skin);
        if (kit % 3 == 1)
            Part(go, MeshShape.Cylinder, new Vector3(0.02f, 1.95f, 0), new Vector3(0.34f, 0.08f, 0.34f), Color.Hex("#7A2630")); // beret
        else
            Part(go, MeshShape.Sphere, new Vector3(0, 1.9f, 0.01f), new Vector3(0.36f, 0.22f, 0.38f), cloth * 1.15f); // helmet
        Part(go, MeshShape.Box, new Vector3(0, 1.8f, -0.16f), new Vector3(0.2f, 0.05f, 0.02f), Color.Hex("#111111")); // eyes
        // The rifle across the chest.
        Part(go, MeshShape.Box, new Vector3(0.02f, 1.12f, -0.26f), new Vector3(0.08f, 0.1f, 0.78f), Color.Hex("#2B2D31"), new Vector3(0, 40, 20));
        // Shares the turn of the piece above, so both parts of the rifle stay in line; turn them
        // together.
        Part(go, MeshShape.Box, new Vector3(-0.16f, 1.02f, -0.14f), new Vector3(0.07f, 0.14f, 0.24f), Color.Hex("#6B4A33"), new Vector3(0, 40, 20));
        var anim = go.AddComponent<Animator>();
        anim.Play("Idle");
        return go;
    }

    static void Part(GameObject parent, MeshShape shape, Vector3 offset, Vector3 size, Color color, Vector3? euler = null)
    {
        // The child is named after its shape, so many siblings are called "Box" and a search by
        // name can't tell them apart.
        var r = parent.CreateChild(shape.ToString()).AddComponent<MeshRenderer>();
        r.shape = shape;
        // Placement goes into the renderer's mesh fields; the child's own transform is not touched
        // here.
        r.meshOffset = offset;
        r.meshScale = size;
        r.meshRotation = MathX.Euler(euler ?? Vector3.Zero);
        r.material = new Material(color);
    }
}
