/*
 * Builds a gun as a tree of child objects under a given parent, choosing the layout from the
 * profile's shape and the tints from its two colours. Each case of the switch places its pieces
 * through the nested Parts helper and must also leave behind a muzzle depth and a support
 * position, which become named points once the switch ends. Parts funnels every visible piece into
 * one method that makes a child with its own renderer and material, while points and groups are
 * bare children that only hold a place. Positions are local to the direct parent, so a piece in a
 * group moves with the group and a piece on the root stays with the gun.
 */
using System.Numerics;
using Ironstrike.Engine.Render;

namespace Ironstrike.Engine.Kits.Fps;

/// <summary>
/// The visible guns, one recognisable model per <see cref="GunShape"/>: receiver, barrel, magazine,
/// stock, grip and sights of primitives, pointing down -Z with the grip at the origin. The same model
/// is held in first person, lies on pickups and stands in the armoury. A few parts are named for
/// what moves them: "Magazine" (dropped and refitted by a reload), "Muzzle" (where shots and the
/// flash leave), "Ejector" (where spent cases fly out), "Support" (where the other hand holds the
/// gun) and the machine gun's "Barrel" group, the six barrels the game turns while it fires.
/// </summary>
public static class GunModel
{
    /// <summary>
    /// Fixed tints for the parts that keep their look whatever the profile says; only pieces given
    /// the profile's color or accent change from weapon to weapon.
    /// </summary>
    static readonly Color Metal = Color.Hex("#34383E");
    static readonly Color DarkMetal = Color.Hex("#24272C");
    static readonly Color Steel = Color.Hex("#6A7078");
    static readonly Color Brass = Color.Hex("#C8A040");
    static readonly Color Lens = Color.Hex("#1C3A5A");

