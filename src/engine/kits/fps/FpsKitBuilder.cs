using System.Numerics;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Physics;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.UI;

namespace Ironstrike.Engine.Kits.Fps;

/// <summary>
/// Builds the kit's objects for scene builders: the player with camera, weapons and display, enemy
/// templates made of hit zones, weapon pickups, patrol routes and the navigation grid. Everything is
/// composed from primitives, so nothing is loaded.
/// </summary>
public static class FpsKitBuilder
{
    /// <summary>Where the gun sits in front of the eye.</summary>
    public static readonly Vector3 WeaponRestPosition = new(0.16f, -0.165f, -0.5f);

    /// <summary>
    /// Where a handgun sits: higher and a little nearer the middle than a long gun, since it is short and
    /// would otherwise show only its slide above the bottom of the view, with both hands out of sight.
    /// </summary>
    public static readonly Vector3 PistolRestPosition = new(0.13f, -0.118f, -0.44f);

    /// <summary>
    /// The player at <paramref name="position"/> facing <paramref name="yaw"/> degrees, with one weapon per
    /// profile in slot order, the kit's display ("PlayerCanvas") and the scene's shot presentation.
    /// </summary>
    public static FpsPlayer CreatePlayer(Scene scene, Vector3 position, float yaw, IReadOnlyList<WeaponProfile> weapons,
        GameObject? controlLayer = null, bool withDisplay = true, bool withPresentation = true)
    {
        var go = scene.Create("Player");
        go.tag = "Player";
        go.layer = FpsLayers.Player;
        go.transform.position = position;
        go.transform.rotation = MathX.Euler(0f, yaw, 0f);
        var mover = go.AddComponent<CharacterMover>();
        mover.radius = 0.35f;
        mover.height = 1.8f;
        mover.center = new Vector3(0f, 0.9f, 0f);
        mover.stepOffset = 0.4f;
        mover.collisionMask = FpsLayers.MoverCollisionMask;
        var player = go.AddComponent<FpsPlayer>();
        player.controlLayer = controlLayer;

        var head = go.CreateChild("Head");
        head.transform.localPosition = new Vector3(0f, player.eyeHeight, 0f);
        var cam = head.AddComponent<Camera>();
        cam.fieldOfView = player.fieldOfView;
        cam.nearClipPlane = 0.03f;
        player.head = head.transform;
        player.playerCamera = cam;

        var holder = head.CreateChild("Weapons");
        var set = holder.AddComponent<WeaponSet>();
        set.player = player;
        set.aim = head.transform;
        player.weaponSet = set;
        for (int i = 0; i < weapons.Count; i++)
            set.Add(AddWeapon(holder, weapons[i], player, head.transform), isAvailable: false);
        for (int i = 0; i < set.weapons.Count; i++)
            WeaponViewModel.MakeRoom(set.weapons[i].transform);

        if (withDisplay)
            player.playerDisplay = CreateDisplay(scene, player).gameObject;
        if (withPresentation && scene.FindFirst<FpsPresentation>(includeInactive: true) is null)
        {
            var fx = scene.Create("FpsPresentation");
            fx.AddComponent<AudioSource>();
            fx.AddComponent<FpsPresentation>();
        }
        return player;
    }

    /// <summary>One weapon in the holder with its view model; the model's "Muzzle" child is where shots leave.</summary>
    public static Weapon AddWeapon(GameObject holder, WeaponProfile profile, FpsPlayer? owner, Transform? aim)
    {
        var go = holder.CreateChild(profile.name);
        go.transform.localPosition = profile.shape == GunShape.Pistol ? PistolRestPosition : WeaponRestPosition;
        // A touch under life size keeps the gun from filling the lower right of the screen.
        go.transform.localScale = new Vector3(0.8f);
        var w = go.AddComponent<Weapon>();
        w.Use(profile);
        w.owner = owner;
        w.aim = aim;
        w.muzzle = BuildGunModel(go, profile, viewModel: true);
        Hands(go, profile.shape);
        go.AddComponent<WeaponViewModel>();
        return w;
    }

