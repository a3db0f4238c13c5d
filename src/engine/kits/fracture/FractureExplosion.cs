using System.Numerics;
using Ironstrike.Engine.Physics;
using Ironstrike.Engine.Render;

namespace Ironstrike.Engine.Kits.Fracture;

/// <summary>
/// Breaks objects into flying fragments. One instance serves a scene (<see cref="Of"/>): it owns a
/// pool of fragment objects made when it starts, and <see cref="Explode"/> cuts each primitive of the
/// given object into a grid of smaller pieces of the same look, throws them out from the object's
/// centre, lets them fall, bounce on the floor below and shrink away after <see cref="lifetime"/>.
/// Pieces carry no colliders (shots and movers pass through them), and nothing is allocated once the
/// pool is made; when every piece is flying the oldest ones are taken back first.
/// </summary>
public sealed class FractureExplosion : Behaviour
{
    /// <summary>Fragments made when the kit starts; no more are ever made.</summary>
    public int poolSize = 240;

    /// <summary>Pieces along each axis of a primitive (2 gives 8 pieces), fewer for flat ones.</summary>
    public int piecesPerAxis = 2;

    /// <summary>At most this many pieces from one explosion.</summary>
    public int maxPiecesPerExplosion = 64;

    /// <summary>Seconds a piece lives; it shrinks away over the last <see cref="fadeTime"/> of them.</summary>
    public float lifetime = 4f;

    public float fadeTime = 0.8f;

    /// <summary>Outward speed of the pieces, metres a second.</summary>
    public float force = 7f;

    public float gravity = 18f;

    /// <summary>Share of the downward speed kept at each bounce.</summary>
    public float bounce = 0.35f;

    /// <summary>Layers whose colliders stop falling pieces (the floor under the exploded object).</summary>
    public int floorMask = 1;

    GameObject[] pieces = [];
    MeshRenderer[] renderers = [];
    Vector3[] velocity = [];
    Vector3[] spinAxis = [];
    float[] spinSpeed = [];
    Vector3[] fullScale = [];
    float[] age = [];
    float[] floorY = [];
    float[] halfHeight = [];
    bool[] live = [];
    int liveCount;
    readonly List<MeshRenderer> found = new();
    bool made;

    /// <summary>Fragments flying now.</summary>
    public int LiveCount => liveCount;

    /// <summary>Fragments in the pool, flying or not.</summary>
    public int Capacity => pieces.Length;

    /// <summary>The scene's shared instance: made in <paramref name="scene"/> on first use, a service of that scene, gone with it.</summary>
    public static FractureExplosion Of(Scene scene)
    {
        var kit = scene.GetService<FractureExplosion>();
        if (kit is not null && kit)
            return kit;
        kit = scene.Create("FractureExplosion").AddComponent<FractureExplosion>();
        scene.SetService(kit);
        return kit;
    }

    // Made on the first frame, so a scene may size the pool after creating the kit.
    protected internal override void Start() => MakePool();