    /// <summary>Builds the gun under <paramref name="parent"/>; returns its muzzle point.</summary>
    public static Transform Build(GameObject parent, WeaponProfile profile, bool viewModel)
    {
        // The main colour goes to the slide, receiver or body, the accent mostly to what is held
        // or shouldered: grips, stocks, the pump. Some shapes use the accent elsewhere, such as
        // the machine gun's barrels.
        var c = profile.color;
        var a = profile.accent;
        // Nothing is cleared first, so building twice under the same parent leaves two guns on top
        // of each other.
        var b = new Parts(parent, viewModel);
        // Both are read after the switch, so every case has to assign them or the method does not
        // compile. A new shape needs its own muzzle depth and hand position along with its pieces.
        float muzzleZ;
        Vector3 support;
        switch (profile.shape)
        {
            case GunShape.Pistol:
                b.Box("Slide", new(0f, 0.005f, -0.1f), new(0.044f, 0.048f, 0.2f), c);
                b.Box("SlideSerrations", new(0f, 0.006f, -0.02f), new(0.046f, 0.036f, 0.035f), DarkMetal);
                b.Box("Frame", new(0f, -0.03f, -0.095f), new(0.04f, 0.024f, 0.17f), DarkMetal);
                // Centred on the slide's front face at z -0.2 and 0.012 long, so it shows only
                // 0.006 beyond it. The muzzle depth of -0.21 below then lies just ahead of the
                // last visible piece, a rule to keep when lengthening a barrel.
                b.Tube("BarrelTip", new(0f, 0.008f, -0.2f), 0.018f, 0.012f, Metal);
                b.Box("Grip", new(0f, -0.08f, -0.005f), new(0.038f, 0.115f, 0.056f), a, -14f);
                b.Box("TriggerGuard", new(0f, -0.055f, -0.058f), new(0.012f, 0.008f, 0.05f), DarkMetal);
                b.Box("Trigger", new(0f, -0.046f, -0.045f), new(0.008f, 0.022f, 0.008f), Metal);
                b.Box("FrontSight", new(0f, 0.034f, -0.19f), new(0.008f, 0.012f, 0.01f), Metal);
                b.Box("RearSight", new(0f, 0.034f, -0.012f), new(0.032f, 0.012f, 0.01f), Metal);
                b.Box("Hammer", new(0f, 0.02f, 0.006f), new(0.012f, 0.022f, 0.012f), Metal, 20f);
                // The magazine sits inside the grip with only its base showing, until a reload draws it out.
                var pistolMag = b.Group("Magazine", new(0f, -0.08f, -0.005f));
                // Zero is the group's own origin, which equals the Grip's centre. With the same
                // -14 degree tilt and a smaller size on each axis (0.03 by 0.11 by 0.044 against
                // 0.038 by 0.115 by 0.056) the body is hidden in the grip. Change the grip's
                // place, size or tilt and this must follow.
                b.Box(pistolMag, "Body", Vector3.Zero, new(0.03f, 0.11f, 0.044f), DarkMetal, -14f);
                b.Box(pistolMag, "Base", new(0f, -0.06f, 0.017f), new(0.034f, 0.018f, 0.05f), Metal, -14f);
                // Set at x 0.03, outside the slide's half width of 0.022, so that it does not
                // start inside the gun.
                b.Point("Ejector", new(0.03f, 0.02f, -0.07f));
                muzzleZ = -0.21f;
                support = new(-0.01f, -0.1f, 0.0f);
                break;
            case GunShape.Smg:
                b.Box("Receiver", new(0f, 0f, -0.12f), new(0.05f, 0.072f, 0.27f), c);
                b.Box("Rail", new(0f, 0.041f, -0.12f), new(0.022f, 0.01f, 0.2f), DarkMetal);
                b.Tube("Shroud", new(0f, 0.008f, -0.3f), 0.042f, 0.1f, DarkMetal);
                // Other shapes use the name "Barrel" for a plain fixed tube like this one. Only
                // the machine gun's is a group, so code that turns a barrel by name has to
                // consider the shape.
                b.Tube("Barrel", new(0f, 0.008f, -0.37f), 0.022f, 0.06f, Metal);
                b.Box("FrontSight", new(0f, 0.045f, -0.24f), new(0.01f, 0.03f, 0.012f), Metal);
                b.Box("RearSight", new(0f, 0.055f, -0.02f), new(0.028f, 0.02f, 0.014f), Metal);
                b.Box("Grip", new(0f, -0.075f, -0.01f), new(0.038f, 0.1f, 0.05f), a, -12f);
                b.Box("TriggerGuard", new(0f, -0.048f, -0.06f), new(0.012f, 0.008f, 0.05f), DarkMetal);
                b.Box("Handle", new(0.032f, 0.015f, -0.16f), new(0.025f, 0.012f, 0.012f), Steel);
                // The group's origin is at the top of the magazine: the body is 0.18 tall and
                // centred 0.09 below it. Rotating the group therefore swings the magazine from
                // where it meets the receiver.
                var smgMag = b.Group("Magazine", new(0f, -0.04f, -0.15f));
                b.Box(smgMag, "Body", new(0f, -0.09f, 0f), new(0.03f, 0.18f, 0.042f), Metal, 6f);
                b.Box(smgMag, "Base", new(0f, -0.18f, 0.01f), new(0.036f, 0.014f, 0.05f), DarkMetal, 6f);
                b.Box("StockRail", new(0f, 0.012f, 0.07f), new(0.014f, 0.014f, 0.16f), Steel);
                b.Box("StockRail2", new(0f, -0.03f, 0.07f), new(0.014f, 0.014f, 0.16f), Steel);
                b.Box("ButtPlate", new(0f, -0.01f, 0.155f), new(0.04f, 0.08f, 0.016f), DarkMetal);
                b.Point("Ejector", new(0.03f, 0.02f, -0.1f));
                muzzleZ = -0.41f;
                support = new(0f, -0.022f, -0.28f);
                break;
            case GunShape.Shotgun:
                b.Box("Receiver", new(0f, 0f, -0.06f), new(0.058f, 0.08f, 0.22f), c);
                b.Tube("Barrel", new(0f, 0.022f, -0.42f), 0.038f, 0.5f, Metal);
                b.Tube("Tube", new(0f, -0.018f, -0.38f), 0.034f, 0.42f, DarkMetal);
                // The grip and its ribs share this parent, so moving the one object slides the
                // whole pump.
                var pump = b.Group("Pump", new(0f, -0.02f, -0.33f));
                b.Tube(pump, "Grip", Vector3.Zero, 0.056f, 0.17f, a);
                // Ribs fall at z -0.06, -0.02, 0.02 and 0.06 from the pump's centre, inside the
                // grip's half length of 0.085. Their diameter of 0.06 against 0.056 makes each
                // stand out by 0.002.
                for (int i = 0; i < 4; i++)
                    b.Tube(pump, "Rib" + i, new(0f, 0f, -0.06f + i * 0.04f), 0.06f, 0.012f, Lighter(a, -0.25f));
                b.Box("Bead", new(0f, 0.046f, -0.66f), new(0.008f, 0.008f, 0.008f), Brass);
                b.Box("Stock", new(0f, -0.045f, 0.16f), new(0.05f, 0.1f, 0.24f), a, -8f);
                b.Box("ButtPad", new(0f, -0.06f, 0.285f), new(0.052f, 0.11f, 0.02f), DarkMetal, -8f);
                b.Box("Grip", new(0f, -0.06f, 0.03f), new(0.04f, 0.08f, 0.06f), a, -25f);
                b.Box("TriggerGuard", new(0f, -0.05f, -0.03f), new(0.012f, 0.008f, 0.05f), DarkMetal);
                // Spare shells lying across the gun, hence the yaw of 90. Each reaches from x
                // 0.009 to 0.059 while the receiver ends at 0.029, so 0.03 of it sticks out. Steps
                // of 0.03 with a diameter of 0.022 leave gaps of 0.008.
                for (int i = 0; i < 3; i++)
                    b.Tube("Shell" + i, new(0.034f, -0.005f, -0.12f + i * 0.03f), 0.022f, 0.05f, Color.Hex("#B0242A"), yaw: 90f);
                // A single shell-coloured tube bears the "Magazine" name here, so a reload that
                // handles the part by name has something to move; the long "Tube" under the barrel
                // stays fixed.
                b.Tube("Magazine", new(0f, -0.055f, -0.06f), 0.022f, 0.06f, Color.Hex("#B0242A"));
                b.Point("Ejector", new(0.035f, 0.02f, -0.06f));
                muzzleZ = -0.68f;
                support = new(0f, -0.056f, -0.33f);
                break;
            case GunShape.Sniper:
                b.Box("Receiver", new(0f, 0f, -0.1f), new(0.05f, 0.066f, 0.3f), c);
                b.Box("Fore", new(0f, -0.022f, -0.36f), new(0.05f, 0.05f, 0.26f), a);
                b.Tube("Barrel", new(0f, 0.012f, -0.6f), 0.024f, 0.52f, Metal);
                b.Box("Brake", new(0f, 0.012f, -0.87f), new(0.042f, 0.03f, 0.05f), DarkMetal);
                b.Tube("Scope", new(0f, 0.085f, -0.12f), 0.042f, 0.3f, DarkMetal);
                b.Tube("ScopeFront", new(0f, 0.085f, -0.3f), 0.062f, 0.07f, DarkMetal);
                b.Tube("ScopeRear", new(0f, 0.085f, 0.045f), 0.054f, 0.05f, DarkMetal);
                // The scope's front ends at z -0.335 and this disc reaches -0.338, so it shows
                // 0.003 ahead of the tube instead of being buried in it. Move the two together;
                // the marksman's lens has the same margin.
                b.Tube("LensFront", new(0f, 0.085f, -0.336f), 0.052f, 0.004f, Lens);
                // Pitch 0 leaves the cylinder upright for the top turret; the side one keeps the
                // default pitch and is yawed across.
                b.Tube("Turret", new(0f, 0.115f, -0.12f), 0.026f, 0.03f, Metal, pitch: 0f);
                b.Tube("TurretSide", new(0.03f, 0.085f, -0.12f), 0.024f, 0.026f, Metal, yaw: 90f);
                b.Box("MountFront", new(0f, 0.05f, -0.2f), new(0.02f, 0.03f, 0.02f), Metal);
                b.Box("MountRear", new(0f, 0.05f, -0.03f), new(0.02f, 0.03f, 0.02f), Metal);
                b.Box("BoltHandle", new(0.045f, 0.01f, -0.0f), new(0.05f, 0.012f, 0.012f), Steel);
                b.Sphere("BoltKnob", new(0.072f, 0.01f, 0f), 0.024f, Steel);
                b.Box("Stock", new(0f, -0.035f, 0.17f), new(0.05f, 0.11f, 0.24f), a);
                b.Box("CheekRest", new(0f, 0.03f, 0.15f), new(0.044f, 0.03f, 0.14f), a);
                b.Box("ButtPad", new(0f, -0.035f, 0.295f), new(0.052f, 0.12f, 0.02f), DarkMetal);
                b.Box("Grip", new(0f, -0.07f, 0.03f), new(0.038f, 0.09f, 0.05f), a, -18f);
                // One box is enough for this magazine, so the named part is the visible piece
                // itself and not a group. Code handling "Magazine" must accept both forms.
                b.Box("Magazine", new(0f, -0.055f, -0.1f), new(0.034f, 0.06f, 0.07f), Metal);
                b.Box("BipodL", new(-0.02f, -0.055f, -0.55f), new(0.01f, 0.01f, 0.16f), DarkMetal);
                b.Box("BipodR", new(0.02f, -0.055f, -0.55f), new(0.01f, 0.01f, 0.16f), DarkMetal);
                b.Point("Ejector", new(0.03f, 0.02f, -0.05f));
                muzzleZ = -0.9f;
                support = new(0f, -0.055f, -0.36f);
                break;
            case GunShape.Marksman:
                b.Box("Receiver", new(0f, 0f, -0.1f), new(0.052f, 0.074f, 0.32f), c);
                b.Tube("Handguard", new(0f, 0.005f, -0.37f), 0.054f, 0.22f, a);
                b.Tube("Barrel", new(0f, 0.008f, -0.6f), 0.022f, 0.26f, Metal);
                b.Tube("FlashHider", new(0f, 0.008f, -0.74f), 0.03f, 0.04f, DarkMetal);
                b.Tube("Scope", new(0f, 0.08f, -0.1f), 0.036f, 0.2f, DarkMetal);
                b.Tube("ScopeFront", new(0f, 0.08f, -0.22f), 0.05f, 0.05f, DarkMetal);
                b.Tube("LensFront", new(0f, 0.08f, -0.246f), 0.042f, 0.004f, Lens);
                b.Box("Mount", new(0f, 0.05f, -0.1f), new(0.02f, 0.026f, 0.1f), Metal);
                b.Box("Grip", new(0f, -0.075f, 0.0f), new(0.038f, 0.1f, 0.05f), DarkMetal, -14f);
                b.Box("Stock", new(0f, -0.02f, 0.16f), new(0.046f, 0.09f, 0.22f), a);
                b.Box("CheekRest", new(0f, 0.036f, 0.15f), new(0.04f, 0.022f, 0.12f), DarkMetal);
                b.Box("Magazine", new(0f, -0.09f, -0.15f), new(0.036f, 0.12f, 0.06f), Metal);
                b.Point("Ejector", new(0.03f, 0.02f, -0.08f));
                muzzleZ = -0.77f;
                support = new(0f, -0.03f, -0.36f);
                break;
            case GunShape.MachineGun:
                b.Box("Body", new(0f, -0.01f, -0.04f), new(0.12f, 0.12f, 0.24f), c);
                b.Tube("Motor", new(0f, -0.01f, 0.12f), 0.1f, 0.1f, DarkMetal);
                b.Box("Handle", new(0f, 0.1f, -0.06f), new(0.03f, 0.05f, 0.16f), Metal);
                b.Box("HandleFront", new(0f, 0.075f, -0.13f), new(0.02f, 0.04f, 0.02f), Metal);
                // The origin lies on the axis the six tubes are arranged around, so turning the
                // group about its Z spins them in place. Moving the tubes off centre would make
                // the barrel wobble.
                var spinner = b.Group("Barrel", new(0f, -0.01f, -0.2f));
                for (int i = 0; i < 6; i++)
                {
                    // Steps of 60 degrees in radians: tube 1 sits at x 0.017, y 0.029. On a radius
                    // of 0.034 neighbours are also 0.034 apart, so tubes 0.02 thick leave gaps of
                    // 0.014.
                    float ang = i * MathF.PI / 3f;
                    // Centred at -0.26 with length 0.52, each tube starts at the group's origin
                    // and ends at -0.52. With the group at -0.2 that is -0.72 on the gun, exactly
                    // the muzzle depth set below.
                    b.Tube(spinner, "Tube" + i, new(MathF.Cos(ang) * 0.034f, MathF.Sin(ang) * 0.034f, -0.26f), 0.02f, 0.52f, a);
                }
                b.Tube(spinner, "Hub", new(0f, 0f, -0.08f), 0.1f, 0.04f, Metal);
                b.Tube(spinner, "Clamp", new(0f, 0f, -0.3f), 0.092f, 0.025f, Metal);
                b.Tube(spinner, "Tip", new(0f, 0f, -0.5f), 0.1f, 0.03f, Metal);
                var box = b.Group("Magazine", new(-0.1f, -0.06f, -0.02f));
                b.Box(box, "Can", Vector3.Zero, new(0.08f, 0.12f, 0.18f), Color.Hex("#4A5238"));
                b.Box(box, "Lid", new(0f, 0.065f, 0f), new(0.084f, 0.012f, 0.184f), DarkMetal);
                // Placed on the root and not in the magazine group, so the chute stays on the gun
                // when the box is moved away.
                b.Box("Chute", new(-0.055f, 0.02f, -0.04f), new(0.04f, 0.03f, 0.08f), DarkMetal, roll: 30f);
                b.Box("Grip", new(0.0f, -0.09f, 0.02f), new(0.04f, 0.09f, 0.05f), DarkMetal, -10f);
                b.Point("Ejector", new(0.07f, -0.03f, 0f));
                muzzleZ = -0.72f;
                // Just above the top handle, whose upper face is at y 0.125: this gun is held from
                // above, unlike the others, whose support points lie below the origin.
                support = new(0f, 0.135f, -0.08f);
                break;
            case GunShape.LightMachineGun:
                b.Box("Receiver", new(0f, 0f, -0.08f), new(0.07f, 0.09f, 0.34f), c);
                b.Box("FeedCover", new(0f, 0.052f, -0.08f), new(0.066f, 0.016f, 0.16f), DarkMetal);
                b.Tube("HeatShield", new(0f, 0.01f, -0.38f), 0.05f, 0.24f, DarkMetal);
                // Vents run from z -0.3 to -0.45 along the shield. The shield's top is at y 0.035
                // and each vent spans 0.033 to 0.039, so it is partly sunk and still shows.
                for (int i = 0; i < 4; i++)
                    b.Box("Vent" + i, new(0f, 0.036f, -0.3f - i * 0.05f), new(0.03f, 0.006f, 0.02f), Color.Hex("#101214"));
                b.Tube("Barrel", new(0f, 0.01f, -0.6f), 0.024f, 0.22f, Metal);
                b.Tube("FlashHider", new(0f, 0.01f, -0.72f), 0.034f, 0.05f, DarkMetal);
                b.Box("CarryHandle", new(0f, 0.075f, -0.2f), new(0.016f, 0.016f, 0.1f), Steel);
                b.Box("FrontSight", new(0f, 0.05f, -0.47f), new(0.01f, 0.04f, 0.01f), Metal);
                b.Box("Grip", new(0f, -0.08f, 0.0f), new(0.04f, 0.1f, 0.05f), a, -14f);
                b.Box("Stock", new(0f, -0.02f, 0.16f), new(0.05f, 0.1f, 0.2f), a);
                // This origin is the box's centre, not its top as on the submachine gun. The box
                // is 0.11 tall, so its top at -0.045 just touches the receiver's underside.
                var drum = b.Group("Magazine", new(0f, -0.1f, -0.14f));
                b.Box(drum, "Box", Vector3.Zero, new(0.07f, 0.11f, 0.13f), Color.Hex("#4A5238"));
                b.Box(drum, "Rim", new(0f, 0.058f, 0f), new(0.074f, 0.012f, 0.134f), DarkMetal);
                b.Box("BipodL", new(-0.025f, -0.04f, -0.5f), new(0.012f, 0.012f, 0.2f), DarkMetal, 8f);
                b.Box("BipodR", new(0.025f, -0.04f, -0.5f), new(0.012f, 0.012f, 0.2f), DarkMetal, 8f);
                b.Point("Ejector", new(0.04f, 0.0f, -0.06f));
                muzzleZ = -0.76f;
                support = new(0f, -0.023f, -0.36f);
                break;
            case GunShape.HeavyMachineGun:
                b.Box("Receiver", new(0f, 0f, -0.06f), new(0.1f, 0.12f, 0.36f), c);
                b.Box("TopCover", new(0f, 0.068f, -0.08f), new(0.096f, 0.02f, 0.24f), DarkMetal);
                b.Tube("Jacket", new(0f, 0.0f, -0.42f), 0.07f, 0.38f, DarkMetal);
                // Rings from z -0.27 to -0.57 stay within the jacket, which spans -0.23 to -0.61,
                // and stand 0.004 proud of it.
                for (int i = 0; i < 5; i++)
                    b.Tube("Ring" + i, new(0f, 0f, -0.27f - i * 0.075f), 0.078f, 0.012f, Metal);
                b.Tube("Barrel", new(0f, 0f, -0.68f), 0.03f, 0.16f, Metal);
                b.Cone("Flash", new(0f, 0f, -0.78f), 0.06f, 0.06f, DarkMetal);
                b.Box("RearSight", new(0f, 0.1f, 0.04f), new(0.03f, 0.05f, 0.008f), Metal);
                b.Box("FrontSight", new(0f, 0.055f, -0.56f), new(0.01f, 0.04f, 0.01f), Metal);
                b.Box("SpadeL", new(-0.045f, -0.05f, 0.15f), new(0.02f, 0.1f, 0.02f), a);
                b.Box("SpadeR", new(0.045f, -0.05f, 0.15f), new(0.02f, 0.1f, 0.02f), a);
                b.Box("Backplate", new(0f, -0.01f, 0.13f), new(0.11f, 0.06f, 0.02f), DarkMetal);
                b.Box("Grip", new(0f, -0.085f, 0.0f), new(0.04f, 0.1f, 0.05f), DarkMetal, -10f);
                var can = b.Group("Magazine", new(-0.1f, -0.05f, -0.08f));
                b.Box(can, "Can", Vector3.Zero, new(0.08f, 0.13f, 0.2f), Color.Hex("#56603E"));
                b.Box(can, "Lid", new(0f, 0.07f, 0f), new(0.084f, 0.012f, 0.204f), DarkMetal);
                b.Box(can, "Latch", new(-0.042f, 0.03f, 0f), new(0.008f, 0.03f, 0.03f), Steel);
                // Like the machine gun's chute, the belt belongs to the root and stays behind when
                // the can is moved.
                b.Box("Belt", new(-0.055f, 0.04f, -0.08f), new(0.03f, 0.02f, 0.07f), Brass, roll: 25f);
                b.Point("Ejector", new(0.055f, -0.04f, -0.04f));
                muzzleZ = -0.82f;
                support = new(0f, -0.043f, -0.3f);
                break;
            // Any shape without a case of its own gets this rifle, so a newly added shape still
            // builds and shows up as the wrong model, not as an error.
            default:
                b.Box("Receiver", new(0f, 0f, -0.1f), new(0.054f, 0.08f, 0.3f), c);
                b.Box("Handguard", new(0f, 0.004f, -0.33f), new(0.052f, 0.062f, 0.18f), Lighter(c, -0.2f));
                b.Tube("Barrel", new(0f, 0.01f, -0.5f), 0.022f, 0.18f, Metal);
                b.Tube("FlashHider", new(0f, 0.01f, -0.6f), 0.03f, 0.04f, DarkMetal);
                b.Box("Rail", new(0f, 0.046f, -0.12f), new(0.024f, 0.012f, 0.24f), DarkMetal);
                b.Box("FrontSight", new(0f, 0.055f, -0.4f), new(0.01f, 0.05f, 0.01f), Metal);
                b.Box("RearSight", new(0f, 0.065f, 0.0f), new(0.03f, 0.026f, 0.03f), Metal);
                b.Box("Grip", new(0f, -0.075f, 0.0f), new(0.038f, 0.1f, 0.05f), a, -14f);
                b.Box("TriggerGuard", new(0f, -0.05f, -0.05f), new(0.012f, 0.008f, 0.05f), DarkMetal);
                b.Box("Stock", new(0f, -0.025f, 0.15f), new(0.045f, 0.085f, 0.2f), a);
                b.Box("ButtPad", new(0f, -0.03f, 0.255f), new(0.048f, 0.1f, 0.016f), DarkMetal);
                // Two boxes at 8 and 24 degrees suggest a curved magazine. Before tilting, the
                // upper ends at y -0.1 and the lower begins at -0.09, and that overlap covers the
                // joint. The origin is level with the receiver's underside.
                var mag = b.Group("Magazine", new(0f, -0.04f, -0.16f));
                b.Box(mag, "Upper", new(0f, -0.05f, 0f), new(0.034f, 0.1f, 0.06f), Metal, 8f);
                b.Box(mag, "Lower", new(0f, -0.13f, 0.025f), new(0.034f, 0.08f, 0.056f), Metal, 24f);
                b.Point("Ejector", new(0.03f, 0.02f, -0.08f));
                muzzleZ = -0.63f;
                support = new(0f, -0.035f, -0.33f);
                break;
        }
        b.Point("Support", support);
        // The machine gun's height matches its barrel group's axis; the rest share 0.01, close to
        // their barrel heights, which run from 0 to 0.022. The point is a child of the gun, so the
        // returned transform follows it and can be kept by the caller.
        return b.Point("Muzzle", new(0f, profile.shape == GunShape.MachineGun ? -0.01f : 0.01f, muzzleZ));
    }