    /// <summary>Builds the gun's primitives under <paramref name="parent"/>; returns its muzzle point.</summary>
    public static Transform BuildGunModel(GameObject parent, WeaponProfile profile, bool viewModel) =>
        profile.shape == GunShape.RocketLauncher ? LauncherModel.Build(parent, profile, viewModel) : GunModel.Build(parent, profile, viewModel);

    static readonly Color Skin = Color.Hex("#C69A78");
    static readonly Color SkinShade = Color.Hex("#A87C5E");
    static readonly Color Sleeve = Color.Hex("#3C4A32");
    static readonly Color Cuff = Color.Hex("#2A3424");

    /// <summary>
    /// The player's hands on the gun: the right on the grip with its forearm reaching back to the
    /// lower right of the view, the left at the gun's "Support" point with its forearm to the lower
    /// left. The left hand is a group of its own ("LeftHand"), so a reload can take it to the magazine.
    /// </summary>
    static void Hands(GameObject gun, GunShape shape)
    {
        var right = gun.CreateChild("RightHand");
        bool pistol = shape == GunShape.Pistol;
        Box(right, "Palm", new Vector3(0f, -0.085f, 0.008f), new Vector3(pistol ? 0.056f : 0.066f, 0.085f, 0.08f), Skin, true, MathX.Euler(-14f, 0f, 0f));
        Box(right, "Fingers", new Vector3(0f, -0.09f, -0.034f), new Vector3(pistol ? 0.05f : 0.06f, 0.07f, 0.026f), SkinShade, true, MathX.Euler(-14f, 0f, 0f));
        Box(right, "Thumb", new Vector3(-0.03f, -0.045f, -0.012f), new Vector3(0.02f, 0.022f, 0.05f), Skin, true);
        // The handgun is held up nearer the eye, so its forearm runs back more than down and shows.
        Arm(right, new Vector3(0.0f, -0.11f, 0.05f), pistol ? new Vector3(0.3f, -0.55f, 0.78f) : new Vector3(0.22f, -0.75f, 0.62f));

        var supportPoint = gun.transform.Find("Support");
        var s = supportPoint ? supportPoint!.localPosition : new Vector3(0f, -0.06f, -0.3f);
        var left = gun.CreateChild("LeftHand");
        left.transform.localPosition = s;
        if (shape == GunShape.Pistol)
        {
            // Cupping the right hand from the left.
            Box(left, "Palm", new Vector3(-0.035f, 0f, 0.01f), new Vector3(0.028f, 0.07f, 0.075f), SkinShade, true, MathX.Euler(-14f, 0f, 0f));
            Box(left, "Fingers", new Vector3(0f, -0.01f, -0.04f), new Vector3(0.062f, 0.05f, 0.02f), SkinShade, true, MathX.Euler(-14f, 0f, 0f));
            Arm(left, new Vector3(-0.05f, -0.03f, 0.05f), new Vector3(-0.5f, -0.55f, 0.7f));
            return;
        }
        Box(left, "Palm", new Vector3(0f, -0.012f, 0f), new Vector3(0.07f, 0.04f, 0.09f), Skin, true);
        Box(left, "Fingers", new Vector3(0.035f, 0.018f, -0.005f), new Vector3(0.018f, 0.05f, 0.08f), SkinShade, true);
        Box(left, "Thumb", new Vector3(-0.035f, 0.012f, 0.012f), new Vector3(0.018f, 0.036f, 0.05f), Skin, true);
        // Over the top of the spinning machine gun the arm comes in from the left; under a handguard, from below.
        Arm(left, new Vector3(-0.01f, -0.03f, 0.03f), shape == GunShape.MachineGun ? new Vector3(-0.55f, -0.75f, 0.4f) : new Vector3(-0.3f, -0.8f, 0.5f));
    }

    /// <summary>A sleeved forearm from the wrist at <paramref name="wrist"/> back along <paramref name="back"/>.</summary>
    static void Arm(GameObject hand, Vector3 wrist, Vector3 back)
    {
        // Close to the eye a life-size sleeve fills a corner of the view, so the forearm is slim and runs
        // down out of the picture toward the elbow rather than back at the eye.
        var d = Vector3.Normalize(back);
        var turn = MathX.LookRotation(d, Vector3.UnitY);
        Box(hand, "Cuff", wrist + d * 0.02f, new Vector3(0.07f, 0.07f, 0.034f), Cuff, true, turn);
        Box(hand, "Forearm", wrist + d * 0.17f, new Vector3(0.062f, 0.062f, 0.28f), Sleeve, true, turn);
    }