    void MakePool()
    {
        if (made)
            return;
        made = true;
        int n = Math.Max(poolSize, 1);
        pieces = new GameObject[n];
        renderers = new MeshRenderer[n];
        velocity = new Vector3[n];
        spinAxis = new Vector3[n];
        spinSpeed = new float[n];
        fullScale = new Vector3[n];
        age = new float[n];
        floorY = new float[n];
        halfHeight = new float[n];
        live = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var go = gameObject.CreateChild("Fragment");
            var r = go.AddComponent<MeshRenderer>();
            r.castShadow = false;
            r.material = new Material();
            go.SetActive(false);
            pieces[i] = go;
            renderers[i] = r;
        }
    }

    /// <summary>
    /// Shatters <paramref name="target"/>: every drawn primitive under it becomes flying pieces and
    /// the object is switched off (its owner decides whether to destroy it). Returns the pieces thrown.
    /// </summary>
    public int Explode(GameObject? target)
    {
        if (target is null || !target)
        {
            Log.Warning("FractureExplosion: nothing to explode");
            return 0;
        }
        MakePool();
        found.Clear();
        target.GetComponentsInChildren(found);
        if (found.Count == 0)
        {
            Log.Warning($"FractureExplosion: '{target.name}' has nothing drawn to break");
            target.SetActive(false);
            return 0;
        }
        var centre = Vector3.Zero;
        float bottom = float.MaxValue;
        for (int i = 0; i < found.Count; i++)
        {
            var m = found[i].WorldMatrix;
            centre += m.Translation;
            bottom = MathF.Min(bottom, m.Translation.Y - WorldHalfHeight(m));
        }
        centre /= found.Count;
        float floor = FloorBelow(centre, bottom);
        target.SetActive(false);

        int thrown = 0;
        int perAxis = Math.Clamp(piecesPerAxis, 1, 4);
        for (int i = 0; i < found.Count && thrown < maxPiecesPerExplosion; i++)
            thrown += Break(found[i], perAxis, centre, floor, maxPiecesPerExplosion - thrown);
        return thrown;
    }

    static float WorldHalfHeight(in Matrix4x4 m) =>
        0.5f * (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32));

    float FloorBelow(Vector3 centre, float bottom)
    {
        var from = new Vector3(centre.X, bottom + 0.05f, centre.Z);
        // The object is still solid here; start just above its lowest point so its own colliders are behind the ray.
        if (Physics.Raycast(from, -Vector3.UnitY, out var hit, 40f, floorMask))
            return hit.point.Y;
        return bottom;
    }

    int Break(MeshRenderer source, int perAxis, Vector3 centre, float floor, int room)
    {
        var m = source.WorldMatrix;
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        var size = new Vector3(ax.Length(), ay.Length(), az.Length());
        // Thin slabs split only along their long sides.
        float longest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        int nx = size.X < longest * 0.25f ? 1 : perAxis;
        int ny = size.Y < longest * 0.25f ? 1 : perAxis;
        int nz = size.Z < longest * 0.25f ? 1 : perAxis;
        var rotation = Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateScale(1f / MathF.Max(size.X, 1e-4f), 1f / MathF.Max(size.Y, 1e-4f), 1f / MathF.Max(size.Z, 1e-4f)) * m);
        var pieceScale = new Vector3(size.X / nx, size.Y / ny, size.Z / nz) * 0.92f;
        var shape = source.shape is MeshShape.Sphere or MeshShape.Capsule ? MeshShape.Sphere : MeshShape.Box;
        int made = 0;
        for (int x = 0; x < nx && made < room; x++)
            for (int y = 0; y < ny && made < room; y++)
                for (int z = 0; z < nz && made < room; z++)
                {
                    var local = new Vector3((x + 0.5f) / nx - 0.5f, (y + 0.5f) / ny - 0.5f, (z + 0.5f) / nz - 0.5f);
                    var at = Vector3.Transform(local, m);
                    int slot = Take();
                    Launch(slot, source.material, shape, at, rotation, pieceScale, centre, floor);
                    made++;
                }
        return made;
    }

    int Take()
    {
        int oldest = 0;
        float oldestAge = -1f;
        for (int i = 0; i < live.Length; i++)
        {
            if (!live[i])
                return i;
            if (age[i] > oldestAge)
            {
                oldestAge = age[i];
                oldest = i;
            }
        }
        Free(oldest);
        return oldest;
    }

    void Launch(int i, Material look, MeshShape shape, Vector3 at, Quaternion rotation, Vector3 scale, Vector3 centre, float floor)
    {
        var r = renderers[i];
        var mat = r.material;
        mat.color = look.color;
        mat.emissive = look.emissive;
        mat.texture = look.texture;
        mat.textureScale = look.textureScale;
        mat.textureOffset = look.textureOffset;
        mat.unlit = look.unlit;
        mat.alpha = look.alpha;
        r.shape = shape;
        r.meshScale = Vector3.One;
        var t = pieces[i].transform;
        t.SetPositionAndRotation(at, rotation);
        t.localScale = scale;
        var outward = MathX.SafeNormalize(at - centre + new Vector3(Random.Range(-0.3f, 0.3f), 0.35f, Random.Range(-0.3f, 0.3f)));
        if (outward == Vector3.Zero)
            outward = Vector3.UnitY;
        velocity[i] = outward * force * Random.Range(0.6f, 1.2f) + new Vector3(0f, force * 0.45f, 0f);
        spinAxis[i] = MathX.SafeNormalize(new Vector3(Random.Range(-1f, 1f), Random.Range(-1f, 1f), Random.Range(-1f, 1f)));
        if (spinAxis[i] == Vector3.Zero)
            spinAxis[i] = Vector3.UnitX;
        spinSpeed[i] = Random.Range(180f, 540f);
        fullScale[i] = scale;
        age[i] = 0f;
        floorY[i] = floor;
        halfHeight[i] = 0.5f * MathF.Min(scale.X, MathF.Min(scale.Y, scale.Z));
        if (!live[i])
        {
            live[i] = true;
            liveCount++;
        }
        pieces[i].SetActive(true);
    }

    void Free(int i)
    {
        if (!live[i])
            return;
        live[i] = false;
        liveCount--;
        pieces[i].SetActive(false);
    }

    protected internal override void Update()
    {
        if (liveCount == 0)
            return;
        float dt = Time.deltaTime;
        if (dt <= 0f)
            return;
        for (int i = 0; i < live.Length; i++)
        {
            if (!live[i])
                continue;
            age[i] += dt;
            if (age[i] >= lifetime)
            {
                Free(i);
                continue;
            }
            var t = pieces[i].transform;
            var v = velocity[i];
            v.Y -= gravity * dt;
            var p = t.position + v * dt;
            float rest = floorY[i] + halfHeight[i];
            if (p.Y < rest)
            {
                p.Y = rest;
                // Bounce, and lose speed along the floor; a slow piece settles.
                v.Y = v.Y < -1f ? -v.Y * bounce : 0f;
                v.X *= 0.6f;
                v.Z *= 0.6f;
                spinSpeed[i] *= 0.5f;
            }
            velocity[i] = v;
            var rot = t.rotation;
            if (spinSpeed[i] > 1f)
                rot = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(spinAxis[i], spinSpeed[i] * dt * MathX.Deg2Rad) * rot);
            t.SetPositionAndRotation(p, rot);
            float left = lifetime - age[i];
            if (left < fadeTime && fadeTime > 0f)
                t.localScale = fullScale[i] * (left / fadeTime);
        }
    }
}
