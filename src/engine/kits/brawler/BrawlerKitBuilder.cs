/*
 * Assembles fighters and scene objects in code and wires their references, leaving behaviour to
 * the components it attaches. Both templates go through BuildFigure, which lays out a hierarchy of
 * joints with Limb and Piece and hands the moving joints to the FighterRig. The remaining methods
 * each create one scene object, or one canvas, and return its component so that a scene builder
 * can pass it on: the camera and screens go into the spawn point, and the waves into the display.
 * The figure's front is its local -Z side, and its sizes are for a height of 1. No state is kept
 * between calls.
 */
using System.Numerics;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Physics;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.UI;

namespace Ironstrike.Engine.Kits.Brawler;

/// <summary>
/// Builds the kit's objects for scene builders: fighters made of one set of figure pieces, player
/// and enemy templates, the follow camera, the player spawn point, the wave sequence, the screen
/// manager and the fight display. Everything is made of primitives, so nothing is loaded.
/// </summary>
public static class BrawlerKitBuilder
{
    /// <summary>A template of a player character with <paramref name="look"/>.</summary>
    public static ObjectTemplate PlayerTemplate(string name, FighterLook look) => new(name, go =>
    {
        go.tag = "Player";
        BuildFigure(go, look);
        // A gold disc under the feet: one's own fighter is found at a glance, even among enemies
        // dressed in the same colours.
        var marker = go.CreateChild("Marker");
        // The disc lies just above the ground so that it does not share a plane with the floor.
        // Being unlit and casting no shadow, it keeps the same gold in dark parts of a level.
        marker.transform.localPosition = new Vector3(0f, 0.03f, 0f);
        var disc = marker.AddComponent<MeshRenderer>();
        disc.shape = MeshShape.Cylinder;
        disc.meshScale = new Vector3(0.85f, 0.012f, 0.85f);
        disc.material = new Material(Color.Hex("#FFC83D")) { unlit = true };
        disc.castShadow = false;
        // The fighter component goes on last, when the mover, audio source, animator and rig are
        // already on the object. BuildEnemy keeps the same order.
        go.AddComponent<BrawlerPlayer>();
    });

    /// <summary>A template of an enemy of <paramref name="style"/>.</summary>
    public static ObjectTemplate EnemyTemplate(EnemyStyle style) => new(style.name, go => BuildEnemy(go, style));

    /// <summary>
    /// Dresses an existing object as an enemy. The style is used twice: its look shapes the figure,
    /// and ApplyStyle then gives the whole style to the enemy component, which must exist first.
    /// </summary>
    public static BrawlerEnemy BuildEnemy(GameObject go, EnemyStyle style)
    {
        go.tag = "Enemy";
        BuildFigure(go, style.look);
        var e = go.AddComponent<BrawlerEnemy>();
        e.ApplyStyle(style);
        return e;
    }