    /// <summary>The kit's own player display: crosshair, hit marker, health, ammunition, reload and death notices.</summary>
    public static FpsHud CreateDisplay(Scene scene, FpsPlayer player)
    {
        var canvas = scene.Canvas("PlayerCanvas", sortOrder: 5);
        canvas.scalesWithHud = true;
        var root = canvas.gameObject;
        var hud = root.AddComponent<FpsHud>();
        hud.player = player;
        hud.damageFlash = root.Image("DamageFlash", color: Color.Clear, rect: Place.Stretch());
        hud.hitFront = root.Image("HitFront", color: Color.Clear, rect: Place.Center(220f, 10f, y: -150f), cornerRadius: 5f);
        hud.hitBack = root.Image("HitBack", color: Color.Clear, rect: Place.Center(220f, 10f, y: 150f), cornerRadius: 5f);
        hud.hitLeft = root.Image("HitLeft", color: Color.Clear, rect: Place.Center(10f, 220f, x: -150f), cornerRadius: 5f);
        hud.hitRight = root.Image("HitRight", color: Color.Clear, rect: Place.Center(10f, 220f, x: 150f), cornerRadius: 5f);
        // Every mark of the crosshair sits on a dark outline one pixel wider all round, so it reads on sky and sand alike.
        hud.crossUp = CrossBar(hud, root, "CrossUp", 3f, 11f);
        hud.crossDown = CrossBar(hud, root, "CrossDown", 3f, 11f);
        hud.crossLeft = CrossBar(hud, root, "CrossLeft", 11f, 3f);
        hud.crossRight = CrossBar(hud, root, "CrossRight", 11f, 3f);
        hud.crossDot = CrossBar(hud, root, "CrossDot", 3f, 3f).gameObject;
        var ring = root.Image("CrossRing", new Picture("CrossRing", 64, 64).Ring(32f, 32f, 28f, 7f, new Color(0.04f, 0.05f, 0.07f, 0.85f))
            .Ring(32f, 32f, 28f, 3f, Color.White), rect: Place.Center(28f, 28f));
        hud.crossRing = ring.GetComponent<UiRect>();
        hud.crossFills.Add(ring);
        var marker = root.Element("HitMarker", Place.Center(18f, 18f), active: false);
        var red = Color.Hex("#FF4A3A");
        marker.Image("A", color: red, rect: Place.Center(18f, 3f));
        marker.Image("B", color: red, rect: Place.Center(3f, 18f));
        hud.hitMarker = marker;

        var health = root.Panel("Health", Place.BottomLeft(52f, 28f, 320f, 46f), color: new Color(0f, 0f, 0f, 0.45f), cornerRadius: 8f);
        health.GetComponent<Image>()!.raycastTarget = false;
        hud.healthFill = health.Image("Fill", color: Color.Hex("#5BD66B"), rect: Place.Stretch(6f, 6f, 70f, 6f), fill: FillMethod.Horizontal, cornerRadius: 5f);
        hud.healthText = health.Text("Value", "100", 30f, Color.White, TextAlign.Right, Place.Stretch(0f, 0f, 10f, 0f), bold: true, shadow: true);
        health.Text("Label", "+", 34f, Color.White, TextAlign.Left, Place.Stretch(-26f, 0f, 0f, 0f), bold: true, shadow: true);

        // The magazine's count ends where the spare rounds begin, so the two read as one "30 / 90".
        hud.ammoText = root.Text("Ammo", "", 44f, Color.White, TextAlign.Right, Place.BottomRight(166f, 22f, 180f, 56f), bold: true, outline: true, wrap: false);
        hud.reserveText = root.Text("Reserve", "", 44f, Color.White, TextAlign.Left, Place.BottomRight(28f, 22f, 130f, 56f), bold: true, outline: true, wrap: false);
        hud.weaponText = root.Text("WeaponName", "", 22f, Color.White, TextAlign.Right, Place.BottomRight(28f, 78f, 360f, 30f), bold: true, outline: true);
        var reload = root.Element("Reloading", Place.Center(300f, 40f, y: 70f), active: false);
        reload.Text("Label", "RELOADING", 24f, Color.Hex("#FFD36B"), bold: true, outline: true);
        hud.reloadNotice = reload;
        var dead = root.Element("Dead", Place.Center(700f, 120f, y: -40f), active: false);
        dead.Text("Label", "YOU DIED", 72f, Color.Hex("#FF5A4A"), bold: true, outline: true);
        hud.deathNotice = dead;
        return hud;
    }