    /// <summary>
    /// The sign picks the direction and the size the strength, meant to stay within -1 to 1. An
    /// amount of -0.25 blends a quarter of the way to black, keeping 75% of each channel; despite
    /// the name, both uses above darken.
    /// </summary>
    static Color Lighter(Color c, float amount) => amount >= 0f
        ? Color.Lerp(c, Color.White, amount)
        : Color.Lerp(c, Color.Black, -amount);

    /// <summary>
    /// Holds the gun's root and the first-person flag for one build, so the overloads without a
    /// parent attach to the root and every piece gets the same flag.
    /// </summary>
    sealed class Parts(GameObject root, bool viewModel)
    {
        /// <summary>
        /// Has no renderer, so it marks a place without being seen. Callers that drop the result
        /// rely on the name to find the point later.
        /// </summary>
        public Transform Point(string name, Vector3 pos)
        {
            var go = root.CreateChild(name);
            go.transform.localPosition = pos;
            return go.transform;
        }

        /// <summary>
        /// Like a point, but hands back the object so that pieces can be parented to it. The
        /// position given becomes the pivot, and children's positions are measured from there.
        /// </summary>
        public GameObject Group(string name, Vector3 pos)
        {
            var go = root.CreateChild(name);
            go.transform.localPosition = pos;
            return go;
        }

