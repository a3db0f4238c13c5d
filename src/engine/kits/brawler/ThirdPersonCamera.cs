using System.Numerics;
using Ironstrike.Engine.Render;

namespace Ironstrike.Engine.Kits.Brawler;

/// <summary>
/// The camera over the fighter's shoulder: it orbits the fighter with the mouse while the cursor is
/// held by the game, keeps a look-at point at chest height, and pulls in when the level stands
/// between it and the fighter, so it never looks from inside a wall. Blows shake it a little.
/// </summary>
public sealed class ThirdPersonCamera : Behaviour
{
    readonly Vector3[] probes = new Vector3[5];
    float shake;
    float currentDistance;
    float lift;
    bool placed;
    Transform? riggedTarget;
    FighterRig? targetRig;

    public Transform? target;

    public float distance = 5f;

    /// <summary>Height of the look-at point above the fighter's feet.</summary>
    public float pivotHeight = 1.45f;

    /// <summary>Degrees about the vertical; 0 looks along -Z.</summary>
    public float yaw;

    /// <summary>Degrees looking down.</summary>
    public float pitch = 21f;

    public float minPitch = -10f;
    public float maxPitch = 55f;

    /// <summary>Degrees per pixel of mouse movement.</summary>
    public float lookSensitivity = 0.15f;

    /// <summary>Store key of the sensitivity setting (0..1 → 0.6x..2.3x); empty: use <see cref="lookSensitivity"/>.</summary>
    public string sensitivityKey = "";

    /// <summary>How far the camera keeps from walls.</summary>
    public float wallMargin = 0.3f;

    public float nearestDistance = 0.35f;

    /// <summary>Height above the feet of the point (about the hips) the camera keeps in sight besides the look-at point.</summary>
    public float bodyHeight = 0.8f;

    /// <summary>Degrees the camera climbs, at most, when a wall pulls it in: it looks down over the fighter instead of into its back.</summary>
    public float wallLift = 32f;

    /// <summary>Nearer than this to the look-at point the camera's own fighter is drawn faded.</summary>
    public float ownFadeDistance = 1.5f;

    public int collisionMask = BrawlerLayers.CameraMask;

    /// <summary>Mouse input turns the camera only while the cursor is held, unless this is set.</summary>
    public bool alwaysLook;

    /// <summary>Other fighters nearer the camera than this are drawn faded, so they never hide the fight.</summary>
    public float fadeRange = 1.8f;

    /// <summary>Shake strength now (world units).</summary>
    public float ShakeAmount => shake;

    public float CurrentDistance => currentDistance;

    protected internal override void OnEnable()
    {
        BrawlerWorld.Of(this).camera = this;
        if (!string.IsNullOrEmpty(sensitivityKey))
        {
            float setting = Store.GetFloat(sensitivityKey, 0f);
            if (float.IsFinite(setting))
                lookSensitivity = 0.15f * (0.6f + 1.7f * MathX.Clamp01(setting));
        }
    }

    protected internal override void OnDisable()
    {
        var w = BrawlerWorld.Of(this);
        if (ReferenceEquals(w.camera, this))
            w.camera = null;
    }

    /// <summary>Follows <paramref name="fighter"/>, placed straight behind it.</summary>
    public void Follow(Fighter fighter)
    {
        target = fighter.transform;
        yaw = fighter.yaw;
        placed = false;
        Place(0f);
    }

    /// <summary>Adds to the shake; it dies away quickly and never grows past a small amount.</summary>
    public void Shake(float amount) => shake = MathF.Min(shake + amount, 0.22f);

    protected internal override void LateUpdate() => Place(Time.deltaTime);