    static UiRect CrossBar(FpsHud hud, GameObject root, string name, float w, float h)
    {
        var edge = root.Image(name, color: new Color(0.04f, 0.05f, 0.07f, 0.8f), rect: Place.Center(w + 2f, h + 2f));
        hud.crossFills.Add(edge.Image("Fill", color: Color.White, rect: Place.Stretch(1f)));
        return edge.GetComponent<UiRect>()!;
    }

    /// <summary>An object template of an enemy kind: mover, hit points, mind, attack, and a body of hit zones.</summary>
    public static ObjectTemplate EnemyTemplate(EnemyProfile profile) => new(profile.name, go => BuildEnemy(go, profile));

    /// <summary>Fills <paramref name="go"/> with an enemy of <paramref name="profile"/> (for templates of the game's own).</summary>
    public static void BuildEnemy(GameObject go, EnemyProfile profile)
    {
        var runtime = go.scene.runtime;
        go.tag = "Enemy";
        go.layer = FpsLayers.Mover;
        if (profile.scale != 1f)
            go.transform.localScale = new Vector3(profile.scale);
        var mover = go.AddComponent<CharacterMover>();
        mover.radius = 0.38f;
        mover.height = 1.8f;
        mover.center = new Vector3(0f, 0.9f, 0f);
        mover.stepOffset = 0.35f;
        mover.collisionMask = FpsLayers.MoverCollisionMask;
        var cd = go.AddComponent<CharacterDamage>();
        cd.hitPoints = profile.hitPoints;
        cd.initialHitPoints = profile.hitPoints;
        cd.templateIndex = profile.templateIndex;
        cd.deathSound = profile.deathSound;
        var atk = go.AddComponent<NpcAttack>();
        atk.melee = profile.melee;
        atk.damage = profile.damage;
        atk.interval = profile.attackInterval;
        atk.burst = profile.melee ? 0 : profile.burst;
        atk.accuracy = profile.accuracy;
        atk.accuracyAtRange = profile.accuracyAtRange;
        atk.range = profile.melee ? 2f : profile.range;
        atk.fireSound = profile.fireSound;
        var ai = go.AddComponent<NpcAI>();
        ai.walkSpeed = profile.walkSpeed;
        ai.runSpeed = profile.runSpeed;
        ai.speedMultiplier = profile.speedMultiplier;
        ai.firingDistance = profile.firingDistance;
        ai.sightRange = profile.sightRange;
        ai.useCover = !profile.melee;
        ai.huntSounds = profile.huntSounds;

        var headClip = profile.headShotSound is null ? null : runtime.Audio.Clip(profile.headShotSound);
        var legL = Zone(go, "LeftLeg", new Vector3(-0.12f, 0.92f, 0f), MeshShape.Box, new Vector3(0.17f, 0.9f, 0.2f), new Vector3(0f, -0.45f, 0f), profile.pants, profile.limbMultiplier);
        var legR = Zone(go, "RightLeg", new Vector3(0.12f, 0.92f, 0f), MeshShape.Box, new Vector3(0.17f, 0.9f, 0.2f), new Vector3(0f, -0.45f, 0f), profile.pants, profile.limbMultiplier);
        var torso = Zone(go, "Torso", new Vector3(0f, 1.24f, 0f), MeshShape.Box, new Vector3(0.48f, 0.62f, 0.27f), Vector3.Zero, profile.shirt, profile.torsoMultiplier);
        var head = Zone(go, "Head", new Vector3(0f, 1.7f, 0f), MeshShape.Sphere, new Vector3(0.3f, 0.32f, 0.3f), Vector3.Zero, profile.skin, profile.headMultiplier);
        var headPart = head.GetComponent<BodyPart>()!;
        headPart.isHead = true;
        headPart.headShotSound = headClip;
        headPart.mass = 4f;
        var eyeColor = profile.melee ? Color.Hex("#FF3020") : Color.Hex("#202020");
        Deco(head, "EyeL", MeshShape.Sphere, new Vector3(-0.065f, 0.03f, -0.13f), new Vector3(0.05f), eyeColor, profile.melee);
        Deco(head, "EyeR", MeshShape.Sphere, new Vector3(0.065f, 0.03f, -0.13f), new Vector3(0.05f), eyeColor, profile.melee);
        if (profile.helmet)
            Deco(head, "Helmet", MeshShape.Sphere, new Vector3(0f, 0.07f, 0f), new Vector3(0.34f, 0.24f, 0.34f), profile.accent, false);
        var armL = Zone(go, "LeftArm", new Vector3(-0.32f, 1.5f, 0f), MeshShape.Box, new Vector3(0.13f, 0.6f, 0.15f), new Vector3(0f, -0.28f, 0f), profile.shirt, profile.limbMultiplier);
        var armR = Zone(go, "RightArm", new Vector3(0.32f, 1.5f, 0f), MeshShape.Box, new Vector3(0.13f, 0.6f, 0.15f), new Vector3(0f, -0.28f, 0f), profile.shirt, profile.limbMultiplier);
        Deco(armL, "Hand", MeshShape.Box, new Vector3(0f, -0.6f, 0f), new Vector3(0.11f, 0.11f, 0.11f), profile.skin, false);
        Deco(armR, "Hand", MeshShape.Box, new Vector3(0f, -0.6f, 0f), new Vector3(0.11f, 0.11f, 0.11f), profile.skin, false);
        ai.leftLeg = legL.transform;
        ai.rightLeg = legR.transform;
        ai.leftArm = armL.transform;
        ai.rightArm = armR.transform;
        var trunk = torso.GetComponent<BodyPart>()!;
        trunk.isTrunk = true;
        trunk.mass = 16f;
        if (!profile.melee)
        {
            // The gun hangs from the right hand; when the arm comes up to aim it points forward.
            var gun = armR.CreateChild("Gun");
            gun.transform.localPosition = new Vector3(0f, -0.62f, 0f);
            gun.transform.localRotation = MathX.Euler(-90f, 0f, 0f);
            Box(gun, "Body", new Vector3(0f, 0.02f, -0.12f), new Vector3(0.06f, 0.09f, 0.42f), Color.Hex("#26292E"), false);
            Box(gun, "Stock", new Vector3(0f, -0.01f, 0.14f), new Vector3(0.05f, 0.08f, 0.14f), profile.accent, false);
            var muzzle = gun.CreateChild("Muzzle");
            muzzle.transform.localPosition = new Vector3(0f, 0.03f, -0.36f);
            atk.muzzle = muzzle.transform;
            cd.gun = gun;
        }
    }