        public GameObject Box(string name, Vector3 pos, Vector3 size, Color color, float pitch = 0f, float roll = 0f) =>
            Box(root, name, pos, size, color, pitch, roll);

        /// <summary>
        /// Angles are in degrees and turn the box about its own centre, so a tilt never shifts the
        /// position passed in.
        /// </summary>
        public GameObject Box(GameObject parent, string name, Vector3 pos, Vector3 size, Color color, float pitch = 0f, float roll = 0f) =>
            Piece(parent, name, MeshShape.Box, pos, size, color, MathX.Euler(pitch, 0f, roll));

        /// <summary>A cylinder lying along Z (or across, turned by <paramref name="yaw"/>); <paramref name="pitch"/> 0 stands it up.</summary>
        public GameObject Tube(string name, Vector3 pos, float diameter, float length, Color color, float pitch = 90f, float yaw = 0f) =>
            Tube(root, name, pos, diameter, length, color, pitch, yaw);

        /// <summary>
        /// The length goes into Y because the cylinder stands along Y before it is turned; the
        /// default pitch of 90 lays it along Z. A tube of diameter 0.022 and length 0.06 is thus
        /// scaled 0.022, 0.06, 0.022.
        /// </summary>
        public GameObject Tube(GameObject parent, string name, Vector3 pos, float diameter, float length, Color color, float pitch = 90f, float yaw = 0f) =>
            Piece(parent, name, MeshShape.Cylinder, pos, new Vector3(diameter, length, diameter), color, MathX.Euler(pitch, yaw, 0f));

