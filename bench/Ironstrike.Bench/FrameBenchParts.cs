using System.Collections;
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Physics;

namespace Ironstrike.Bench;

/// <summary>A typical busy object: moves every frame, pulses on a timed routine, ticks on a repeating call.</summary>
internal sealed class BusyUnit : Behaviour
{
    // One cached wait for every unit: waits hold no progress of their own.
    static readonly WaitSeconds Beat = new(0.25f);

    public Vector3 velocity;
    public int beats;
    public int ticks;

    protected override void Start()
    {
        StartRoutine(Pulse());
        InvokeRepeating(nameof(Tick), 0.1f, 0.1f);
    }

    protected override void Update()
    {
        var p = transform.position + velocity * Time.deltaTime;
        if (MathF.Abs(p.X) > 30f)
            velocity.X = -velocity.X;
        if (MathF.Abs(p.Z) > 30f)
            velocity.Z = -velocity.Z;
        transform.position = p;
    }

    IEnumerator Pulse()
    {
        while (true)
        {
            yield return Beat;
            beats++;
        }
    }

    void Tick() => ticks++;
}

/// <summary>Casts rays across the collider field and drops spheres onto it every frame, as weapons and AI do.</summary>
internal sealed class Prober : Behaviour
{
    readonly List<Collider> found = new();

    public int rays = 200;
    public int overlaps = 200;
    public int columns = 20;
    public float spacing = 4f;
    public long rayHits;
    public long overlapFound;
    int frame;

    protected override void Update()
    {
        var physics = Physics;
        int rows = Math.Max(1, (columns == 0 ? 1 : 200 / columns));
        float sweep = (frame++ % 60) / 60f;
        for (int i = 0; i < rays; i++)
        {
            // Rays along +X through each row of the field, at heights that sweep over a second.
            float z = (i % rows) * spacing;
            var origin = new Vector3(-spacing, 0.2f + sweep + (i & 1) * 0.5f, z + (i % 3 - 1) * 0.3f);
            if (physics.Raycast(origin, Vector3.UnitX, out var hit, columns * spacing + 2f * spacing))
                rayHits++;
        }
        for (int i = 0; i < overlaps; i++)
        {
            var center = new Vector3((i % columns) * spacing + sweep, 0.5f, (i / columns % rows) * spacing);
            overlapFound += physics.OverlapSphere(center, 1.5f, found);
        }
    }
}
