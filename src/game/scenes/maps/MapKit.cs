using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Physics;
using Ironstrike.Engine.Render;

namespace Ironstrike.Game.Scenes.Maps;

/// <summary>
/// The pieces the play maps are built from, all primitives: solid boxes that block movers, shots and
/// sight, and decoration that only draws. Anything the player can hide behind has a collider; trim,
/// windows, wheels and leaves do not, which keeps the physics and the navigation grid small.
/// </summary>
public static class MapKit
{
    /// <summary>The colour darkened (below 1) or lightened, its opacity kept.</summary>
    public static Color Shade(Color c, float f) => new(MathX.Clamp01(c.r * f), MathX.Clamp01(c.g * f), MathX.Clamp01(c.b * f), c.a);

    /// <summary>A solid box centred on <paramref name="center"/>.</summary>
    public static GameObject Solid(Scene scene, string name, Vector3 center, Vector3 size, Color color,
        TextureKind texture = TextureKind.None, float tiling = 1f, float yaw = 0f)
    {
        var go = scene.Create(name);
        go.transform.position = center;
        if (yaw != 0f)
            go.transform.rotation = MathX.Euler(0f, yaw, 0f);
        var r = go.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Box;
        r.meshScale = size;
        r.material = new Material(color, texture) { textureScale = new Vector2(tiling) };
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>Drawn only: a shape under <paramref name="parent"/> at a local position.</summary>
    public static GameObject Deco(GameObject parent, string name, MeshShape shape, Vector3 local, Vector3 size, Color color,
        TextureKind texture = TextureKind.None, float tiling = 1f, Color? glow = null, Quaternion? rotation = null, bool shadow = true)
    {
        var go = parent.CreateChild(name);
        go.transform.localPosition = local;
        if (rotation is not null)
            go.transform.localRotation = rotation.Value;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.meshScale = size;
        r.castShadow = shadow;
        r.material = new Material(color, texture) { textureScale = new Vector2(tiling) };
        if (glow is not null)
            r.material.emissive = glow.Value;
        return go;
    }

    static readonly Color ContactShade = Color.Hex("#0A0A0C");

    // Kerbs and steps are lower than this; the lowest crate stacked on another is higher.
    const float MaxFootprintHeight = 0.35f;

    /// <summary>
    /// A soft dark patch on the ground under something standing on it: where light cannot reach under a
    /// car or round a crate's foot. Two flat layers, a wider faint one round a darker core, fake a soft
    /// edge; with sun shadows off it is the only shadow a prop has, with them it deepens the contact.
    /// </summary>
    public static void Footprint(GameObject parent, float groundY, float width, float depth, MeshShape shape = MeshShape.Box)
    {
        // Something stacked on another thing (a container on a container) stands on its top, not on the
        // ground: a patch there would hang in the air past the edges of the one below.
        if (parent.transform.position.Y + groundY > MaxFootprintHeight)
            return;
        foreach (var (grow, alpha) in new[] { (1.3f, 0.18f), (1.06f, 0.26f) })
        {
            var go = Deco(parent, "Footprint", shape, new Vector3(0f, groundY + (grow > 1.2f ? 0.012f : 0.018f), 0f),
                new Vector3(width * grow + 0.1f, 0.004f, depth * grow + 0.1f), ContactShade, shadow: false);
            var m = go.GetComponent<MeshRenderer>()!.material;
            m.unlit = true;
            m.alpha = alpha;
        }
    }

    /// <summary>Drawn only, at the root of the scene.</summary>
    public static GameObject Flat(Scene scene, string name, MeshShape shape, Vector3 center, Vector3 size, Color color,
        TextureKind texture = TextureKind.None, float tiling = 1f, Color? glow = null, float yaw = 0f)
    {
        var go = scene.Create(name);
        go.transform.position = center;
        if (yaw != 0f)
            go.transform.rotation = MathX.Euler(0f, yaw, 0f);
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.meshScale = size;
        r.castShadow = false;
        r.material = new Material(color, texture) { textureScale = new Vector2(tiling) };
        if (glow is not null)
            r.material.emissive = glow.Value;
        return go;
    }

    /// <summary>An unseen wall round the edge of the play area, so nobody walks off the end of the world.</summary>
    public static GameObject Boundary(Scene scene, string name, Vector3 center, Vector3 size)
    {
        var go = scene.Create(name);
        go.transform.position = center;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>The floor slab: its top is at y 0.</summary>
    public static GameObject Ground(Scene scene, Vector2 size, Color color, TextureKind texture, float tiling) =>
        Solid(scene, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(size.X, 1f, size.Y), color, texture, tiling);

    /// <summary>A straight wall from <paramref name="from"/> to <paramref name="to"/> (floor points).</summary>
    public static GameObject Wall(Scene scene, string name, Vector3 from, Vector3 to, float height, float thickness, Color color,
        TextureKind texture = TextureKind.Bricks, float tiling = 0.5f, Color? cap = null)
    {
        var d = to - from;
        float len = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        float yaw = MathF.Atan2(-d.X, -d.Z) * MathX.Rad2Deg + 90f;
        var mid = (from + to) * 0.5f;
        var go = Solid(scene, name, new Vector3(mid.X, from.Y + height * 0.5f, mid.Z), new Vector3(len, height, thickness), color, texture, tiling, yaw);
        if (cap is not null)
            Deco(go, "Cap", MeshShape.Box, new Vector3(0f, height * 0.5f + 0.06f, 0f), new Vector3(len + 0.1f, 0.12f, thickness + 0.16f), cap.Value, shadow: false);
        return go;
    }

    /// <summary>
    /// A block of a building standing on the floor at <paramref name="at"/>: walls, a roof ledge, one
    /// band of dark windows per floor on each face, and a door on the face that looks at <paramref name="doorSide"/>
    /// (+1 the +Z face, -1 the -Z face, 0 none). <paramref name="windowsX"/> and <paramref name="windowsZ"/>
    /// choose the faces (the X and the Z ones) that get window bands.
    /// </summary>
    public static GameObject Building(Scene scene, string name, Vector3 at, Vector3 size, Color wall, Color trim, Color windows,
        TextureKind texture = TextureKind.Bricks, int doorSide = 0, bool litWindows = false, bool windowsX = true, bool windowsZ = true)
    {
        var go = Solid(scene, name, at + new Vector3(0f, size.Y * 0.5f, 0f), size, wall, texture, 0.4f);
        float top = size.Y * 0.5f;
        Deco(go, "Ledge", MeshShape.Box, new Vector3(0f, top + 0.12f, 0f), new Vector3(size.X + 0.4f, 0.24f, size.Z + 0.4f), trim, shadow: false);
        int floors = Math.Max(1, (int)(size.Y / 3.2f));
        Color? glow = litWindows ? Shade(windows, 0.8f) : null;
        for (int f = 0; f < floors; f++)
        {
            float y = -top + 1.9f + f * 3.2f;
            if (y > top - 0.8f)
                break;
            // Window bands only on the faces the player sees: every band is drawn over its wall again.
            if (windowsZ)
                Deco(go, "WindowsZ", MeshShape.Box, new Vector3(0f, y, 0f), new Vector3(size.X * 0.82f, 1.1f, size.Z + 0.06f), windows, TextureKind.Grid, 0.9f, glow, shadow: false);
            if (windowsX)
                Deco(go, "WindowsX", MeshShape.Box, new Vector3(0f, y, 0f), new Vector3(size.X + 0.06f, 1.1f, size.Z * 0.82f), windows, TextureKind.Grid, 0.9f, glow, shadow: false);
        }
        if (doorSide != 0)
            Deco(go, "Door", MeshShape.Box, new Vector3(0f, -top + 1.1f, doorSide * (size.Z * 0.5f + 0.04f)), new Vector3(1.4f, 2.2f, 0.1f), Shade(trim, 0.6f), shadow: false);
        return go;
    }

    /// <summary>A shipping container (6 × 2.6 × 2.45) lying along its yaw, ribbed, with its doors at one end.</summary>
    public static GameObject Container(Scene scene, string name, Vector3 floor, float yaw, Color paint)
    {
        var size = new Vector3(2.45f, 2.6f, 6.1f);
        var go = Solid(scene, name, floor + new Vector3(0f, size.Y * 0.5f, 0f), size, paint, TextureKind.Stripes, 1.6f, yaw);
        Deco(go, "Doors", MeshShape.Box, new Vector3(0f, 0f, size.Z * 0.5f + 0.03f), new Vector3(2.3f, 2.45f, 0.06f), Shade(paint, 0.75f), TextureKind.Grid, 1f, shadow: false);
        Deco(go, "Rail", MeshShape.Box, new Vector3(0f, size.Y * 0.5f + 0.03f, 0f), new Vector3(2.5f, 0.06f, 6.15f), Shade(paint, 0.6f), shadow: false);
        Footprint(go, -size.Y * 0.5f, size.X, size.Z);
        return go;
    }

    /// <summary>A parked car, nose along its yaw's forward: solid body, cabin and wheels for looks.</summary>
    public static GameObject Car(Scene scene, string name, Vector3 floor, float yaw, Color paint, bool burned = false)
    {
        var body = burned ? Color.Hex("#2B2522") : paint;
        var go = Solid(scene, name, floor + new Vector3(0f, 0.75f, 0f), new Vector3(1.9f, 0.9f, 4.3f), body, burned ? TextureKind.Noise : TextureKind.None, 1f, yaw);
        var glass = burned ? Color.Hex("#141212") : Color.Hex("#2A3A4C");
        Deco(go, "Cabin", MeshShape.Box, new Vector3(0f, 0.72f, 0.25f), new Vector3(1.7f, 0.62f, 2.2f), glass);
        if (!burned)
            Deco(go, "Roof", MeshShape.Box, new Vector3(0f, 1.05f, 0.25f), new Vector3(1.72f, 0.06f, 2.0f), Shade(paint, 0.9f), shadow: false);
        var tyre = Color.Hex("#18181A");
        var wheelTurn = MathX.Euler(0f, 0f, 90f);
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -0.93f : 0.93f;
            float z = i < 2 ? -1.35f : 1.35f;
            Deco(go, "Wheel", MeshShape.Cylinder, new Vector3(x, -0.38f, z), new Vector3(0.7f, 0.26f, 0.7f), tyre, rotation: wheelTurn, shadow: false);
        }
        if (!burned)
        {
            Deco(go, "LightL", MeshShape.Box, new Vector3(-0.6f, 0.05f, -2.16f), new Vector3(0.35f, 0.16f, 0.04f), Color.Hex("#FFF4C8"), glow: Color.Hex("#6E6A50"), shadow: false);
            Deco(go, "LightR", MeshShape.Box, new Vector3(0.6f, 0.05f, -2.16f), new Vector3(0.35f, 0.16f, 0.04f), Color.Hex("#FFF4C8"), glow: Color.Hex("#6E6A50"), shadow: false);
        }
        Footprint(go, -0.75f, 1.9f, 4.3f);
        return go;
    }

    /// <summary>A wooden or metal crate standing on the floor.</summary>
    public static GameObject Crate(Scene scene, Vector3 floor, float size, Color color, float yaw = 0f)
    {
        var go = Solid(scene, "Crate", floor + new Vector3(0f, size * 0.5f, 0f), new Vector3(size), color, TextureKind.Stripes, 1f / size, yaw);
        Footprint(go, -size * 0.5f, size, size);
        return go;
    }

    /// <summary>A low-poly tree: a trunk that stops shots, two leaf masses that only draw.</summary>
    public static GameObject Tree(Scene scene, Vector3 floor, float height, Color leaves, bool pine = false)
    {
        var go = scene.Create("Tree");
        go.transform.position = floor;
        var col = go.AddComponent<CapsuleCollider>();
        col.radius = 0.25f;
        col.height = height * 0.6f;
        col.center = new Vector3(0f, height * 0.3f, 0f);
        Deco(go, "Trunk", MeshShape.Cylinder, new Vector3(0f, height * 0.3f, 0f), new Vector3(0.32f, height * 0.6f, 0.32f), Color.Hex("#6A4A32"));
        if (pine)
        {
            Deco(go, "Crown", MeshShape.Cone, new Vector3(0f, height * 0.62f, 0f), new Vector3(height * 0.5f, height * 0.75f, height * 0.5f), leaves);
        }
        else
        {
            Deco(go, "Crown", MeshShape.Sphere, new Vector3(0f, height * 0.72f, 0f), new Vector3(height * 0.55f), leaves);
            Deco(go, "Crown2", MeshShape.Sphere, new Vector3(height * 0.12f, height * 0.9f, -height * 0.08f), new Vector3(height * 0.38f), Shade(leaves, 1.12f), shadow: false);
        }
        return go;
    }

    /// <summary>A street lamp: a pole and a glowing head, lit from within at night.</summary>
    public static GameObject Lamp(Scene scene, Vector3 floor, Color light, float height = 4.6f)
    {
        var go = scene.Create("Lamp");
        go.transform.position = floor;
        var col = go.AddComponent<BoxCollider>();
        col.size = new Vector3(0.18f, height, 0.18f);
        col.center = new Vector3(0f, height * 0.5f, 0f);
        Deco(go, "Pole", MeshShape.Cylinder, new Vector3(0f, height * 0.5f, 0f), new Vector3(0.14f, height, 0.14f), Color.Hex("#3C4048"));
        float head = Math.Min(0.5f, height * 0.2f);
        Deco(go, "Head", MeshShape.Box, new Vector3(0f, height + 0.05f, 0f), new Vector3(head, head * 0.36f + 0.06f, head), light, glow: Shade(light, 0.9f), shadow: false);
        return go;
    }

    /// <summary>An oil drum.</summary>
    public static GameObject Barrel(Scene scene, Vector3 floor, Color color)
    {
        var go = scene.Create("Barrel");
        go.transform.position = floor;
        var col = go.AddComponent<CapsuleCollider>();
        col.radius = 0.32f;
        col.height = 1f;
        col.center = new Vector3(0f, 0.5f, 0f);
        Deco(go, "Drum", MeshShape.Cylinder, new Vector3(0f, 0.5f, 0f), new Vector3(0.64f, 1f, 0.64f), color, TextureKind.Stripes, 2f);
        Footprint(go, 0f, 0.64f, 0.64f, MeshShape.Cylinder);
        return go;
    }

    /// <summary>A row of sandbags, waist high, along its yaw.</summary>
    public static GameObject Sandbags(Scene scene, Vector3 floor, float length, float yaw, Color color)
    {
        var go = Solid(scene, "Sandbags", floor + new Vector3(0f, 0.55f, 0f), new Vector3(length, 1.1f, 0.8f), color, TextureKind.Bricks, 1.2f, yaw);
        Deco(go, "Top", MeshShape.Capsule, new Vector3(0f, 0.6f, 0f), new Vector3(0.5f, length, 0.5f), Shade(color, 1.08f), rotation: MathX.Euler(0f, 0f, 90f), shadow: false);
        Footprint(go, -0.55f, length, 0.8f);
        return go;
    }

    /// <summary>A hedge or low planter: solid, green, waist to shoulder high.</summary>
    public static GameObject Hedge(Scene scene, Vector3 floor, Vector3 size, Color color, float yaw = 0f) =>
        Solid(scene, "Hedge", floor + new Vector3(0f, size.Y * 0.5f, 0f), size, color, TextureKind.Noise, 0.8f, yaw);
}
