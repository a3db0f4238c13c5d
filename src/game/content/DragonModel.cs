using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Render;
using Ironstrike.Game.Combat;

namespace Ironstrike.Game.Content;

/// <summary>
/// The dragon's look, of primitives: a long scaled body with a pale belly, a neck of three pieces up
/// to a horned head with glowing eyes and a jaw, two wide wings (a bony arm with finger spars and a
/// membrane) that beat from the shoulders, four tucked legs with claws, and a tail of tapering
/// pieces to a spade. Forward is -Z. Fills the dragon's wings, neck, tail, mouth and crash fire.
/// </summary>
public static class DragonModel
{
    static readonly Color Scale = Color.Hex("#7A2A1E");
    static readonly Color ScaleDark = Color.Hex("#4E1A14");
    static readonly Color Belly = Color.Hex("#C8955A");
    static readonly Color Membrane = Color.Hex("#A2402C");
    static readonly Color Bone = Color.Hex("#E6D8BA");
    static readonly Color Eye = Color.Hex("#FFD23A");

    public static void Build(GameObject root, DragonEnemy dragon)
    {
        var body = root.CreateChild("Body");
        Part(body, "Chest", MeshShape.Sphere, new(0f, 0f, -0.6f), new(2.2f, 1.9f, 3.4f), Scale);
        Part(body, "Belly", MeshShape.Sphere, new(0f, -0.45f, -0.3f), new(1.7f, 1.2f, 3.6f), Belly);
        Part(body, "Hips", MeshShape.Sphere, new(0f, 0.05f, 1.4f), new(1.7f, 1.5f, 2.6f), Scale);
        for (int i = 0; i < 5; i++)
            Part(body, "Spine" + i, MeshShape.Cone, new(0f, 0.95f - i * 0.06f, -1.6f + i * 0.75f), new(0.22f, 0.5f, 0.4f), Bone);

        // The neck, rising forward, and the head at its end.
        var neck = body.CreateChild("Neck");
        neck.transform.localPosition = new Vector3(0f, 0.4f, -2.1f);
        Part(neck, "Neck0", MeshShape.Sphere, new(0f, 0.25f, -0.5f), new(1.1f, 1.1f, 1.5f), Scale, MathX.Euler(25f, 0f, 0f));
        Part(neck, "Neck1", MeshShape.Sphere, new(0f, 0.75f, -1.2f), new(0.9f, 0.9f, 1.4f), Scale, MathX.Euler(30f, 0f, 0f));
        Part(neck, "Neck2", MeshShape.Sphere, new(0f, 1.2f, -1.85f), new(0.75f, 0.75f, 1.2f), Scale, MathX.Euler(20f, 0f, 0f));
        var head = neck.CreateChild("Head");
        head.transform.localPosition = new Vector3(0f, 1.45f, -2.6f);
        Part(head, "Skull", MeshShape.Box, new(0f, 0.1f, 0f), new(0.8f, 0.6f, 0.9f), Scale);
        Part(head, "Snout", MeshShape.Box, new(0f, 0f, -0.75f), new(0.55f, 0.38f, 0.8f), Scale);
        Part(head, "Jaw", MeshShape.Box, new(0f, -0.3f, -0.55f), new(0.5f, 0.16f, 0.95f), ScaleDark, MathX.Euler(8f, 0f, 0f));
        Part(head, "Brow", MeshShape.Box, new(0f, 0.42f, -0.2f), new(0.85f, 0.12f, 0.35f), ScaleDark);
        Glow(head, "EyeL", new(-0.34f, 0.25f, -0.3f), new(0.12f, 0.1f, 0.16f), Eye);
        Glow(head, "EyeR", new(0.34f, 0.25f, -0.3f), new(0.12f, 0.1f, 0.16f), Eye);
        Part(head, "HornL", MeshShape.Cone, new(-0.25f, 0.55f, 0.45f), new(0.14f, 0.8f, 0.14f), Bone, MathX.Euler(-60f, 0f, -15f));
        Part(head, "HornR", MeshShape.Cone, new(0.25f, 0.55f, 0.45f), new(0.14f, 0.8f, 0.14f), Bone, MathX.Euler(-60f, 0f, 15f));
        Part(head, "Fangs", MeshShape.Box, new(0f, -0.2f, -1.05f), new(0.4f, 0.1f, 0.06f), Bone);
        var mouth = head.CreateChild("Mouth");
        mouth.transform.localPosition = new Vector3(0f, -0.1f, -1.3f);
        dragon.mouth = mouth.transform;
        dragon.neck = neck.transform;

        Wing(body, "LeftWing", -1f, dragon);
        Wing(body, "RightWing", 1f, dragon);

        // Legs tucked under in flight.
        foreach (var (x, z) in new[] { (-0.7f, -1.1f), (0.7f, -1.1f), (-0.65f, 1.5f), (0.65f, 1.5f) })
        {
            Part(body, "Leg", MeshShape.Box, new(x, -0.85f, z + 0.25f), new(0.32f, 0.7f, 0.36f), ScaleDark, MathX.Euler(-50f, 0f, 0f));
            Part(body, "Claw", MeshShape.Cone, new(x, -1.15f, z + 0.7f), new(0.2f, 0.35f, 0.2f), Bone, MathX.Euler(-110f, 0f, 0f));
        }

        // The tail: pieces that each hang from the one before, so their sway adds up to a whip.
        var parent = body;
        float size = 1.1f;
        var start = new Vector3(0f, 0.05f, 2.6f);
        for (int i = 0; i < 5; i++)
        {
            var seg = parent.CreateChild("Tail" + i);
            seg.transform.localPosition = i == 0 ? start : new Vector3(0f, 0f, 1.05f);
            Part(seg, "Piece", MeshShape.Sphere, new(0f, 0f, 0.5f), new(size, size * 0.85f, 1.5f), i % 2 == 0 ? Scale : ScaleDark);
            dragon.tail.Add(seg.transform);
            parent = seg;
            size *= 0.78f;
        }
        Part(parent, "Spade", MeshShape.Box, new(0f, 0f, 1.3f), new(0.9f, 0.08f, 0.7f), Bone, MathX.Euler(0f, 45f, 0f));

        var fire = root.CreateChild("Fire");
        var burn = fire.AddComponent<WreckFire>();
        burn.smokeSize = 3f;
        foreach (var (pos, h) in new[] { (new Vector3(0f, 0.8f, -0.5f), 2.6f), (new Vector3(-1.5f, 0.4f, 0.5f), 1.8f), (new Vector3(1.2f, 0.5f, 1.6f), 1.6f) })
        {
            var flame = fire.CreateChild("Flame");
            flame.transform.localPosition = pos;
            Glow(flame, "Outer", new Vector3(0f, h * 0.5f, 0f), new Vector3(h * 0.55f, h, h * 0.55f), Color.Hex("#FF6A1A"), MeshShape.Cone);
            Glow(flame, "Inner", new Vector3(0f, h * 0.35f, 0f), new Vector3(h * 0.3f, h * 0.7f, h * 0.3f), Color.Hex("#FFD24A"), MeshShape.Cone);
            burn.flames.Add(flame.transform);
        }
        fire.SetActive(false);
        dragon.fire = fire;
    }