    static GameObject Zone(GameObject parent, string name, Vector3 pivot, MeshShape shape, Vector3 size, Vector3 offset, Color color, float multiplier)
    {
        var go = parent.CreateChild(name);
        go.tag = "Flesh";
        go.layer = FpsLayers.Hitbox;
        go.transform.localPosition = pivot;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.meshScale = size;
        r.meshOffset = offset;
        r.material = new Material(color);
        if (shape == MeshShape.Sphere)
        {
            var s = go.AddComponent<SphereCollider>();
            s.radius = Math.Max(size.X, Math.Max(size.Y, size.Z)) * 0.5f;
            s.center = offset;
        }
        else
        {
            var b = go.AddComponent<BoxCollider>();
            b.size = size;
            b.center = offset;
        }
        var part = go.AddComponent<BodyPart>();
        part.damageMultiplier = multiplier;
        return go;
    }

    static void Deco(GameObject parent, string name, MeshShape shape, Vector3 pos, Vector3 size, Color color, bool glow)
    {
        var go = parent.CreateChild(name);
        go.transform.localPosition = pos;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.meshScale = size;
        r.material = new Material(color);
        if (glow)
            r.material.emissive = color;
    }

    static GameObject Box(GameObject parent, string name, Vector3 pos, Vector3 size, Color color, bool viewModel, Quaternion? rotation = null)
    {
        var go = parent.CreateChild(name);
        go.transform.localPosition = pos;
        if (rotation is not null)
            go.transform.localRotation = rotation.Value;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Box;
        r.meshScale = size;
        r.material = new Material(color);
        r.viewModel = viewModel;
        r.castShadow = !viewModel;
        return go;
    }

