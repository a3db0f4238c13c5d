using System.Globalization;
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Physics;

namespace Ironstrike.Bench;

/// <summary>
/// Physics with events: shuttles running through trigger gates (entries and exits every second or
/// so) and balls kicked about on a floor (collisions), beside the frame benchmark's collider field.
/// </summary>
internal static class ContactField
{
    public static void Add(Scene scene, int gates, int balls)
    {
        var floor = scene.Create("Floor");
        floor.transform.position = new Vector3(40f, -0.5f, -20f);
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 20f);
        for (int i = 0; i < gates; i++)
        {
            var lane = new Vector3(25f + i * 1.5f, 1f, -12f);
            var gate = scene.Create("Gate" + i.ToString(CultureInfo.InvariantCulture));
            gate.transform.position = lane;
            var box = gate.AddComponent<BoxCollider>();
            box.size = new Vector3(1f, 2f, 1f);
            box.isTrigger = true;
            gate.AddComponent<GateCounter>();

            var shuttle = scene.Create("Shuttle" + i.ToString(CultureInfo.InvariantCulture));
            shuttle.transform.position = lane + new Vector3(0f, 0f, -3f);
            shuttle.AddComponent<SphereCollider>().radius = 0.3f;
            var run = shuttle.AddComponent<Shuttle>();
            run.phase = i * 0.4f;
        }
        for (int i = 0; i < balls; i++)
        {
            var ball = scene.Create("Ball" + i.ToString(CultureInfo.InvariantCulture));
            ball.transform.position = new Vector3(30f + i % 10 * 2f, 1f + i / 10, -25f);
            ball.AddComponent<SphereCollider>().radius = 0.4f;
            var body = ball.AddComponent<Rigidbody>();
            body.bounciness = 0.5f;
            ball.AddComponent<Kicker>().phase = i * 0.13f;
        }
    }
}

/// <summary>Runs its object back and forth along Z through a gate.</summary>
internal sealed class Shuttle : Behaviour
{
    public float phase;
    float home = float.NaN;

    protected override void Update()
    {
        var p = transform.position;
        if (float.IsNaN(home))
            home = p.Z + 3f;
        p.Z = home + MathF.Sin((float)Time.time * 3f + phase) * 3f;
        transform.position = p;
    }
}

/// <summary>Counts what passes through its trigger.</summary>
internal sealed class GateCounter : Behaviour
{
    public static long entries;
    public static long exits;

    protected override void OnTriggerEnter(Collider other) => entries++;

    protected override void OnTriggerExit(Collider other) => exits++;
}

/// <summary>Kicks its ball up now and then so that it keeps bouncing, and counts the bounces.</summary>
internal sealed class Kicker : Behaviour
{
    public static long bounces;
    public float phase;
    Rigidbody? body;

    protected override void Start()
    {
        body = GetComponent<Rigidbody>();
        InvokeRepeating(nameof(Kick), 0.5f + phase, 1.5f);
    }

    void Kick() => body?.AddForce(new Vector3(0f, 6f, 0f), ForceMode.VelocityChange);

    protected override void OnCollisionEnter(Collision collision) => bounces++;
}
