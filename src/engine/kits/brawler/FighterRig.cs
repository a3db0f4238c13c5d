using System.Numerics;
using Ironstrike.Engine.Render;

namespace Ironstrike.Engine.Kits.Brawler;

/// <summary>
/// The figure of a fighter and its poses: a guard stance, walking and running, each strike's wind-up,
/// snap and return, the block with both arms up, the roll, the stagger of a hit, falling flat and
/// getting up. It turns the limb pivots of the figure and flashes its parts when a blow lands, so
/// the same poses show headless and in the window.
/// </summary>
public sealed class FighterRig : Component
{
    readonly List<MeshRenderer> parts = new();
    Color[] baseGlow = [];
    float flashLeft;
    Color flashColor = Color.White;
    float walkPhase;
    float lean;

    /// <summary>The hips pivot everything above the feet turns about (falls, rolls, leans).</summary>
    public Transform? body;

    public Transform? torso;
    public Transform? head;
    public Transform? armL;
    public Transform? armR;
    public Transform? legL;
    public Transform? legR;

    /// <summary>Height of the hips pivot above the feet, in the figure's own units.</summary>
    public float hipHeight = 0.92f;

    /// <summary>Seconds a hit flash lasts.</summary>
    public float flashTime = 0.09f;

    /// <summary>How opaque the figure is drawn (the camera fades fighters that stand in its way).</summary>
    public float opacity { get; private set; } = 1f;

    /// <summary>Draws the figure at <paramref name="alpha"/> opacity (1 solid).</summary>
    public void SetOpacity(float alpha)
    {
        alpha = MathX.Clamp01(alpha);
        if (MathF.Abs(alpha - opacity) < 0.01f)
            return;
        opacity = alpha;
        for (int i = 0; i < parts.Count; i++)
            parts[i].material.alpha = alpha;
    }

    /// <summary>True while a hit flash shows.</summary>
    public bool IsFlashing => flashLeft > 0f;

    protected internal override void Awake()
    {
        gameObject.GetComponentsInChildren(parts, includeInactive: true);
        baseGlow = new Color[parts.Count];
        for (int i = 0; i < parts.Count; i++)
            baseGlow[i] = parts[i].material.emissive;
    }

    /// <summary>Lights every part of the figure for a moment.</summary>
    public void Flash(Color color)
    {
        flashColor = color;
        flashLeft = flashTime;
        SetGlow(1f);
    }

    /// <summary>Poses the figure for this frame; <paramref name="dt"/> 0 holds it (hit-stop, pause).</summary>
    public void Animate(Fighter f, float dt, float speed)
    {
        if (flashLeft > 0f && dt > 0f)
        {
            flashLeft -= dt;
            SetGlow(flashLeft > 0f ? flashLeft / flashTime : 0f);
        }
        if (dt <= 0f)
            return;
        float t = f.stateTime;
        // Guard: fists up in front of the chin.
        float aL = 70f, aR = 62f, inL = 18f, inR = -18f, lL = 0f, lR = 0f;
        float pitch = 0f, roll = 0f, height = hipHeight, twist = 0f;
        if (speed > 0.2f)
        {
            walkPhase += dt * (3.2f + speed * 1.6f);
            float s = MathF.Sin(walkPhase);
            float swing = MathX.Clamp(speed * 8f, 10f, 42f);
            lL = s * swing;
            lR = -s * swing;
            aL += -s * swing * 0.3f;
            aR += s * swing * 0.3f;
            pitch -= MathX.Clamp(speed * 1.6f, 0f, 9f);
            height += 0.03f * MathF.Abs(MathF.Cos(walkPhase));
        }
        else
        {
            walkPhase = 0f;
            height -= 0.02f + 0.01f * MathF.Sin(t * 3f);
        }
        lean = MathX.Damp(lean, 0f, 10f, dt);
        switch (f.state)
        {
            case FighterState.Striking when f.currentStrike is { } s:
                StrikePose(s, f.strikeTime, ref aL, ref aR, ref lL, ref lR, ref twist, ref pitch);
                break;
            case FighterState.Blocking:
                aL = 150f;
                aR = 150f;
                inL = 34f;
                inR = -34f;
                pitch -= 6f;
                height -= 0.06f;
                break;
            case FighterState.Dodging:
            {
                float k = MathX.Clamp01(t / MathF.Max(0.05f, f.dodgeTime));
                pitch -= 360f * Ease(k);
                height = hipHeight * (1f - 0.5f * MathF.Sin(k * MathF.PI));
                aL = aR = 120f;
                lL = lR = 100f * MathF.Sin(k * MathF.PI);
                break;
            }
            case FighterState.Stunned:
            {
                float k = 1f - MathX.Clamp01(t / MathF.Max(0.05f, f.stunTime));
                pitch += 22f * k;
                roll += 8f * k * (f.hitFromLeft ? 1f : -1f);
                aL = 30f;
                aR = 40f;
                inL = 40f;
                inR = -40f;
                break;
            }
            case FighterState.Down:
            case FighterState.Dead:
            {
                float k = Ease(MathX.Clamp01(t / 0.35f));
                Flat(k, ref pitch, ref height, ref aL, ref aR, ref lL, ref lR);
                break;
            }
            case FighterState.GettingUp:
            {
                float k = 1f - Ease(MathX.Clamp01(t / MathF.Max(0.05f, f.getUpTime)));
                Flat(k, ref pitch, ref height, ref aL, ref aR, ref lL, ref lR);
                break;
            }
        }
        pitch += lean;
        if (body is not null)
        {
            body.localPosition = new Vector3(0f, height, 0f);
            body.localRotation = MathX.Euler(pitch, twist, roll);
        }
        Limb(armL, aL, inL);
        Limb(armR, aR, inR);
        Limb(legL, lL, 0f);
        Limb(legR, lR, 0f);
    }

