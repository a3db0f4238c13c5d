/*
 * Turns an EnemyLook into a finished enemy in two steps that must run in order. Build takes the
 * fighting numbers and base colours from Profile, has the kit make the figure from them, and then
 * Dress looks up the figure's zones by name and hangs small primitives on them through Part. Dress
 * sees only the look and not the profile, so a colour shared by both is written twice. In both
 * switches the last arm serves ZombieBrute and also any value without an arm of its own, so a new
 * kind needs an arm in each. Forward is -Z, which is why face and chest details have negative z.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Render;

namespace Ironstrike.Game.Content;

/// <summary>
/// What each enemy kind looks like and how it fights: the kit's figure of hit zones, dressed with
/// primitives so each kind reads at a glance by its outline and colours — the gangster's fedora and
/// red shirt, the worker's hard hat and orange vest, the bodyguard's black suit, size and shades,
/// the terrorist's black hood and chest rig over desert colours, the zombie's green skin and torn
/// shirt, and the brute's bulk, bare grey chest and burning eyes. The dressing hangs on the zones,
/// so it falls with the limp body.
/// </summary>
public static class EnemyLooks
{
    /// <summary>The kit's numbers for a kind (hit points are set again by the level when it spawns).</summary>
    public static EnemyProfile Profile(EnemyLook look) => look switch
    {
        EnemyLook.Gangster => new EnemyProfile
        {
            name = "Gangster", shirt = Color.Hex("#9A1E24"), pants = Color.Hex("#1C1C22"), accent = Color.Hex("#141414"),
            skin = Color.Hex("#C99A78"), damage = 5f, accuracy = 0.6f, accuracyAtRange = 0.12f, firingDistance = 10f,
            fireSound = SoundBank.PistolShot,
        },
        EnemyLook.Worker => new EnemyProfile
        {
            name = "Worker", shirt = Color.Hex("#2F5D9A"), pants = Color.Hex("#2A3F66"), accent = Color.Hex("#5A4630"),
            skin = Color.Hex("#B98563"), damage = 4f, accuracy = 0.55f, accuracyAtRange = 0.1f, firingDistance = 9f,
            fireSound = SoundBank.ShotgunShot,
        },
        EnemyLook.Bodyguard => new EnemyProfile
        {
            name = "Bodyguard", shirt = Color.Hex("#16181E"), pants = Color.Hex("#101216"), accent = Color.Hex("#0C0C0E"),
            skin = Color.Hex("#8C6248"), damage = 6f, accuracy = 0.68f, accuracyAtRange = 0.15f, firingDistance = 13f, scale = 1.1f,
            fireSound = SoundBank.PistolShot,
        },
        EnemyLook.Terrorist => new EnemyProfile
        {
            name = "Terrorist", shirt = Color.Hex("#A68D5E"), pants = Color.Hex("#5C5A3A"), accent = Color.Hex("#3A3A26"),
            skin = Color.Hex("#A57A58"), damage = 6f, burst = 4, accuracy = 0.62f, accuracyAtRange = 0.14f, firingDistance = 15f,
            fireSound = SoundBank.RifleShot,
        },
        EnemyLook.Zombie => new EnemyProfile
        {
            name = "Zombie", melee = true, damage = 9f, attackInterval = 1.1f, walkSpeed = 1.1f, runSpeed = 3.2f, sightRange = 40f,
            skin = Color.Hex("#86A86A"), shirt = Color.Hex("#4E6A82"), pants = Color.Hex("#3A3A2E"),
            fireSound = SoundBank.ZombieGroan1, deathSound = SoundBank.ZombieDeath,
        },
        _ => new EnemyProfile
        {
            name = "ZombieBrute", melee = true, damage = 15f, attackInterval = 1.4f, walkSpeed = 0.9f, runSpeed = 2.6f, sightRange = 40f,
            scale = 1.28f, skin = Color.Hex("#8E8C9C"), shirt = Color.Hex("#7E7C8C"), pants = Color.Hex("#3B2A2A"),
            fireSound = SoundBank.ZombieGroan2, deathSound = SoundBank.ZombieDeath,
        },
    };

    /// <summary>Fills <paramref name="go"/> with an enemy of the kind: the kit's figure, then its dress.</summary>
    public static void Build(GameObject go, EnemyLook look)
    {
        // Fields that the kind's arm leaves out keep EnemyProfile's own defaults; the Gangster,
        // for one, sets no burst or scale.
        var profile = Profile(look);
        // Must come before Dress, which finds the zones by the names the kit gives them.
        FpsKitBuilder.BuildEnemy(go, profile);
        Dress(go, look);
    }

    /// <summary>Adds the kind's hat, clothes and marks to a figure made by the kit.</summary>
    public static void Dress(GameObject go, EnemyLook look)
    {
        // OrNull turns a zone that was not found into a plain null, so the ?. chain stops there
        // and the check below catches it. The four names must match the kit's figure exactly.
        var head = go.transform.Find("Head").OrNull()?.gameObject;
        var torso = go.transform.Find("Torso").OrNull()?.gameObject;
        var armL = go.transform.Find("LeftArm").OrNull()?.gameObject;
        var armR = go.transform.Find("RightArm").OrNull()?.gameObject;
        // The arms are used by the Zombie alone, yet a missing arm stops the dressing of any kind;
        // nothing is added half-way.
        if (head is null || torso is null || armL is null || armR is null)
        {
            // Only a warning: the enemy goes on undressed, with the profile's colours and numbers.
            go.scene.runtime.Log.Warning($"enemy '{go.name}' has no kit figure to dress");
            return;
        }
        // Offsets below are local to the zone, and boxes are placed by their centre, so a front
        // face lies at z minus half the depth. Layers that overlap are kept a little apart in
        // depth so that the outer one shows cleanly.
        switch (look)
        {
            case EnemyLook.Gangster:
            {
                var black = Color.Hex("#17171A");
                Part(head, "HatBrim", MeshShape.Cylinder, new Vector3(0f, 0.13f, 0f), new Vector3(0.5f, 0.03f, 0.5f), black);
                Part(head, "HatCrown", MeshShape.Cylinder, new Vector3(0f, 0.22f, 0f), new Vector3(0.3f, 0.17f, 0.3f), black);
                // Slightly wider than the crown (0.31 against 0.3), so it shows as a ring around
                // it instead of vanishing inside.
                Part(head, "HatBand", MeshShape.Cylinder, new Vector3(0f, 0.16f, 0f), new Vector3(0.31f, 0.04f, 0.31f), Color.Hex("#C8A040"));
                Part(torso, "Collar", MeshShape.Box, new Vector3(0f, 0.24f, -0.14f), new Vector3(0.22f, 0.12f, 0.02f), Color.Hex("#F2F2EE"));
                Part(torso, "Chain", MeshShape.Box, new Vector3(0f, 0.1f, -0.145f), new Vector3(0.16f, 0.03f, 0.02f), Color.Hex("#E8C040"), glow: Color.Hex("#403010"));
                // Moved back by 0.01 so its front is at 0.01 - 0.13 = -0.12, behind the collar
                // (back at -0.13) and the chain (back at -0.135). A deeper jacket would swallow
                // both.
                Part(torso, "Jacket", MeshShape.Box, new Vector3(0f, -0.02f, 0.01f), new Vector3(0.52f, 0.58f, 0.26f), Color.Hex("#2A2A30"));
                break;
            }
            case EnemyLook.Worker:
            {
                var yellow = Color.Hex("#F4C21C");
                Part(head, "HardHat", MeshShape.Sphere, new Vector3(0f, 0.08f, 0f), new Vector3(0.36f, 0.26f, 0.36f), yellow);
                Part(head, "HatBrim", MeshShape.Cylinder, new Vector3(0f, 0.06f, -0.03f), new Vector3(0.42f, 0.03f, 0.44f), yellow);
                var orange = Color.Hex("#FF7A12");
                Part(torso, "Vest", MeshShape.Box, Vector3.Zero, new Vector3(0.52f, 0.56f, 0.3f), orange);
                var silver = Color.Hex("#E6EAEE");
                // Both stripes are 0.02 wider and deeper than the vest, so they stand 0.01 proud
                // on four sides and circle the body. The faint glow keeps them lighter than the
                // cloth in the dark.
                Part(torso, "Stripe1", MeshShape.Box, new Vector3(0f, -0.08f, 0f), new Vector3(0.54f, 0.05f, 0.32f), silver, glow: Color.Hex("#303438"));
                Part(torso, "Stripe2", MeshShape.Box, new Vector3(0f, -0.2f, 0f), new Vector3(0.54f, 0.05f, 0.32f), silver, glow: Color.Hex("#303438"));
                // The vest reaches down to -0.28 and is 0.01 deeper, so it hides the belt's top
                // 0.015 and the rest shows below the hem.
                Part(torso, "Belt", MeshShape.Box, new Vector3(0f, -0.3f, 0f), new Vector3(0.5f, 0.07f, 0.29f), Color.Hex("#4A3A22"));
                break;
            }
            case EnemyLook.Bodyguard:
            {
                var shades = Color.Hex("#050506");
                Part(head, "Shades", MeshShape.Box, new Vector3(0f, 0.03f, -0.135f), new Vector3(0.26f, 0.06f, 0.04f), shades);
                Part(head, "Earpiece", MeshShape.Sphere, new Vector3(0.15f, 0f, 0f), new Vector3(0.05f), Color.Hex("#D8D8D8"));
                Part(torso, "Shirt", MeshShape.Box, new Vector3(0f, 0.14f, -0.138f), new Vector3(0.14f, 0.34f, 0.02f), Color.Hex("#F4F4F4"));
                // The front is at -0.16 against the shirt's -0.148, so the tie lies on top of the
                // shirt.
                Part(torso, "Tie", MeshShape.Box, new Vector3(0f, 0.1f, -0.15f), new Vector3(0.05f, 0.3f, 0.02f), Color.Hex("#8A1020"));
                // Its front at -0.15 lies between shirt and tie: from y 0.22 upwards it covers the
                // shirt but leaves the tie in view.
                Part(torso, "Shoulders", MeshShape.Box, new Vector3(0f, 0.27f, 0f), new Vector3(0.62f, 0.1f, 0.3f), Color.Hex("#1A1C22"));
                break;
            }
            case EnemyLook.Terrorist:
            {
                var hood = Color.Hex("#15151A");
                Part(head, "Hood", MeshShape.Sphere, new Vector3(0f, 0.01f, 0.005f), new Vector3(0.33f, 0.35f, 0.33f), hood);
                // The same colour as the Terrorist's skin in Profile, so the slit reads as bare
                // face; change the two together.
                Part(head, "EyeSlit", MeshShape.Box, new Vector3(0f, 0.03f, -0.152f), new Vector3(0.18f, 0.05f, 0.02f), Color.Hex("#A57A58"));
                Part(head, "Band", MeshShape.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(0.345f, 0.045f, 0.345f), Color.Hex("#2E7A34"));
                var rig = Color.Hex("#3E4228");
                Part(torso, "ChestRig", MeshShape.Box, new Vector3(0f, -0.02f, -0.02f), new Vector3(0.5f, 0.4f, 0.3f), rig);
                // Centres at x -0.15, 0 and 0.15; with a width of 0.11 that leaves gaps of 0.04.
                // The pouches' backs at -0.15 sink 0.02 into the rig, whose front is at -0.17, so
                // no gap shows behind them.
                for (int i = 0; i < 3; i++)
                    Part(torso, "Pouch" + i, MeshShape.Box, new Vector3(-0.15f + i * 0.15f, -0.1f, -0.18f), new Vector3(0.11f, 0.14f, 0.06f), Color.Hex("#2C3020"));
                // Turned about Z only, so it slants across the chest at an even depth: its front
                // at -0.185 is ahead of the rig but behind the pouches' -0.21, and it seems to
                // pass under them.
                Part(torso, "Strap", MeshShape.Box, new Vector3(0f, 0.05f, -0.175f), new Vector3(0.06f, 0.5f, 0.02f), Color.Hex("#1E1E16"), rotation: MathX.Euler(0f, 0f, 35f));
                break;
            }
            case EnemyLook.Zombie:
            {
                // A darker green than the profile's skin, laid over the shirt so that it looks
                // like flesh through a hole.
                Part(torso, "Tear", MeshShape.Box, new Vector3(0.1f, -0.12f, -0.14f), new Vector3(0.18f, 0.2f, 0.02f), Color.Hex("#6E9458"));
                Part(torso, "Blood", MeshShape.Box, new Vector3(-0.12f, 0.12f, -0.142f), new Vector3(0.14f, 0.1f, 0.02f), Color.Hex("#6A1010"));
                Part(head, "Wound", MeshShape.Sphere, new Vector3(0.08f, 0.1f, -0.08f), new Vector3(0.1f), Color.Hex("#701818"));
                Part(head, "Jaw", MeshShape.Box, new Vector3(0f, -0.1f, -0.12f), new Vector3(0.12f, 0.05f, 0.04f), Color.Hex("#2A1010"));
                // Reaching arms: the walk swings them from here.
                armL.transform.localRotation = MathX.Euler(70f, 0f, 0f);
                armR.transform.localRotation = MathX.Euler(70f, 0f, 0f);
                break;
            }
            // ZombieBrute, and any value not named above, matching the last arm of Profile.
            default:
            {
                var hide = Color.Hex("#7A7888");
                Part(torso, "Chest", MeshShape.Box, new Vector3(0f, 0.08f, 0f), new Vector3(0.6f, 0.42f, 0.34f), hide);
                Part(torso, "ShoulderL", MeshShape.Sphere, new Vector3(-0.3f, 0.26f, 0f), new Vector3(0.26f), hide);
                Part(torso, "ShoulderR", MeshShape.Sphere, new Vector3(0.3f, 0.26f, 0f), new Vector3(0.26f), hide);
                // The chest's front is at -0.17 and the scar's at -0.185; the turn about Z keeps
                // that depth along its whole length.
                Part(torso, "Scar", MeshShape.Box, new Vector3(0f, 0.05f, -0.175f), new Vector3(0.3f, 0.04f, 0.02f), Color.Hex("#7A1010"), rotation: MathX.Euler(0f, 0f, -25f));
                var burn = Color.Hex("#FF8A10");
                // Glow equals the base colour, so the eyes keep their full orange even without
                // light.
                Part(head, "EyeGlowL", MeshShape.Sphere, new Vector3(-0.065f, 0.03f, -0.14f), new Vector3(0.06f), burn, glow: burn);
                Part(head, "EyeGlowR", MeshShape.Sphere, new Vector3(0.065f, 0.03f, -0.14f), new Vector3(0.06f), burn, glow: burn);
                // Spans y 0.06 to 0.12 and the eyes end at 0.06, so it rests right on top of them
                // without covering them.
                Part(head, "Brow", MeshShape.Box, new Vector3(0f, 0.09f, -0.12f), new Vector3(0.28f, 0.06f, 0.08f), Color.Hex("#5E5C6A"));
                break;
            }
        }
    }

    /// <summary>
    /// Hangs one coloured shape on a zone. It adds a renderer and no collider, so dressing a figure
    /// does not itself alter its hit zones. It makes a new child on each call, so dressing the same
    /// figure twice would stack two sets.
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
        // These pieces sit on or close to the zones, so their own shadows would add little to the
        // figure's.
        r.castShadow = false;
        r.material = new Material(color);
        if (glow is not null)
            r.material.emissive = glow.Value;
    }
}