    /// <summary>
    /// The figure every fighter is made of: a capsule mover, hips that carry the legs and a torso
    /// with arms and a head, a voice, and the rig that poses them. <paramref name="look"/> colours and
    /// sizes the pieces.
    /// </summary>
    public static FighterRig BuildFigure(GameObject go, FighterLook look)
    {
        go.layer = BrawlerLayers.Fighter;
        // The scale is uniform, so a taller look is also wider and deeper. The measurements below
        // stay in unscaled units.
        if (look.height != 1f)
            go.transform.localScale = new Vector3(look.height);
        var mover = go.AddComponent<CharacterMover>();
        // Only a build above about 1.11 widens the capsule: 1 keeps 0.36, while 1.5 gives 0.36 *
        // 1.35 = 0.486. Slim builds never go below 0.36.
        mover.radius = 0.36f * MathF.Max(1f, look.build * 0.9f);
        mover.height = 1.8f;
        // The centre is half the height, which puts the bottom of the capsule at the object's
        // origin, where the feet are. Change both together.
        mover.center = new Vector3(0f, 0.9f, 0f);
        mover.stepOffset = 0.35f;
        // The mask holds only the level's layer, so fighters' capsules do not block one another.
        mover.collisionMask = BrawlerLayers.MoverMask;
        go.AddComponent<AudioSource>();
        go.AddComponent<Animator>();

        // Build scales widths directly but most depths and limb thicknesses by its square root, so
        // heavy fighters grow broad faster than deep: 1.44 makes the chest 1.44 times as wide and
        // 1.2 times as deep.
        float b = look.build;
        var rig = go.AddComponent<FighterRig>();
        var body = go.CreateChild("Body");
        // The legs hang 0.88 below this point and the shoes reach 0.05 further, so the soles lie
        // 0.93 under the hips. A change to the rig's hip height or to the leg length needs the
        // other to follow, or the feet float or sink.
        body.transform.localPosition = new Vector3(0f, rig.hipHeight, 0f);
        rig.body = body.transform;
        Piece(body, "Hips", MeshShape.Box, new Vector3(0f, 0.02f, 0f), new Vector3(0.42f * b, 0.2f, 0.26f), look.pants);

        // The torso is a joint of its own under the body: turning it carries the chest, arms and
        // head but leaves the hips and legs in place. The joint has no mesh, and pieces are sized
        // through meshScale, so no size is passed down to children.
        var torso = body.CreateChild("Torso");
        torso.transform.localPosition = new Vector3(0f, 0.34f, 0f);
        rig.torso = torso.transform;
        Piece(torso, "Chest", MeshShape.Box, Vector3.Zero, new Vector3(0.48f * b, 0.6f, 0.27f * MathF.Sqrt(b)), look.shirt);
        Piece(torso, "Belt", MeshShape.Box, new Vector3(0f, -0.29f, 0f), new Vector3(0.5f * b, 0.07f, 0.29f * MathF.Sqrt(b)), look.accent);
        if (look.vest)
        {
            // The two panels leave a strip of shirt 0.08 * b wide down the middle. They are
            // slightly deeper than the chest (0.3 against 0.27), so they stand out from it instead
            // of sharing its surface.
            Piece(torso, "VestL", MeshShape.Box, new Vector3(-0.14f * b, 0.02f, 0f), new Vector3(0.2f * b, 0.56f, 0.3f * MathF.Sqrt(b)), look.accent);
            Piece(torso, "VestR", MeshShape.Box, new Vector3(0.14f * b, 0.02f, 0f), new Vector3(0.2f * b, 0.56f, 0.3f * MathF.Sqrt(b)), look.accent);
        }
        Piece(torso, "Neck", MeshShape.Box, new Vector3(0f, 0.34f, 0f), new Vector3(0.13f, 0.12f, 0.13f), look.skin);

        var head = torso.CreateChild("Head");
        // At this height the face overlaps the top of the neck, which in turn sinks into the
        // chest, so no gap shows between them.
        head.transform.localPosition = new Vector3(0f, 0.55f, 0f);
        rig.head = head.transform;
        Piece(head, "Face", MeshShape.Sphere, Vector3.Zero, new Vector3(0.3f, 0.33f, 0.3f), look.skin);
        // The eyes sit towards -Z, the way a fighter faces at yaw 0. Glasses, cap brim and shoes
        // point the same way; the ponytail and the headband's tail go to +Z.
        Piece(head, "EyeL", MeshShape.Sphere, new Vector3(-0.065f, 0.03f, -0.135f), new Vector3(0.045f), Color.Hex("#161616"));
        Piece(head, "EyeR", MeshShape.Sphere, new Vector3(0.065f, 0.03f, -0.135f), new Vector3(0.045f), Color.Hex("#161616"));
        Hair(head, look);
        if (look.glasses)
            Piece(head, "Glasses", MeshShape.Box, new Vector3(0f, 0.035f, -0.14f), new Vector3(0.24f, 0.055f, 0.04f), Color.Hex("#0E0E10"));

        var arm = look.bareArms ? look.skin : look.shirt;
        // Arms hang from the torso and legs from the body, so a leaning torso takes the arms along
        // while the legs stay planted. The side offsets grow with build to keep the arms outside
        // the wider chest.
        rig.armL = Limb(torso, "ArmL", new Vector3(-0.31f * b, 0.24f, 0f), new Vector3(0.13f * MathF.Sqrt(b), 0.6f, 0.15f * MathF.Sqrt(b)), arm, look.accent, hand: true);
        rig.armR = Limb(torso, "ArmR", new Vector3(0.31f * b, 0.24f, 0f), new Vector3(0.13f * MathF.Sqrt(b), 0.6f, 0.15f * MathF.Sqrt(b)), arm, look.accent, hand: true);
        rig.legL = Limb(body, "LegL", new Vector3(-0.12f * b, 0f, 0f), new Vector3(0.17f * MathF.Sqrt(b), 0.88f, 0.2f), look.pants, look.shoes, hand: false);
        rig.legR = Limb(body, "LegR", new Vector3(0.12f * b, 0f, 0f), new Vector3(0.17f * MathF.Sqrt(b), 0.88f, 0.2f), look.pants, look.shoes, hand: false);
        return rig;
    }