    /// <summary>A stagger backwards, added to whatever pose follows and fading out.</summary>
    public void Recoil(float degrees) => lean = degrees;

    static void Flat(float k, ref float pitch, ref float height, ref float aL, ref float aR, ref float lL, ref float lR)
    {
        pitch = MathX.Lerp(pitch, 90f, k);
        height = MathX.Lerp(height, 0.22f, k);
        aL = MathX.Lerp(aL, 165f, k);
        aR = MathX.Lerp(aR, 150f, k);
        lL = MathX.Lerp(lL, 8f, k);
        lR = MathX.Lerp(lR, -6f, k);
    }

    static void StrikePose(Strike s, float time, ref float aL, ref float aR, ref float lL, ref float lR, ref float twist, ref float pitch)
    {
        // Pull back during the wind-up, snap out while it can land, come back to guard.
        float reachOut;
        if (time < s.windUp)
            reachOut = -0.35f * Ease(time / MathF.Max(0.01f, s.windUp));
        else if (time < s.windUp + s.active)
            reachOut = 1f;
        else
            reachOut = 1f - Ease(MathX.Clamp01((time - s.windUp - s.active) / MathF.Max(0.01f, s.recovery)));
        bool foot = s.limb is StrikeLimb.LeftFoot or StrikeLimb.RightFoot;
        bool left = s.limb is StrikeLimb.LeftHand or StrikeLimb.LeftFoot;
        float side = left ? 1f : -1f;
        if (foot)
        {
            float angle = reachOut >= 0f ? 95f * reachOut : 25f * reachOut;
            if (left)
                lL = angle;
            else
                lR = angle;
            pitch += -12f * MathF.Max(0f, reachOut);
            twist = side * 10f * reachOut;
        }
        else
        {
            float high = s.knockDown ? 150f : 92f;
            float angle = reachOut >= 0f ? MathX.Lerp(65f, high, reachOut) : 65f + 40f * reachOut;
            if (left)
                aL = angle;
            else
                aR = angle;
            twist = side * 24f * reachOut;
            pitch -= 8f * MathF.Max(0f, reachOut);
        }
    }

    static float Ease(float k) => 1f - (1f - k) * (1f - k);

    static void Limb(Transform? limb, float forward, float inward)
    {
        if (limb is not null)
            limb.localRotation = MathX.Euler(forward, 0f, inward);
    }

    void SetGlow(float k)
    {
        for (int i = 0; i < parts.Count; i++)
        {
            var m = parts[i].material;
            var b = baseGlow[i];
            m.emissive = k <= 0f ? b : new Color(MathX.Lerp(b.r, flashColor.r, k), MathX.Lerp(b.g, flashColor.g, k), MathX.Lerp(b.b, flashColor.b, k), 1f);
        }
    }
}
