/*
 * Defines the zombie kinds three ways, each through a switch on ZombieKind: Profile gives the
 * fighting numbers and base colours, Build makes the figure in the world, and Portrait paints its
 * picture. Build and Portrait both start from Profile, so a colour or number changed there reaches
 * both. Build hands the profile to the kit first, then hangs extra shapes on the kit's body
 * through Part and wires the special behaviour of the spitter and exploder. Adding a kind means
 * touching the enum, Count and all three switches, as none of them reports a missing case.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Combat;

namespace Ironstrike.Game.Content;

/// <summary>
/// How each survival kind looks and fights, so a player tells them apart at a glance: the walker's
/// green skin and blue shirt, the runner's lean frame and red tracksuit (twice as fast), the brute's
/// bulk and burning eyes, the spitter's purple skin and glowing acid sacs (it spits from afar), the
/// exploder's swollen belly of orange boils (it bursts when it dies), the riot zombie's helmet and
/// armoured vest (shoot the head), the burner's charred skin with glowing cracks, the hazmat suit
/// and gas mask, the giant (half again as tall), the screamer's white face and black eyes (the
/// fastest), and the shambler's old coat and hat. Each kind has its picture for the announcement.
/// </summary>
public static class ZombieKinds
{
    /// <summary>
    /// Kept by hand in step with ZombieKind, whose values run from 0 to 10 without gaps, so any
    /// value from 0 to Count - 1 casts to a named kind.
    /// </summary>
    public static readonly int Count = 11;

    /// <summary>The kit's numbers for a kind; survival keeps the template's hit points.</summary>
    public static EnemyProfile Profile(ZombieKind kind)
    {
        // Shared starting values, made anew on each call, so a caller may change its profile
        // without affecting others. The cases below override only what differs; a field set in
        // neither place keeps EnemyProfile's own default, as the walker's scale and speed
        // multiplier do.
        var p = new EnemyProfile
        {
            name = kind.ToString(), templateIndex = (int)kind, melee = true, attackInterval = 1.1f, walkSpeed = 1.1f, runSpeed = 3.2f,
            sightRange = 60f, fireSound = SoundBank.ZombieGroan1, deathSound = SoundBank.ZombieDeath,
            huntSounds = [SoundBank.ZombieGroan1, SoundBank.ZombieGroan2],
        };
        switch (kind)
        {
            case ZombieKind.Walker:
                p.hitPoints = 100f; p.damage = 8f;
                p.skin = Color.Hex("#86A86A"); p.shirt = Color.Hex("#4E6A82"); p.pants = Color.Hex("#3A3A2E");
                break;
            case ZombieKind.Runner:
                // Weaker blows but more of them: 6 damage every 0.8 comes to 7.5 per unit of time,
                // close to the walker's 8 every 1.1, or about 7.3.
                p.hitPoints = 70f; p.damage = 6f; p.speedMultiplier = 2.1f; p.scale = 0.92f; p.attackInterval = 0.8f;
                p.skin = Color.Hex("#C8C49A"); p.shirt = Color.Hex("#C0282C"); p.pants = Color.Hex("#8E1C20");
                break;
            case ZombieKind.Brute:
                p.hitPoints = 260f; p.damage = 18f; p.speedMultiplier = 0.8f; p.scale = 1.3f; p.attackInterval = 1.4f;
                p.skin = Color.Hex("#8E8C9C"); p.shirt = Color.Hex("#7E7C8C"); p.pants = Color.Hex("#3B2A2A"); p.fireSound = SoundBank.ZombieGroan2;
                break;
            case ZombieKind.Spitter:
                // The only kind that clears melee, which is why it alone gets range, burst and
                // accuracy values. Build reads the same flag and leaves its arms as the kit posed
                // them.
                p.hitPoints = 90f; p.damage = 7f; p.melee = false; p.range = 20f; p.firingDistance = 11f; p.burst = 2;
                p.attackInterval = 0.9f; p.accuracy = 0.65f; p.accuracyAtRange = 0.2f;
                p.skin = Color.Hex("#8A5AA8"); p.shirt = Color.Hex("#3C2A4A"); p.pants = Color.Hex("#2A2230"); p.fireSound = SoundBank.ZombieGroan2;
                break;
            case ZombieKind.Exploder:
                p.hitPoints = 90f; p.damage = 10f; p.speedMultiplier = 1.2f;
                p.skin = Color.Hex("#B8A058"); p.shirt = Color.Hex("#6A5A2A"); p.pants = Color.Hex("#3A321E");
                break;
            case ZombieKind.Riot:
                // Torso and limb multipliers below 1 with no head multiplier set are what make the
                // head the place to aim.
                p.hitPoints = 220f; p.damage = 12f; p.torsoMultiplier = 0.55f; p.limbMultiplier = 0.5f; p.helmet = true;
                p.skin = Color.Hex("#7A9A66"); p.shirt = Color.Hex("#1E2228"); p.pants = Color.Hex("#22262C"); p.accent = Color.Hex("#2A3038");
                break;
            case ZombieKind.Burner:
                p.hitPoints = 130f; p.damage = 14f; p.speedMultiplier = 1.5f;
                p.skin = Color.Hex("#2A1E1A"); p.shirt = Color.Hex("#1A1412"); p.pants = Color.Hex("#141010");
                break;
            case ZombieKind.Hazmat:
                p.hitPoints = 150f; p.damage = 10f; p.speedMultiplier = 1.1f;
                // Skin and shirt share one yellow because the suit covers the whole body, head
                // included.
                p.skin = Color.Hex("#E8C81E"); p.shirt = Color.Hex("#E8C81E"); p.pants = Color.Hex("#D0B010");
                break;
            case ZombieKind.Giant:
                p.hitPoints = 600f; p.damage = 28f; p.speedMultiplier = 0.7f; p.scale = 1.65f; p.attackInterval = 1.7f;
                p.skin = Color.Hex("#6A8AA0"); p.shirt = Color.Hex("#4A3A2A"); p.pants = Color.Hex("#2A2620"); p.fireSound = SoundBank.ZombieGroan2;
                break;
            case ZombieKind.Screamer:
                p.hitPoints = 60f; p.damage = 5f; p.speedMultiplier = 2.6f; p.scale = 0.95f; p.attackInterval = 0.7f;
                p.skin = Color.Hex("#ECECE6"); p.shirt = Color.Hex("#D8D8D0"); p.pants = Color.Hex("#9A9A92");
                break;
            // Serves the shambler, and also any value without a case of its own, so a newly added
            // kind fights and looks like a shambler until it gets one.
            default:
                p.hitPoints = 90f; p.damage = 7f; p.speedMultiplier = 0.85f;
                p.skin = Color.Hex("#9AA878"); p.shirt = Color.Hex("#6A4A2A"); p.pants = Color.Hex("#3A3026");
                break;
        }
        return p;
    }

    /// <summary>Fills <paramref name="go"/> with a survival enemy of the kind: the kit's figure, its dress and its extras.</summary>
    public static void Build(GameObject go, ZombieKind kind)
    {
        var profile = Profile(kind);
        // Has to come first: the body children looked up below, and the CharacterDamage and
        // NpcAttack that some cases fetch, are expected on the object by then. Build is meant to
        // run once per object, since a second run would add another SurvivalHunter and another set
        // of extras.
        FpsKitBuilder.BuildEnemy(go, profile);
        go.AddComponent<SurvivalHunter>();
        var head = go.transform.Find("Head").OrNull()?.gameObject;
        var torso = go.transform.Find("Torso").OrNull()?.gameObject;
        var armL = go.transform.Find("LeftArm").OrNull()?.gameObject;
        var armR = go.transform.Find("RightArm").OrNull()?.gameObject;
        // With any of the four body children missing, the enemy stays as the kit built it, with
        // SurvivalHunter but no dress. The special wiring is skipped too: a spitter would keep its
        // gun and an exploder would not burst. The names in the lookups must therefore match the
        // kit's.
        if (head is null || torso is null || armL is null || armR is null)
            return;
        if (profile.melee)
        {
            // Reaching arms; the walk swings them from here.
            armL.transform.localRotation = MathX.Euler(70f, 0f, 0f);
            armR.transform.localRotation = MathX.Euler(70f, 0f, 0f);
        }
        switch (kind)
        {
            case ZombieKind.Walker:
                // The walker and the brute are dressed by EnemyLooks; the other kinds are dressed
                // here from single shapes.
                EnemyLooks.Dress(go, EnemyLook.Zombie);
                break;
            case ZombieKind.Brute:
                EnemyLooks.Dress(go, EnemyLook.ZombieBrute);
                break;
            case ZombieKind.Runner:
            {
                var white = Color.Hex("#F2F2F2");
                // Positions are local to the torso or head, with negative z toward the front and
                // positive z toward the back. Being children of the torso, the stripes and zip
                // also tilt with the lean set below.
                Part(torso, "StripeL", MeshShape.Box, new Vector3(-0.2f, 0f, -0.14f), new Vector3(0.04f, 0.6f, 0.02f), white);
                Part(torso, "StripeR", MeshShape.Box, new Vector3(0.2f, 0f, -0.14f), new Vector3(0.04f, 0.6f, 0.02f), white);
                Part(torso, "Zip", MeshShape.Box, new Vector3(0f, 0f, -0.142f), new Vector3(0.02f, 0.58f, 0.02f), Color.Hex("#C8C8C8"));
                Part(head, "Hair", MeshShape.Sphere, new Vector3(0f, 0.1f, 0.03f), new Vector3(0.31f, 0.18f, 0.31f), Color.Hex("#2A2018"));
                // A forward lean: it runs bent over.
                torso.transform.localRotation = MathX.Euler(-14f, 0f, 0f);
                break;
            }
            case ZombieKind.Spitter:
            {
                var acid = Color.Hex("#7CFF3A");
                Part(torso, "SacL", MeshShape.Sphere, new Vector3(-0.14f, 0.12f, -0.15f), new Vector3(0.16f), acid, glow: Color.Hex("#3A8A10"));
                Part(torso, "SacR", MeshShape.Sphere, new Vector3(0.15f, -0.05f, -0.15f), new Vector3(0.13f), acid, glow: Color.Hex("#3A8A10"));
                Part(torso, "SacBack", MeshShape.Sphere, new Vector3(0f, 0.1f, 0.16f), new Vector3(0.22f), acid, glow: Color.Hex("#3A8A10"));
                Part(head, "Jaw", MeshShape.Box, new Vector3(0f, -0.11f, -0.13f), new Vector3(0.14f, 0.07f, 0.05f), acid, glow: Color.Hex("#3A8A10"));
                // It spits: no gun in its hand, the acid leaves from the mouth.
                var cd = go.GetComponent<CharacterDamage>()!;
                // The gun is both hidden and cleared from the field, so CharacterDamage no longer
                // holds a reference to it. The check allows for a figure that was built without
                // one.
                if (cd.gun is { } gun)
                {
                    gun.SetActive(false);
                    cd.gun = null;
                }
                // The muzzle point is a child of the head, so it follows the head's movement. At z
                // -0.2 it sits just ahead of the jaw, whose front face is at about -0.155, so the
                // acid starts outside the face.
                var mouth = head.CreateChild("Mouth");
                mouth.transform.localPosition = new Vector3(0f, -0.1f, -0.2f);
                go.GetComponent<NpcAttack>()!.muzzle = mouth.transform;
                break;
            }
            case ZombieKind.Exploder:
            {
                var boil = Color.Hex("#FF9A2A");
                Part(torso, "Belly", MeshShape.Sphere, new Vector3(0f, -0.08f, -0.06f), new Vector3(0.62f, 0.6f, 0.52f), Color.Hex("#C8A860"));
                for (int n = 0; n < 5; n++)
                {
                    // Five steps of 1.25 radians make 6.25, just short of a full turn of 6.28, so
                    // the boils are spaced almost evenly. They lie on an oval 0.2 by 0.18 around y
                    // -0.1 at the front of the belly; boil 0, at angle 0, lands at x 0.2.
                    float a = n * 1.25f;
                    Part(torso, "Boil" + n, MeshShape.Sphere, new Vector3(MathF.Cos(a) * 0.2f, -0.1f + MathF.Sin(a) * 0.18f, -0.3f), new Vector3(0.1f), boil, glow: boil);
                }
                var blast = go.AddComponent<ZombieBlast>();
                // Ties the burst to the death event, so it goes off however the exploder is
                // killed, provided that the death raises onDeath.
                go.GetComponent<CharacterDamage>()!.onDeath.AddListener(blast.Burst);
                break;
            }
            case ZombieKind.Riot:
            {
                Part(head, "Visor", MeshShape.Box, new Vector3(0f, 0.02f, -0.16f), new Vector3(0.3f, 0.12f, 0.02f), Color.Hex("#8AC8E8"), glow: Color.Hex("#103040"));
                Part(torso, "Vest", MeshShape.Box, Vector3.Zero, new Vector3(0.56f, 0.6f, 0.34f), Color.Hex("#2A3038"));
                // The vest is 0.34 deep, so its front is at z -0.17. The label is centred at
                // -0.175 to stand out from that surface instead of being buried in it.
                Part(torso, "Label", MeshShape.Box, new Vector3(0f, 0.08f, -0.175f), new Vector3(0.3f, 0.08f, 0.02f), Color.Hex("#E8E8E8"));
                Part(torso, "PadL", MeshShape.Sphere, new Vector3(-0.3f, 0.26f, 0f), new Vector3(0.22f), Color.Hex("#3A4048"));
                Part(torso, "PadR", MeshShape.Sphere, new Vector3(0.3f, 0.26f, 0f), new Vector3(0.22f), Color.Hex("#3A4048"));
                break;
            }
            case ZombieKind.Burner:
            {
                var ember = Color.Hex("#FF6A10");
                Part(torso, "Crack1", MeshShape.Box, new Vector3(-0.08f, 0.05f, -0.14f), new Vector3(0.04f, 0.4f, 0.02f), ember, glow: ember, rotation: MathX.Euler(0f, 0f, 20f));
                Part(torso, "Crack2", MeshShape.Box, new Vector3(0.12f, -0.1f, -0.14f), new Vector3(0.04f, 0.3f, 0.02f), ember, glow: ember, rotation: MathX.Euler(0f, 0f, -30f));
                Part(torso, "Crack3", MeshShape.Box, new Vector3(0f, 0.05f, 0.14f), new Vector3(0.05f, 0.45f, 0.02f), ember, glow: ember);
                Part(head, "EyeL", MeshShape.Sphere, new Vector3(-0.065f, 0.03f, -0.14f), new Vector3(0.06f), Color.Hex("#FFD040"), glow: Color.Hex("#FFB020"));
                Part(head, "EyeR", MeshShape.Sphere, new Vector3(0.065f, 0.03f, -0.14f), new Vector3(0.06f), Color.Hex("#FFD040"), glow: Color.Hex("#FFB020"));
                // Flame and cracks use one colour for both surface and glow, so they read as lit
                // from within; the eyes glow in a yellower tone to stand out from them.
                Part(head, "Flame", MeshShape.Sphere, new Vector3(0f, 0.16f, 0f), new Vector3(0.2f, 0.22f, 0.2f), ember, glow: ember);
                break;
            }
            case ZombieKind.Hazmat:
            {
                var black = Color.Hex("#1A1A1A");
                Part(head, "Hood", MeshShape.Sphere, new Vector3(0f, 0.02f, 0.01f), new Vector3(0.36f, 0.37f, 0.36f), Color.Hex("#E8C81E"));
                Part(head, "Window", MeshShape.Box, new Vector3(0f, 0.04f, -0.17f), new Vector3(0.22f, 0.12f, 0.02f), Color.Hex("#2A3A2A"), glow: Color.Hex("#0A200A"));
                // A cylinder stands upright by default, as the tank and the shambler's hat do, so
                // a quarter turn about x points the filter forward.
                Part(head, "Mask", MeshShape.Cylinder, new Vector3(0f, -0.08f, -0.19f), new Vector3(0.12f, 0.08f, 0.12f), black, rotation: MathX.Euler(90f, 0f, 0f));
                Part(torso, "Tank", MeshShape.Cylinder, new Vector3(0f, 0.05f, 0.2f), new Vector3(0.16f, 0.42f, 0.16f), Color.Hex("#5A5A5A"));
                Part(torso, "Badge", MeshShape.Box, new Vector3(0.12f, 0.15f, -0.145f), new Vector3(0.12f, 0.12f, 0.02f), black);
                break;
            }
            case ZombieKind.Giant:
            {
                Part(torso, "Straps", MeshShape.Box, new Vector3(0f, 0.05f, -0.145f), new Vector3(0.08f, 0.62f, 0.02f), Color.Hex("#6A5030"), rotation: MathX.Euler(0f, 0f, 30f));
                Part(torso, "Chain", MeshShape.Box, new Vector3(0f, -0.25f, -0.145f), new Vector3(0.5f, 0.05f, 0.03f), Color.Hex("#9A9AA0"));
                Part(head, "Brow", MeshShape.Box, new Vector3(0f, 0.09f, -0.12f), new Vector3(0.28f, 0.06f, 0.08f), Color.Hex("#4A6A80"));
                Part(head, "Jaw", MeshShape.Box, new Vector3(0f, -0.12f, -0.08f), new Vector3(0.26f, 0.1f, 0.16f), Color.Hex("#5A7A90"));
                break;
            }
            case ZombieKind.Screamer:
            {
                var hair = Color.Hex("#F8F8F8");
                Part(head, "Hair", MeshShape.Box, new Vector3(0f, -0.05f, 0.1f), new Vector3(0.32f, 0.5f, 0.12f), hair);
                // Given no glow, unlike the burner's eyes, so they stay black holes in the white
                // face.
                Part(head, "EyeL", MeshShape.Sphere, new Vector3(-0.065f, 0.03f, -0.135f), new Vector3(0.08f), Color.Hex("#050505"));
                Part(head, "EyeR", MeshShape.Sphere, new Vector3(0.065f, 0.03f, -0.135f), new Vector3(0.08f), Color.Hex("#050505"));
                Part(head, "Mouth", MeshShape.Sphere, new Vector3(0f, -0.09f, -0.13f), new Vector3(0.09f, 0.12f, 0.05f), Color.Hex("#3A0808"));
                break;
            }
            case ZombieKind.Shambler:
            {
                var coat = Color.Hex("#6A4A2A");
                // Centred below the torso's middle and 0.86 tall, the coat reaches from y 0.31
                // down to -0.55 and so hangs over the legs.
                Part(torso, "Coat", MeshShape.Box, new Vector3(0f, -0.12f, 0f), new Vector3(0.54f, 0.86f, 0.31f), coat);
                Part(head, "HatBrim", MeshShape.Cylinder, new Vector3(0f, 0.13f, 0f), new Vector3(0.44f, 0.03f, 0.44f), Color.Hex("#3A2A1A"));
                Part(head, "HatCrown", MeshShape.Cylinder, new Vector3(0f, 0.2f, 0f), new Vector3(0.28f, 0.12f, 0.28f), Color.Hex("#3A2A1A"));
                Part(head, "Beard", MeshShape.Box, new Vector3(0f, -0.1f, -0.12f), new Vector3(0.18f, 0.1f, 0.06f), Color.Hex("#B8B8A8"));
                break;
            }
        }
    }

    /// <summary>The kind's picture for the new-kind announcement: its head and shoulders on a disc of its colour.</summary>
    public static Picture Portrait(ZombieKind kind)
    {
        // Only the shirt and skin colours are used, so the picture matches the figure without
        // repeating those values.
        var p = Profile(kind);
        var pic = new Picture("zombie_" + kind, 112, 112).Fill(Color.Clear);
        // Painted back to front, each shape covering what lies beneath: disc, ring, shoulders,
        // head, the kind's features and last the eyes. The disc and ring look the same for each
        // kind. Coordinates are pixels with y growing downward and the centre at 56, 56.
        pic.Circle(56, 56, 54, Color.Hex("#141A10"));
        pic.Ring(56, 56, 52, 3, Color.Hex("#B6F58C"));
        // The shoulders reach down to y 122, beyond the 112 pixel edge, so the picture cuts them
        // off like a bust. This relies on Picture ignoring what falls outside it.
        pic.Ellipse(56, 100, 36, 22, p.shirt);
        pic.Circle(56, 50, 26, p.skin);
        // The default red, which some cases replace; the eyes are drawn only after the switch, so
        // a case just has to set the colour.
        var eye = Color.Hex("#FF3020");
        switch (kind)
        {
            case ZombieKind.Runner:
                pic.Rect(38, 88, 5, 24, Color.White);
                pic.Rect(69, 88, 5, 24, Color.White);
                pic.Ellipse(56, 30, 24, 10, Color.Hex("#2A2018"));
                break;
            case ZombieKind.Brute:
                eye = Color.Hex("#FF8A10");
                pic.Rect(34, 38, 44, 6, Color.Hex("#5E5C6A"));
                break;
            case ZombieKind.Spitter:
                eye = Color.Hex("#7CFF3A");
                pic.Circle(34, 96, 9, Color.Hex("#7CFF3A"));
                pic.Circle(78, 92, 7, Color.Hex("#7CFF3A"));
                pic.Ellipse(56, 66, 10, 6, Color.Hex("#7CFF3A"));
                break;
            case ZombieKind.Exploder:
                pic.Ellipse(56, 100, 44, 26, Color.Hex("#C8A860"));
                pic.Circle(44, 96, 6, Color.Hex("#FF9A2A"));
                pic.Circle(64, 102, 7, Color.Hex("#FF9A2A"));
                pic.Circle(74, 92, 5, Color.Hex("#FF9A2A"));
                break;
            case ZombieKind.Riot:
                pic.Ellipse(56, 40, 30, 22, Color.Hex("#2A3038"));
                pic.Rect(34, 42, 44, 12, Color.Hex("#8AC8E8"));
                break;
            case ZombieKind.Burner:
                eye = Color.Hex("#FFD040");
                pic.Line(44, 84, 52, 110, 3, Color.Hex("#FF6A10"));
                pic.Line(66, 84, 60, 110, 3, Color.Hex("#FF6A10"));
                pic.Ellipse(56, 24, 14, 12, Color.Hex("#FF6A10"));
                break;
            case ZombieKind.Hazmat:
                // A radius of 28 hides the 26 pixel head completely, leaving only the hood with
                // its window and filter.
                pic.Circle(56, 50, 28, Color.Hex("#E8C81E"));
                pic.Rect(40, 40, 32, 14, Color.Hex("#2A3A2A"));
                pic.Circle(56, 66, 7, Color.Hex("#1A1A1A"));
                break;
            case ZombieKind.Giant:
                // Repaints the head at radius 30 over the usual 26, so the giant looks bigger in a
                // picture of the same size.
                pic.Circle(56, 50, 30, p.skin);
                pic.Rect(32, 36, 48, 7, Color.Hex("#4A6A80"));
                pic.Rect(40, 66, 32, 8, Color.Hex("#5A7A90"));
                break;
            case ZombieKind.Screamer:
                eye = Color.Hex("#050505");
                pic.Rect(30, 44, 8, 44, Color.Hex("#F8F8F8"));
                pic.Rect(74, 44, 8, 44, Color.Hex("#F8F8F8"));
                pic.Ellipse(56, 66, 6, 9, Color.Hex("#3A0808"));
                break;
            case ZombieKind.Shambler:
                pic.Rect(28, 28, 56, 5, Color.Hex("#3A2A1A"));
                pic.Rect(38, 14, 36, 15, Color.Hex("#3A2A1A"));
                pic.Rect(46, 62, 20, 8, Color.Hex("#B8B8A8"));
                break;
        }
        // The riot visor and the hazmat window already cover the eye positions at y 48, and as the
        // eyes are painted last, they would show up on top of the glass.
        if (kind is not (ZombieKind.Riot or ZombieKind.Hazmat))
        {
            pic.Circle(46, 48, 5, eye);
            pic.Circle(66, 48, 5, eye);
        }
        return pic;
    }

    /// <summary>
    /// Adds one coloured shape as a child of a body piece, so it moves and turns with it. The
    /// position and rotation are relative to the parent; the size goes to the renderer's meshScale,
    /// not the transform. Leaving out rotation keeps the child's default, and leaving out glow
    /// leaves the material's emission alone.
    /// </summary>
    static void Part(GameObject parent, string name, MeshShape shape, Vector3 local, Vector3 size, Color color, Color? glow = null,
        Quaternion? rotation = null)
    {
        var go = parent.CreateChild(name);
        go.transform.localPosition = local;
        if (rotation is not null)
            go.transform.localRotation = rotation.Value;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.meshScale = size;
        r.castShadow = false;
        // Each shape gets a material of its own, so setting its glow cannot light up other shapes
        // of the same colour.
        r.material = new Material(color);
        if (glow is not null)
            r.material.emissive = glow.Value;
    }
}