    static void Hair(GameObject head, FighterLook look)
    {
        // The hair shell is a little larger than the face and set up and back, which leaves the
        // eyes uncovered. A style without a case here adds nothing and leaves the head bare. The
        // cap takes the accent colour, not the hair colour.
        switch (look.hairStyle)
        {
            case HairStyle.Short:
                Piece(head, "Hair", MeshShape.Sphere, new Vector3(0f, 0.08f, 0.02f), new Vector3(0.32f, 0.22f, 0.32f), look.hair);
                break;
            case HairStyle.Headband:
                Piece(head, "Hair", MeshShape.Sphere, new Vector3(0f, 0.08f, 0.02f), new Vector3(0.32f, 0.22f, 0.32f), look.hair);
                Piece(head, "Band", MeshShape.Cylinder, new Vector3(0f, 0.06f, 0f), new Vector3(0.33f, 0.06f, 0.33f), look.accent);
                Piece(head, "BandTail", MeshShape.Box, new Vector3(0.04f, 0.0f, 0.17f), new Vector3(0.05f, 0.16f, 0.03f), look.accent);
                break;
            case HairStyle.Mohawk:
                Piece(head, "Crest", MeshShape.Box, new Vector3(0f, 0.17f, 0.01f), new Vector3(0.06f, 0.12f, 0.3f), look.hair);
                break;
            case HairStyle.Cap:
                Piece(head, "Cap", MeshShape.Sphere, new Vector3(0f, 0.09f, 0f), new Vector3(0.33f, 0.2f, 0.33f), look.accent);
                Piece(head, "Brim", MeshShape.Box, new Vector3(0f, 0.07f, -0.17f), new Vector3(0.24f, 0.03f, 0.16f), look.accent);
                break;
            case HairStyle.Ponytail:
                Piece(head, "Hair", MeshShape.Sphere, new Vector3(0f, 0.08f, 0.02f), new Vector3(0.32f, 0.22f, 0.32f), look.hair);
                Piece(head, "Knot", MeshShape.Sphere, new Vector3(0f, 0.05f, 0.17f), new Vector3(0.11f), look.hair);
                Piece(head, "Tail", MeshShape.Box, new Vector3(0f, -0.1f, 0.2f), new Vector3(0.07f, 0.24f, 0.07f), look.hair);
                break;
        }
    }