    /// <summary>A cylinder lying along the object's Z axis.</summary>
    static GameObject Barrel(GameObject parent, string name, Vector3 pos, float diameter, float length, Color color, bool viewModel)
    {
        var go = parent.CreateChild(name);
        go.transform.localPosition = pos;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Cylinder;
        r.meshScale = new Vector3(diameter, length, diameter);
        r.meshRotation = MathX.Euler(90f, 0f, 0f);
        r.material = new Material(color);
        r.viewModel = viewModel;
        r.castShadow = !viewModel;
        return go;
    }

    /// <summary>A weapon pickup giving <paramref name="slot"/> with <paramref name="ammo"/> rounds, its gun turning above the floor.</summary>
    public static WeaponPickup CreatePickup(Scene scene, Vector3 position, int slot, int ammo, WeaponProfile look)
    {
        var go = scene.Create("WeaponPickup");
        go.transform.position = position;
        return BuildPickup(go, slot, ammo, look);
    }

    /// <summary>A template of weapon pickups giving <paramref name="slot"/> (a dying enemy drops one).</summary>
    public static ObjectTemplate PickupTemplate(int slot, int ammo, WeaponProfile look) =>
        new("WeaponPickup" + slot, go => BuildPickup(go, slot, ammo, look));

    /// <summary>Makes <paramref name="go"/> a weapon pickup: its trigger, the turning gun, the glow and the <see cref="WeaponPickup"/>.</summary>
    public static WeaponPickup BuildPickup(GameObject go, int slot, int ammo, WeaponProfile look)
    {
        go.layer = FpsLayers.Pickup;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        // Taken only by the player: enemies and their hit zones walking over it are not tested.
        trigger.triggerLayers = 1 << FpsLayers.Player;
        trigger.radius = 0.9f;
        trigger.center = new Vector3(0f, 0.6f, 0f);
        var model = go.CreateChild("Model");
        model.transform.localPosition = new Vector3(0f, 0.7f, 0f);
        model.transform.localScale = new Vector3(1.8f);
        BuildGunModel(model, look, viewModel: false);
        var ring = go.CreateChild("Glow");
        // Just clear of the floor the pickup stands on (a dead body's feet), so the floor does not hide it.
        ring.transform.localPosition = new Vector3(0f, 0.04f, 0f);
        var r = ring.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Cylinder;
        r.meshScale = new Vector3(1.1f, 0.02f, 1.1f);
        r.material = new Material(Color.Hex("#FFC93B")) { emissive = Color.Hex("#7A5A10"), alpha = 0.6f };
        var p = go.AddComponent<WeaponPickup>();
        p.slot = slot;
        p.ammo = ammo;
        p.model = model.transform;
        return p;
    }

    /// <summary>A patrol route through <paramref name="points"/>.</summary>
    public static WaypointGroup CreateRoute(Scene scene, string name, IReadOnlyList<Vector3> points)
    {
        var go = scene.Create(name);
        for (int i = 0; i < points.Count; i++)
            go.CreateChild("Waypoint" + i).transform.position = points[i];
        return go.AddComponent<WaypointGroup>();
    }

    /// <summary>A navigation grid over the floor area from <paramref name="min"/> (its Y the floor) to <paramref name="max"/>.</summary>
    public static NavGrid CreateNavigation(Scene scene, Vector3 min, Vector3 max, float cellSize = 0.5f)
    {
        var go = scene.Create("Navigation");
        var grid = go.AddComponent<NavGrid>();
        grid.origin = min;
        grid.size = new Vector2(Math.Max(max.X - min.X, cellSize), Math.Max(max.Z - min.Z, cellSize));
        grid.cellSize = cellSize;
        return grid;
    }
}
