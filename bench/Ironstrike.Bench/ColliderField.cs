using System.Globalization;
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Physics;

namespace Ironstrike.Bench;

/// <summary>Lays out the colliders the frame benchmark queries: a grid of mixed shapes on the ground.</summary>
internal static class ColliderField
{
    public const int Columns = 20;
    public const float Spacing = 4f;

    public static GameObject Add(Scene scene, int i)
    {
        var go = scene.Create("Block" + i.ToString(CultureInfo.InvariantCulture));
        go.transform.position = new Vector3(i % Columns * Spacing, 0.5f, i / Columns * Spacing);
        go.transform.rotation = MathX.Euler(0f, i * 17 % 90, 0f);
        // Until the physics shapes exist, a bare collider stands in for each of them.
        go.AddComponent<PlaceholderCollider>();
        return go;
    }
}

/// <summary>A collider with no shape of its own, for as long as the physics shapes are not there.</summary>
internal sealed class PlaceholderCollider : Collider
{
}