    /// <summary>
    /// Makes a limb whose object sits at the joint (shoulder or hip) and returns that transform for
    /// the rig to turn.
    /// </summary>
    static Transform Limb(GameObject parent, string name, Vector3 pivot, Vector3 size, Color color, Color end, bool hand)
    {
        var go = parent.CreateChild(name);
        go.transform.localPosition = pivot;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Box;
        r.meshScale = size;
        // Moving the mesh down by half its length puts its top end at the joint, so a rotation
        // swings the limb instead of spinning it about its middle. An arm 0.6 long spans 0 to
        // -0.6, and its fist is centred at -0.65.
        r.meshOffset = new Vector3(0f, -size.Y * 0.5f, 0f);
        r.material = new Material(color);
        // A fist has a fixed size whatever the build, while a shoe follows the leg's width and is
        // pushed forward so that the toes stick out.
        if (hand)
            Piece(go, "Fist", MeshShape.Box, new Vector3(0f, -size.Y - 0.05f, 0f), new Vector3(0.13f, 0.13f, 0.14f), end);
        else
            Piece(go, "Shoe", MeshShape.Box, new Vector3(0f, -size.Y - 0.0f, -0.05f), new Vector3(size.X + 0.02f, 0.1f, 0.3f), end);
        return go.transform;
    }

    /// <summary>
    /// Adds one coloured primitive. Nothing is returned because pieces are not posed themselves:
    /// they follow the joint they are attached to. Each gets its own material, so recolouring one
    /// leaves the others alone.
    /// </summary>
    static void Piece(GameObject parent, string name, MeshShape shape, Vector3 local, Vector3 size, Color color)
    {
        var go = parent.CreateChild(name);
        go.transform.localPosition = local;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.meshScale = size;
        r.material = new Material(color);
    }

    /// <summary>The follow camera, looking along <paramref name="yaw"/>.</summary>
    public static ThirdPersonCamera CreateCamera(Scene scene, float yaw, Action<Camera>? sky = null)
    {
        var go = scene.Create("FightCamera");
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.05f;
        // The callback sees the camera after its lens is set, so it can override those values as
        // well as set the sky. Without one, the camera keeps its default background.
        sky?.Invoke(cam);
        var follow = go.AddComponent<ThirdPersonCamera>();
        follow.yaw = yaw;
        return follow;
    }

    /// <summary>The player spawn point at <paramref name="position"/>, facing <paramref name="yaw"/>, with its character list.</summary>
    public static PlayerSpawnPoint CreateSpawnPoint(Scene scene, Vector3 position, float yaw, IReadOnlyList<ObjectTemplate?> characters,
        ThirdPersonCamera? camera, BrawlerScreens? screens, GameObject? controlLayer = null)
    {
        var go = scene.Create("PlayerSpawnPoint");
        go.transform.position = position;
        go.transform.rotation = MathX.Euler(0f, yaw, 0f);
        var spawn = go.AddComponent<PlayerSpawnPoint>();
        // The entries are copied, so later changes to the caller's list have no effect. Their
        // order matters: BrawlerHooks.PlayerCharacter answers with an index into this list, and an
        // empty entry keeps its place.
        spawn.characters.AddRange(characters);
        spawn.followCamera = camera;
        spawn.screens = screens;
        spawn.controlLayer = controlLayer;
        return spawn;
    }

    /// <summary>The wave sequence of <paramref name="level"/>, spawning <paramref name="templates"/> at <paramref name="spawnPoints"/>.</summary>
    public static WaveSequence CreateWaves(Scene scene, LevelSettings level, IReadOnlyList<ObjectTemplate> templates, IReadOnlyList<Vector3> spawnPoints,
        BrawlerScreens? screens)
    {
        var go = scene.Create("WaveSequence");
        var waves = go.AddComponent<WaveSequence>();
        waves.level = level;
        waves.enemyTemplates.AddRange(templates);
        waves.screens = screens;
        for (int i = 0; i < spawnPoints.Count; i++)
        {
            // Each position becomes a child object because the sequence works with transforms. The
            // order of the list is kept, and an empty list leaves the sequence without spawn
            // points.
            var p = go.CreateChild("EnemySpawn" + i);
            p.transform.position = spawnPoints[i];
            waves.spawnPoints.Add(p.transform);
        }
        return waves;
    }