    /// <summary>A wing from the shoulder out to <paramref name="side"/> (-1 left, 1 right), beating about its root.</summary>
    static void Wing(GameObject body, string name, float side, DragonEnemy dragon)
    {
        var wing = body.CreateChild(name);
        wing.transform.localPosition = new Vector3(side * 0.9f, 0.6f, -1.0f);
        Part(wing, "Arm", MeshShape.Box, new(side * 2.1f, 0.1f, -0.1f), new(4.2f, 0.22f, 0.26f), ScaleDark, MathX.Euler(0f, side * 8f, 0f));
        // The membrane lets some sky through, so from below it glows a little rather than showing black.
        Lit(Part(wing, "Membrane", MeshShape.Box, new(side * 2.6f, 0f, 1.4f), new(5.0f, 0.06f, 2.8f), Membrane));
        Lit(Part(wing, "MembraneTip", MeshShape.Box, new(side * 4.6f, 0f, 1.0f), new(1.8f, 0.05f, 1.8f), Membrane, MathX.Euler(0f, side * 35f, 0f)));
        for (int f = 0; f < 3; f++)
            Part(wing, "Finger" + f, MeshShape.Box, new(side * (1.6f + f * 1.4f), 0.05f, 1.3f), new(0.1f, 0.1f, 2.8f - f * 0.4f), ScaleDark,
                MathX.Euler(0f, side * (-18f + f * 14f), 0f));
        Part(wing, "Thumb", MeshShape.Cone, new(side * 4.2f, 0.15f, -0.35f), new(0.14f, 0.45f, 0.14f), Bone, MathX.Euler(90f, 0f, 0f));
        if (side < 0f)
            dragon.leftWing = wing.transform;
        else
            dragon.rightWing = wing.transform;
    }

    static void Lit(GameObject go)
    {
        var m = go.GetComponent<MeshRenderer>()!.material;
        m.emissive = new Color(m.color.r * 0.45f, m.color.g * 0.45f, m.color.b * 0.45f);
    }

    static GameObject Part(GameObject parent, string name, MeshShape shape, Vector3 pos, Vector3 size, Color color, Quaternion? rotation = null)
        => ModelPart.Add(parent, name, shape, pos, size, color, rotation);

    static void Glow(GameObject parent, string name, Vector3 pos, Vector3 size, Color color, MeshShape shape = MeshShape.Box)
    {
        var go = Part(parent, name, shape, pos, size, color);
        var r = go.GetComponent<MeshRenderer>()!;
        r.material.unlit = true;
        r.material.emissive = color;
        r.castShadow = false;
    }
}
