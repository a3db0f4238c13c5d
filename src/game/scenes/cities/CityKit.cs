using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Physics;
using Ironstrike.Engine.Render;
using Ironstrike.Game.Scenes.Maps;

namespace Ironstrike.Game.Scenes.Cities;

/// <summary>The pieces the city arenas are built from, each put under the environment object.</summary>
public static class CityKit
{
    /// <summary>Moves <paramref name="piece"/> under the environment, where it stays in place.</summary>
    public static GameObject In(GameObject env, GameObject piece)
    {
        piece.transform.SetParent(env.transform, true);
        return piece;
    }

    /// <summary>Makes a drawn-only part solid (a box the size of its shape), so the follow camera stops at it rather than looking from inside it.</summary>
    public static GameObject Blocks(GameObject part)
    {
        var shape = part.GetComponent<MeshRenderer>();
        if (shape is not null)
            part.AddComponent<BoxCollider>().size = shape.meshScale;
        return part;
    }

    /// <summary>Enemies come in from the far end and the two sides; the player starts near the near end.</summary>
    public static readonly Vector3[] EnemySpawns =
        [new(-9f, 0.05f, -9f), new(9f, 0.05f, -9f), new(0f, 0.05f, -10.5f), new(-10.5f, 0.05f, 1f), new(10.5f, 0.05f, 1f)];

    public static readonly Vector3 PlayerStart = new(0f, 0.05f, 7f);

    /// <summary>A hanging lantern: a glowing ball with a cap, on a cord from <paramref name="top"/>.</summary>
    public static void Lantern(GameObject env, Vector3 at, Color color, float size = 0.42f)
    {
        var go = In(env, env.scene.Create("Lantern"));
        go.transform.position = at;
        MapKit.Deco(go, "Glow", MeshShape.Sphere, Vector3.Zero, new Vector3(size, size * 1.2f, size), color, glow: MapKit.Shade(color, 0.95f), shadow: false);
        MapKit.Deco(go, "Cap", MeshShape.Cylinder, new Vector3(0f, size * 0.62f, 0f), new Vector3(size * 0.5f, 0.06f, size * 0.5f), Color.Hex("#2A1A10"), shadow: false);
        MapKit.Deco(go, "Tassel", MeshShape.Box, new Vector3(0f, -size * 0.75f, 0f), new Vector3(0.04f, size * 0.35f, 0.04f), Color.Hex("#F2C23A"), shadow: false);
    }

    /// <summary>A row of lanterns hanging on a cord between two points.</summary>
    public static void LanternString(GameObject env, Vector3 from, Vector3 to, int count, Color a, Color b)
    {
        var d = to - from;
        var cord = In(env, MapKit.Flat(env.scene, "Cord", MeshShape.Box, (from + to) * 0.5f + new Vector3(0f, 0.35f, 0f), new Vector3(0.03f, 0.03f, d.Length()),
            Color.Hex("#1A1410"), yaw: MathF.Atan2(-d.X, -d.Z) * MathX.Rad2Deg));
        _ = cord;
        for (int i = 0; i < count; i++)
        {
            float t = (i + 0.5f) / count;
            float sag = -0.5f * MathF.Sin(t * MathF.PI);
            Lantern(env, from + d * t + new Vector3(0f, sag, 0f), i % 2 == 0 ? a : b, 0.36f);
        }
    }

    /// <summary>A stall: a counter with goods and a striped canopy on two poles.</summary>
    public static void Stall(GameObject env, Vector3 floor, float yaw, Color counter, Color canopy, Color goods)
    {
        var go = In(env, MapKit.Solid(env.scene, "Stall", floor + new Vector3(0f, 0.5f, 0f), new Vector3(2.6f, 1f, 1.1f), counter, TextureKind.Stripes, 1.2f, yaw));
        for (int i = 0; i < 4; i++)
            MapKit.Deco(go, "Goods", MeshShape.Box, new Vector3(-0.9f + i * 0.6f, 0.6f, 0f), new Vector3(0.42f, 0.2f, 0.5f), i % 2 == 0 ? goods : MapKit.Shade(goods, 0.7f));
        MapKit.Deco(go, "PoleL", MeshShape.Cylinder, new Vector3(-1.2f, 1.1f, 0.45f), new Vector3(0.07f, 2.2f, 0.07f), Color.Hex("#2A2A2A"));
        MapKit.Deco(go, "PoleR", MeshShape.Cylinder, new Vector3(1.2f, 1.1f, 0.45f), new Vector3(0.07f, 2.2f, 0.07f), Color.Hex("#2A2A2A"));
        MapKit.Deco(go, "Canopy", MeshShape.Box, new Vector3(0f, 1.75f, 0.05f), new Vector3(2.9f, 0.08f, 1.6f), canopy, TextureKind.Stripes, 1.5f,
            rotation: MathX.Euler(-12f, 0f, 0f));
    }

    /// <summary>A neon strip on a wall: an unlit bar in full colour.</summary>
    public static void Neon(GameObject env, Vector3 center, Vector3 size, Color color, float yaw = 0f)
    {
        var go = In(env, MapKit.Flat(env.scene, "Neon", MeshShape.Box, center, size, color, glow: color, yaw: yaw));
        go.GetComponent<MeshRenderer>()!.castShadow = false;
    }
}