        public GameObject Cone(string name, Vector3 pos, float diameter, float length, Color color) =>
            Piece(root, name, MeshShape.Cone, pos, new Vector3(diameter, length, diameter), color, MathX.Euler(90f, 0f, 0f));

        public GameObject Sphere(string name, Vector3 pos, float diameter, Color color) =>
            Piece(root, name, MeshShape.Sphere, pos, new Vector3(diameter), color, Quaternion.Identity);

        /// <summary>
        /// Size and tilt go to the renderer, not the transform, so the object's own rotation and
        /// scale stay free: code can move or turn a "Magazine" box without losing its shape or
        /// lean.
        /// </summary>
        GameObject Piece(GameObject parent, string name, MeshShape shape, Vector3 pos, Vector3 size, Color color, Quaternion meshRotation)
        {
            var go = parent.CreateChild(name);
            go.transform.localPosition = pos;
            var r = go.AddComponent<MeshRenderer>();
            r.shape = shape;
            r.meshScale = size;
            r.meshRotation = meshRotation;
            // Each piece gets its own material, so recolouring one later leaves the others as they
            // are, at the cost of one material per piece.
            r.material = new Material(color);
            // Marks the gun in hand, which the camera draws with its own field of view. That gun
            // casts no shadow, while one lying in the world does.
            r.viewModel = viewModel;
            r.castShadow = !viewModel;
            return go;
        }
    }
}