    /// <summary>The kit's fight display on its own canvas.</summary>
    public static BrawlerHud CreateDisplay(Scene scene, WaveSequence? waves, int sortOrder = 4)
    {
        var canvas = scene.Canvas("FightCanvas", sortOrder, freesPointer: false);
        var root = canvas.gameObject;
        var hud = root.AddComponent<BrawlerHud>();
        // The player is left unset because it may not have been spawned yet; BrawlerHud looks it
        // up in the world.
        hud.waves = waves;
        hud.hurtFlash = root.Image("HurtFlash", color: Color.Clear, rect: Place.Stretch());
        // The flash stretches over the whole canvas even while it is transparent, so it must not
        // catch the pointer in place of what lies under it.
        hud.hurtFlash.raycastTarget = false;

        var health = root.Panel("Health", Place.BottomLeft(28f, 28f, 380f, 44f), color: new Color(0f, 0f, 0f, 0.5f), cornerRadius: 8f);
        health.GetComponent<Image>()!.raycastTarget = false;
        // The wide inset of 70 keeps the bar clear of the right-aligned number beside it.
        hud.healthFill = health.Image("Fill", color: Color.Hex("#E8453A"), rect: Place.Stretch(6f, 6f, 70f, 6f), fill: FillMethod.Horizontal, cornerRadius: 5f);
        hud.healthText = health.Text("Value", "100", 28f, Color.White, TextAlign.Right, Place.Stretch(0f, 0f, 12f, 0f), bold: true, shadow: true);

        // The enemy, combo and banner elements start inactive, and BrawlerHud switches them on
        // when there is something to show. Their texts here last only until its first change.
        var focus = root.Element("Focus", Place.Top(92f, 420f, 52f), active: false);
        hud.focusPanel = focus;
        hud.focusName = focus.Text("Name", "", 22f, Color.White, rect: Place.Top(0f, 420f, 24f), bold: true, outline: true);
        var bar = focus.Panel("Bar", Place.Top(28f, 420f, 18f), color: new Color(0f, 0f, 0f, 0.55f), cornerRadius: 5f);
        hud.focusFill = bar.Image("Fill", color: Color.Hex("#F2C23A"), rect: Place.Stretch(3f), fill: FillMethod.Horizontal, cornerRadius: 4f);

        var combo = root.Element("Combo", Place.Right(60f, 220f, 110f, -60f), active: false);
        hud.comboPanel = combo;
        hud.comboText = combo.Text("Count", "2", 64f, Color.Hex("#FFD36B"), TextAlign.Right, Place.Top(0f, 220f, 70f), bold: true, outline: true);
        combo.Text("Label", "HITS", 26f, Color.White, TextAlign.Right, Place.Top(68f, 220f, 32f), bold: true, shadow: true);

        var banner = root.Element("WaveBanner", Place.Center(700f, 110f, y: -130f), active: false);
        hud.banner = banner;
        hud.bannerText = banner.Text("Label", "WAVE 1", 76f, Color.Hex("#FFE9A8"), bold: true, outline: true);
        return hud;
    }

    /// <summary>The screen manager with the two end screens already made by the scene (by name).</summary>
    public static BrawlerScreens CreateScreens(Scene scene, GameObject levelComplete, GameObject gameOver, string nextScene)
    {
        var go = scene.Create("ScreenManager");
        var screens = go.AddComponent<BrawlerScreens>();
        // The names given by the caller are overwritten, because screens are asked for by these
        // constants: the player's death sequence calls ShowScreen with BrawlerScreens.GameOver.
        levelComplete.name = BrawlerScreens.LevelComplete;
        gameOver.name = BrawlerScreens.GameOver;
        screens.screens.Add(levelComplete);
        screens.screens.Add(gameOver);
        screens.nextScene = nextScene;
        return screens;
    }
}
