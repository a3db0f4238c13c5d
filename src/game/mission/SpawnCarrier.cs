using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Physics;

namespace Ironstrike.Game.Mission;

/// <summary>
/// An invisible "Enemy"-tagged marker that walks a route again and again; each time it passes
/// through the trigger spawner's volume the spawner may create an enemy where it stands. The
/// route's first point is where it starts every lap.
/// </summary>
public sealed class SpawnCarrier : Behaviour
{
    /// <summary>Route points in world space.</summary>
    public Vector3[] route = [];

    /// <summary>Units per second.</summary>
    public float speed = 3f;

    /// <summary>Seconds of game time before the first lap, and between laps.</summary>
    public float startDelay = 1f;
    public float lapPause = 4f;

    int next;
    float waiting;

    protected override void Start()
    {
        waiting = startDelay;
        if (route.Length > 0)
            transform.position = route[0];
        next = 1;
    }

    protected override void Update()
    {
        if (route.Length < 2)
            return;
        if (waiting > 0f)
        {
            waiting -= Time.deltaTime;
            return;
        }
        var target = route[next];
        var pos = transform.position;
        var step = speed * Time.deltaTime;
        var to = target - pos;
        float dist = to.Length();
        if (dist <= step)
        {
            transform.position = target;
            next++;
            if (next >= route.Length)
            {
                // Back to the start, out of every volume, so the next lap is a fresh entry.
                transform.position = route[0];
                next = 1;
                waiting = lapPause;
            }
            return;
        }
        transform.position = pos + to / dist * step;
    }

    /// <summary>Makes <paramref name="go"/> a carrier: a small trigger sphere the shots and movers ignore.</summary>
    public static SpawnCarrier On(GameObject go, Vector3[] route, float speed, float startDelay, float lapPause)
    {
        go.tag = "Enemy";
        go.layer = Engine.Kits.Fps.FpsLayers.Pickup;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.3f;
        var c = go.AddComponent<SpawnCarrier>();
        c.route = route;
        c.speed = speed;
        c.startDelay = startDelay;
        c.lapPause = lapPause;
        return c;
    }
}
