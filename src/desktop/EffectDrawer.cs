using System.Numerics;
using System.Runtime.CompilerServices;
using Ironstrike.Engine;
using Ironstrike.Engine.Render;
using EColor = Ironstrike.Engine.Render.Color;

namespace Ironstrike.Desktop;

/// <summary>
/// Turns effects into a few blended, unlit pieces: flashes and fireballs as spheres, tracers as
/// streaks of a bright core in a coloured glow, bursts as small particles on ballistic paths. Each
/// effect's particles follow directions hashed from the effect itself, so a burst looks the same
/// every frame of its life without any per-particle state.
/// </summary>
public static class EffectDrawer
{
    static readonly Vector3 Gravity = new(0f, -9.8f, 0f);

    public static void Gather(RegisteredList<Effect> effects, double time, Vector3 eye, float viewSpan, SceneRenderer into)
    {
        for (int i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            if (!e.isActiveAndEnabled)
                continue;
            float age = Math.Max(0f, (float)(time - e.startTime));
            float p = e.lifetime <= 0f ? 1f : MathX.Clamp01(age / e.lifetime);
            Draw(e, age, p, eye, viewSpan, into);
        }
    }

    static void Draw(Effect e, float age, float p, Vector3 eye, float viewSpan, SceneRenderer into)
    {
        var t = e.transform;
        var pos = t.position;
        var forward = MathX.SafeNormalize(t.forward);
        if (forward == Vector3.Zero)
            forward = Vector3.UnitY;
        float s = Math.Max(0.01f, e.size);
        uint seed = (uint)RuntimeHelpers.GetHashCode(e);
        switch (e.kind)
        {
            case EffectKind.MuzzleFlash:
            {
                float k = 1f - p;
                // A flash on the weapon in hand is drawn with the weapon, in front of its barrel: a white-hot
                // core in a wide glow, a tongue of fire along the shot and four short blades round it, turned
                // anew each shot so a burst flickers instead of repeating one star.
                bool held = OnCamera(t);
                var hot = EColor.Lerp(e.color, EColor.White, 0.65f);
                into.AddEffectPiece(MeshShape.Sphere, Scaled(pos + forward * 0.03f * s, 0.13f * s * (0.7f + 0.5f * k)), e.color, 0.25f * k, held);
                into.AddEffectPiece(MeshShape.Sphere, Scaled(pos + forward * 0.03f * s, 0.085f * s * (0.6f + 0.6f * k)), hot, k, held);
                var along = MathX.LookRotation(forward, Vector3.UnitY);
                var rot = along * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
                into.AddEffectPiece(MeshShape.Cone, Matrix4x4.CreateScale(0.075f * s, 0.28f * s * (0.6f + 0.4f * k), 0.075f * s) * Matrix4x4.CreateFromQuaternion(rot)
                    * Matrix4x4.CreateTranslation(pos + forward * 0.14f * s), e.color, 0.85f * k, held);
                uint shot = seed ^ (uint)(e.startTime * 977.0);
                float turn = Hash(shot, 0, 5) * MathF.PI * 0.5f;
                var right = Vector3.Transform(Vector3.UnitX, along);
                var up = Vector3.Transform(Vector3.UnitY, along);
                for (int i = 0; i < 4; i++)
                {
                    float a = turn + i * MathF.PI * 0.5f;
                    var side = right * MathF.Cos(a) + up * MathF.Sin(a);
                    var d = Vector3.Normalize(forward * 0.7f + side);
                    float len = 0.13f * s * (0.7f + 0.6f * Hash(shot, i, 6)) * (0.6f + 0.4f * k);
                    // A flattened cone from the core outward: a spike that thins to its tip.
                    var spike = MathX.LookRotation(d, forward) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
                    var blade = Matrix4x4.CreateScale(0.03f * s, len, 0.01f * s) * Matrix4x4.CreateFromQuaternion(spike)
                        * Matrix4x4.CreateTranslation(pos + forward * 0.03f * s + d * len * 0.5f);
                    into.AddEffectPiece(MeshShape.Cone, blade, hot, 0.75f * k, held);
                }
                break;
            }
            case EffectKind.Tracer:
            {
                if (!TracerStreak.Segment(e.start, e.end, p, out var a, out var b))
                    break;
                // Two halves, each as wide as its distance asks, each a bright core in a coloured glow; a
                // shot flying past the head is cut round the eye, where it would be a beam across the view.
                float alpha = TracerStreak.Alpha(p);
                var core = TracerStreak.Core(e.color);
                var rot = Matrix4x4.CreateFromQuaternion(MathX.LookRotation(b - a, Vector3.UnitY));
                int parts = TracerStreak.AwayFromEye(a, b, eye, TracerStreak.EyeGap, out var first, out var second);
                if (parts > 0)
                    Halves(into, first.from, first.to, rot, eye, viewSpan, s, core, e.color, alpha);
                if (parts > 1)
                    Halves(into, second.from, second.to, rot, eye, viewSpan, s, core, e.color, alpha);
                break;
            }
            case EffectKind.Casing:
            {
                // Out along the throw, falling and tumbling; drawn with the gun when it came from the one in hand.
                bool held = OnCamera(t);
                var at = pos + forward * (1.4f * age) + 0.5f * age * age * Gravity;
                var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, age * 30f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f + age * 17f);
                into.AddEffectPiece(MeshShape.Cylinder, Matrix4x4.CreateScale(0.011f * s, 0.03f * s, 0.011f * s) * Matrix4x4.CreateFromQuaternion(spin)
                    * Matrix4x4.CreateTranslation(at), e.color, 1f - p * p, held);
                break;
            }
            case EffectKind.Sparks:
                Burst(into, pos, forward, seed, age, p, 10, 0.6f, 5f * s, 0.05f * s, e.color, MeshShape.Box, 0.5f);
                break;
            case EffectKind.Blood:
                Burst(into, pos, forward, seed, age, p, 12, 0.8f, 2.6f * s, 0.07f * s, e.color, MeshShape.Sphere, 1f);
                break;
            case EffectKind.Oil:
                Burst(into, pos, forward, seed, age, p, 12, 0.8f, 2f * s, 0.08f * s, e.color, MeshShape.Sphere, 1f);
                break;
            case EffectKind.CoinBurst:
                Burst(into, pos, Vector3.UnitY, seed, age, p, 9, 0.7f, 4f * s, 0.16f * s, e.color, MeshShape.Cylinder, 1f);
                break;
            case EffectKind.Explosion:
            {
                float k = 1f - p;
                var fire = EColor.Lerp(e.color, new EColor(0.35f, 0.1f, 0.02f), p);
                into.AddEffectPiece(MeshShape.Sphere, Scaled(pos, s * (0.6f + 2.4f * MathF.Sqrt(p))), fire, 0.9f * k);
                into.AddEffectPiece(MeshShape.Sphere, Scaled(pos + new Vector3(0, s * p, 0), s * (0.4f + 1.6f * p)), new EColor(1f, 0.9f, 0.5f), 0.7f * k * k);
                Burst(into, pos, Vector3.UnitY, seed, age, p, 14, 1f, 9f * s, 0.12f * s, e.color, MeshShape.Box, 1f);
                Smoke(into, pos, seed, age, p, s * 1.5f, new EColor(0.25f, 0.23f, 0.22f));
                break;
            }
            case EffectKind.Smoke:
                Smoke(into, pos, seed, age, p, s, e.color);
                break;
        }
    }

    // A stretch in pieces, each as wide as its own distance asks: the near end in short ones (each twice the
    // one before), so a stretch that runs from near the eye into the distance does not flare at its near end.
    static void Halves(SceneRenderer into, Vector3 a, Vector3 b, in Matrix4x4 rot, Vector3 eye, float viewSpan, float least, EColor core, EColor glow, float alpha)
    {
        if ((b - a).LengthSquared() < 1e-4f)
            return;
        if (Vector3.DistanceSquared(a, eye) > Vector3.DistanceSquared(b, eye))
            (a, b) = (b, a);
        float near = Math.Max(0.1f, Vector3.Distance(a, eye)), far = Vector3.Distance(b, eye);
        int pieces = Math.Clamp((int)MathF.Ceiling(MathF.Log2(Math.Max(1f, far / near))), 2, 6);
        float whole = (1 << pieces) - 1, done = 0f;
        var from = a;
        for (int i = 0; i < pieces; i++)
        {
            done += (1 << i) / whole;
            var to = i == pieces - 1 ? b : Vector3.Lerp(a, b, done);
            Streak(into, from, to, rot, eye, viewSpan, least, core, glow, alpha);
            from = to;
        }
    }

    static void Streak(SceneRenderer into, Vector3 a, Vector3 b, in Matrix4x4 rot, Vector3 eye, float viewSpan, float least, EColor core, EColor glow, float alpha)
    {
        var at = (a + b) * 0.5f;
        float len = Math.Max(0.01f, (b - a).Length());
        float w = TracerStreak.CoreWidth(least, Vector3.Distance(at, eye), viewSpan);
        var place = rot * Matrix4x4.CreateTranslation(at);
        into.AddEffectPiece(MeshShape.Box, Matrix4x4.CreateScale(w, w, len) * place, core, 0.95f * alpha);
        float g = w * TracerStreak.GlowScale;
        into.AddEffectPiece(MeshShape.Box, Matrix4x4.CreateScale(g, g, len + g) * place, glow, 0.4f * alpha);
    }

    static bool OnCamera(Transform t)
    {
        for (var p = t.parent; p is not null; p = p.parent)
            if (p.gameObject.GetComponent<Camera>() is not null)
                return true;
        return false;
    }

    static Matrix4x4 Scaled(Vector3 pos, float diameter) => Matrix4x4.CreateScale(diameter) * Matrix4x4.CreateTranslation(pos);

    static void Burst(SceneRenderer into, Vector3 origin, Vector3 dir, uint seed, float age, float p, int count, float spread,
        float speed, float size, EColor color, MeshShape shape, float gravityScale)
    {
        float fade = 1f - p * p;
        for (int i = 0; i < count; i++)
        {
            var r = new Vector3(Hash(seed, i, 0), Hash(seed, i, 1), Hash(seed, i, 2)) * 2f - Vector3.One;
            var d = MathX.SafeNormalize(dir + r * spread);
            float v = speed * (0.5f + 0.5f * Hash(seed, i, 3));
            var at = origin + d * v * age + 0.5f * gravityScale * age * age * Gravity;
            float sz = size * (0.6f + 0.8f * Hash(seed, i, 4)) * (1f - 0.5f * p);
            var spin = Quaternion.CreateFromYawPitchRoll(age * 7f + i, age * 5f, 0f);
            into.AddEffectPiece(shape, Matrix4x4.CreateScale(sz, shape == MeshShape.Cylinder ? sz * 0.2f : sz, sz)
                * Matrix4x4.CreateFromQuaternion(spin) * Matrix4x4.CreateTranslation(at), color, fade);
        }
    }

    static void Smoke(SceneRenderer into, Vector3 origin, uint seed, float age, float p, float size, EColor color)
    {
        for (int i = 0; i < 5; i++)
        {
            var drift = new Vector3(Hash(seed, i, 5) - 0.5f, 1f, Hash(seed, i, 6) - 0.5f);
            var at = origin + drift * (age * (0.6f + 0.3f * i)) * size;
            float d = size * (0.5f + 1.2f * p) * (0.7f + 0.3f * Hash(seed, i, 7));
            into.AddEffectPiece(MeshShape.Sphere, Scaled(at, d), color, 0.45f * (1f - p));
        }
    }

    /// <summary>A stable pseudo-random number in 0..1 for particle <paramref name="i"/> of an effect.</summary>
    static float Hash(uint seed, int i, int channel)
    {
        uint h = seed * 747796405u + (uint)i * 2891336453u + (uint)channel * 1181783497u;
        h = ((h >> (int)((h >> 28) + 4)) ^ h) * 277803737u;
        h = (h >> 22) ^ h;
        return (h & 0xFFFFFF) / 16777215f;
    }
}
