using System.Globalization;
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Physics;

namespace Ironstrike.Bench;

/// <summary>
/// Lays out the colliders the frame benchmark queries: a grid of boxes, spheres and capsules on the
/// ground, the capsules standing like characters. Some of them drift, as enemies do.
/// </summary>
internal static class ColliderField
{
    public const int Columns = 20;
    public const float Spacing = 4f;

    public static GameObject Add(Scene scene, int i, bool moving)
    {
        var go = scene.Create("Block" + i.ToString(CultureInfo.InvariantCulture));
        go.transform.position = new Vector3(i % Columns * Spacing, 0.5f, i / Columns * Spacing);
        go.transform.rotation = MathX.Euler(0f, i * 17 % 90, 0f);
        switch (i % 3)
        {
            case 0:
                go.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 2f);
                break;
            case 1:
                go.AddComponent<SphereCollider>().radius = 0.8f;
                break;
            default:
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.radius = 0.5f;
                capsule.height = 2f;
                break;
        }
        if (moving)
            go.AddComponent<Drifter>().phase = i * 0.37f;
        return go;
    }
}

/// <summary>Sways its object back and forth along X, so the physics sees moved colliders every frame.</summary>
internal sealed class Drifter : Behaviour
{
    public float phase;
    float home = float.NaN;

    protected override void Update()
    {
        var p = transform.position;
        if (float.IsNaN(home))
            home = p.X;
        p.X = home + MathF.Sin((float)Time.time * 2f + phase) * 0.5f;
        transform.position = p;
    }
}
