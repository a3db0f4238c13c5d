using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Render;

namespace Ironstrike.Game.Mission;

/// <summary>
/// The cut-scene's camera: flies through <see cref="points"/> (smoothly, looking at the matching
/// <see cref="lookAts"/>) over <see cref="duration"/> seconds of game time from each activation, then
/// switches its camera off so the player's own view takes over.
/// </summary>
public sealed class CameraFlight : Behaviour
{
    public Vector3[] points = [];
    public Vector3[] lookAts = [];
    public float duration = 8f;

    Camera? cam;
    float elapsed;

    protected override void Awake() => cam = GetComponent<Camera>();

    protected override void OnEnable()
    {
        elapsed = 0f;
        if (cam is not null)
            cam.enabled = true;
        Place(0f);
    }

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        if (elapsed >= duration)
        {
            if (cam is not null && cam.enabled)
                cam.enabled = false;
            return;
        }
        Place(elapsed / MathF.Max(duration, 0.01f));
    }

    void Place(float t)
    {
        if (points.Length == 0)
            return;
        // Eased at both ends so the flight starts and settles gently.
        t = t * t * (3f - 2f * t);
        var at = Along(points, t);
        var look = lookAts.Length > 0 ? Along(lookAts, t) : at + Vector3.UnitZ * -10f;
        transform.position = at;
        transform.rotation = MathX.LookRotation(look - at, Vector3.UnitY);
    }

    static Vector3 Along(Vector3[] path, float t)
    {
        if (path.Length == 1)
            return path[0];
        float f = MathX.Clamp01(t) * (path.Length - 1);
        int i = Math.Min((int)f, path.Length - 2);
        float u = f - i;
        // Catmull-Rom through the points, the ends repeated.
        var p0 = path[Math.Max(i - 1, 0)];
        var p1 = path[i];
        var p2 = path[i + 1];
        var p3 = path[Math.Min(i + 2, path.Length - 1)];
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