    void Place(float dt)
    {
        if (target is null || !target)
            return;
        var input = Input;
        if (dt > 0f && (input.cursorLocked || alwaysLook))
        {
            yaw -= input.look.X * lookSensitivity;
            pitch = MathX.Clamp(pitch - input.look.Y * lookSensitivity, minPitch, maxPitch);
        }
        if (yaw > 180f)
            yaw -= 360f;
        else if (yaw < -180f)
            yaw += 360f;
        var pivot = target.position + new Vector3(0f, pivotHeight, 0f);
        var rotation = MathX.Euler(-pitch, yaw, 0f);
        var back = Vector3.Transform(Vector3.UnitZ, rotation);
        float free = Clearance(pivot, back);
        // Backed against a wall, a camera at the usual height ends up in the fighter's neck; from
        // higher up the wall is usually lower than the line of sight, so it climbs while that helps.
        float wantLift = 0f;
        if (free < distance * 0.7f && wallLift > 0f)
        {
            float raise = MathF.Min(Math.Max(0f, maxPitch + 20f - pitch), wallLift * (1f - free / distance));
            var raisedBack = Vector3.Transform(Vector3.UnitZ, MathX.Euler(-(pitch + raise), yaw, 0f));
            if (Clearance(pivot, raisedBack) > free + 0.2f)
                wantLift = raise;
        }
        lift = placed && dt > 0f ? MathX.Damp(lift, wantLift, 6f, dt) : wantLift;
        if (lift > 0.05f)
        {
            rotation = MathX.Euler(-(pitch + lift), yaw, 0f);
            back = Vector3.Transform(Vector3.UnitZ, rotation);
            free = Clearance(pivot, back);
        }
        if (!placed || free < currentDistance)
            currentDistance = free;
        else
            currentDistance = MathX.Damp(currentDistance, free, 5f, dt);
        placed = true;
        var pos = pivot + back * currentDistance;
        if (shake > 0.001f && dt > 0f)
        {
            var r = Random;
            pos += new Vector3(r.Range(-1f, 1f), r.Range(-1f, 1f), r.Range(-1f, 1f)) * shake;
            shake = MathX.Damp(shake, 0f, 14f, dt);
        }
        transform.SetPositionAndRotation(pos, rotation);
        FadeCloseFighters(pos);
        FadeOwnFighter();
    }

    /// <summary>Degrees the camera has climbed above <see cref="pitch"/> to see past a wall.</summary>
    public float Lift => lift;

    void FadeOwnFighter()
    {
        if (!ReferenceEquals(riggedTarget, target))
        {
            riggedTarget = target;
            targetRig = target!.GetComponent<FighterRig>();
        }
        if (targetRig is not null && targetRig)
            targetRig.SetOpacity(currentDistance < ownFadeDistance ? 0.35f : 1f);
    }

    /// <summary>Fades the fighters that stand between the camera and its fighter, or right in front of the lens.</summary>
    void FadeCloseFighters(Vector3 eye)
    {
        var list = BrawlerWorld.Of(this).fighters;
        var look = target!.position + new Vector3(0f, 1f, 0f) - eye;
        float length = look.Length();
        var along = length > 1e-3f ? look / length : Vector3.UnitZ;
        for (int i = 0; i < list.Count; i++)
        {
            var f = list[i];
            if (f.rig is null || ReferenceEquals(f.transform, target))
                continue;
            var chest = f.position + new Vector3(0f, 1f, 0f) - eye;
            float t = Vector3.Dot(chest, along);
            float off = (chest - along * t).Length();
            bool inTheWay = t > 0f && t < length - 0.4f && off < 0.75f;
            f.rig.SetOpacity(inTheWay || chest.Length() < fadeRange ? 0.3f : 1f);
        }
    }

    /// <summary>How far back the camera can sit: the nearest wall along the view line and four lines beside it, less the margin.</summary>
    float Clearance(Vector3 pivot, Vector3 back)
    {
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, back) + new Vector3(1e-5f, 0f, 0f));
        var up = Vector3.Cross(back, right);
        float m = wallMargin;
        probes[0] = Vector3.Zero;
        probes[1] = right * m;
        probes[2] = -right * m;
        probes[3] = up * m;
        probes[4] = -up * m;
        float best = distance;
        for (int i = 0; i < probes.Length; i++)
        {
            if (Physics.Raycast(pivot + probes[i], back, out var hit, distance + m, collisionMask))
                best = MathF.Min(best, hit.distance - m);
        }
        // The body must be in sight as well as the look-at point: a railing lower than the look-at
        // point, just behind the fighter, lets the camera past it and then hides the legs and the blows.
        var body = pivot - new Vector3(0f, pivotHeight - bodyHeight, 0f);
        var toEye = pivot + back * distance - body;
        float length = toEye.Length();
        if (length > 1e-3f && Physics.Raycast(body, toEye / length, out var low, length, collisionMask))
            best = MathF.Min(best, distance * (low.distance / length) - m);
        return MathF.Max(best, MathF.Min(nearestDistance, distance));
    }
}
