/*
 * Static builders that assemble the open world's scenery and mission objects out of engine
 * components, MapKit shapes and FPS kit parts. Nearly every method makes or receives a game
 * object, hangs colliders, visuals, a minimap marker and a behaviour on it, and returns something
 * the caller can wire up further. No state is kept here beyond the shared colours, so the calls
 * are independent, except that pads must exist before Link can pair them. Several pieces are built
 * with parts switched off (the guide arrow, the tank's blast, the destination) and stay that way
 * until other code turns them on. Patrol differs in returning a template whose build action runs
 * later.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Kits.Minimap;
using Ironstrike.Engine.Physics;
using Ironstrike.Engine.Render;
using Ironstrike.Game.Combat;
using Ironstrike.Game.Content;
using Ironstrike.Game.Scenes.Maps;

namespace Ironstrike.Game.Scenes.OpenWorld;

/// <summary>
/// The open world's own pieces on top of the shared map pieces: patches that show on the minimap,
/// checkpoints, teleport pads, breakable props, patrol routes and the destination.
/// </summary>
public static class WorldPieces
{
    public static readonly Color InstantPad = Color.Hex("#3CD6F0");
    public static readonly Color DelayedPad = Color.Hex("#B37CFF");
    public static readonly Color ButtonPad = Color.Hex("#FF9A3C");
    /// <summary>
    /// Shared by the checkpoint column, its map marker and the guide arrow, so a change here keeps
    /// all three matching.
    /// </summary>
    public static readonly Color CheckpointColor = Color.Hex("#4DF28A");
    public static readonly Color DestinationColor = Color.Hex("#FFD54A");

    /// <summary>Marks an object's primitive as a patch of the minimap.</summary>
    public static GameObject OnMap(GameObject go, MinimapLayer layer)
    {
        // Hands back the same object it was given, which lets Patch and Block wrap a MapKit call
        // in a single expression.
        go.AddComponent<MinimapArea>().layer = layer;
        return go;
    }

    /// <summary>A flat patch on the floor (road, grass, square), drawn and on the map.</summary>
    public static GameObject Patch(Scene s, string name, Vector3 centre, Vector2 size, Color color, MinimapLayer layer,
        TextureKind texture = TextureKind.Noise, float tiling = 0.3f, float yaw = 0f, float lift = 0.01f) =>
        OnMap(MapKit.Flat(s, name, MeshShape.Box, new Vector3(centre.X, lift, centre.Z), new Vector3(size.X, 0.02f, size.Y), color, texture, tiling, yaw: yaw), layer);

    /// <summary>A water surface that flows.</summary>
    public static GameObject Water(Scene s, string name, Vector3 centre, Vector2 size, float speedX, float speedY)
    {
        // The lift of 0.03 puts water above patches laid at the default 0.01, so it shows where
        // they overlap. Patch takes only X and Z from the centre; its Y is ignored.
        var go = Patch(s, name, centre, size, Color.Hex("#2A5E8E"), MinimapLayer.Water, TextureKind.Water, 0.08f, lift: 0.03f);
        var flow = go.AddComponent<MoveWater>();
        flow.speedX = speedX;
        flow.speedY = speedY;
        return go;
    }

    /// <summary>A building block, on the map.</summary>
    public static GameObject Block(Scene s, string name, Vector3 at, Vector3 size, MapPalette p, int paint, bool lit = false, int door = 0) =>
        OnMap(MapKit.Building(s, name, at, size, p.Wall(paint), p.trim, p.windows, TextureKind.Bricks, door, lit), MinimapLayer.Building);

    /// <summary>A route for a patrol under <paramref name="spawn"/> (its first child), its points visible only while the scene is laid out.</summary>
    public static Transform SpawnPoint(Scene s, string name, Vector3 at, IReadOnlyList<Vector3> route)
    {
        var spawn = s.Create(name);
        spawn.transform.position = at;
        // With an empty route the spawn gets no child at all, so code that reads the first child
        // as the route must allow for that.
        if (route.Count > 0)
        {
            var group = FpsKitBuilder.CreateRoute(s, name + "Route", route);
            group.pause = 2f;
            group.transform.SetParent(spawn.transform, true);
            for (int i = 0; i < group.transform.childCount; i++)
            {
                var point = group.transform.GetChild(i).gameObject;
                var r = point.AddComponent<MeshRenderer>();
                r.shape = MeshShape.Sphere;
                r.meshScale = new Vector3(0.4f);
                // Each point gets a material of its own, so altering one leaves the others as they
                // are.
                r.material = new Material(Color.Hex("#FF3CF0")) { unlit = true };
                point.AddComponent<Waypoint>();
            }
        }
        return spawn.transform;
    }

    /// <summary>A checkpoint: a glowing column over a ring, reached by walking in.</summary>
    public static Checkpoint CheckpointAt(Scene s, string name, Vector3 floor)
    {
        var go = s.Create(name);
        go.layer = FpsLayers.Pickup;
        go.transform.position = floor;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Centre 1.5 with height 3 makes the trigger run from the floor (1.5 - 1.5 = 0) up to 3,
        // so a walking player cannot pass beneath it.
        box.center = new Vector3(0f, 1.5f, 0f);
        box.size = new Vector3(3.2f, 3f, 3.2f);
        var glow = MapKit.Shade(CheckpointColor, 0.7f);
        MapKit.Deco(go, "Ring", MeshShape.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(3.4f, 0.08f, 3.4f), CheckpointColor, glow: glow, shadow: false);
        var beam = MapKit.Deco(go, "Beam", MeshShape.Cylinder, new Vector3(0f, 4f, 0f), new Vector3(2.6f, 8f, 2.6f), CheckpointColor, glow: glow, shadow: false);
        // The beam must carry a MeshRenderer: the null-forgiving mark only quiets the compiler,
        // and a missing one would throw on this line.
        var m = beam.GetComponent<MeshRenderer>()!.material;
        m.alpha = 0.28f;
        m.unlit = true;
        var marker = go.AddComponent<MinimapMarker>();
        marker.color = CheckpointColor;
        marker.shape = MinimapMarkerShape.Ring;
        marker.size = 12f;
        marker.pinToEdge = true;
        // Added last, so the trigger, visuals and marker are already on the object when the
        // behaviour joins it.
        return go.AddComponent<Checkpoint>();
    }

    /// <summary>The guide arrow: a green arrow above the middle of the view that turns to face the checkpoint.</summary>
    public static LookAtTargetController GuideArrow(Transform view)
    {
        var go = view.gameObject.CreateChild("GuideArrow");
        // Forward is negative Z here, so -2.4 places the arrow ahead of the view. As a child of
        // the view it moves along with it.
        go.transform.localPosition = new Vector3(0f, 0.55f, -2.4f);
        var glow = MapKit.Shade(CheckpointColor, 0.45f);
        MapKit.Deco(go, "Shaft", MeshShape.Box, new Vector3(0f, 0f, 0.2f), new Vector3(0.14f, 0.1f, 0.42f), CheckpointColor, glow: glow, shadow: false);
        // The -90 degree turn about X swings the cone's upward axis to -Z, the way the arrow
        // points. Its 0.34 height then lies along Z around -0.16, meeting the shaft, whose front
        // end is at 0.2 - 0.21 = -0.01.
        MapKit.Deco(go, "Head", MeshShape.Cone, new Vector3(0f, 0f, -0.16f), new Vector3(0.4f, 0.34f, 0.16f), CheckpointColor, glow: glow,
            rotation: MathX.Euler(-90f, 0f, 0f), shadow: false);
        MapKit.Deco(go, "Keel", MeshShape.Box, new Vector3(0f, -0.06f, 0.05f), new Vector3(0.05f, 0.05f, 0.7f), MapKit.Shade(CheckpointColor, 0.4f), shadow: false);
        var look = go.AddComponent<LookAtTargetController>();
        look.smooth = true;
        look.damping = 10f;
        // Returned switched off and with no target set here; the caller has to supply both before
        // it guides anyone.
        go.SetActive(false);
        return look;
    }

    /// <summary>A teleport pad of one of the three kinds; link two with <see cref="Link"/>.</summary>
    public static CustomTeleporter Pad(Scene s, string name, Vector3 floor, Color color, AudioClip? sound, Action<CustomTeleporter> mode)
    {
        var go = s.Create(name);
        go.layer = FpsLayers.Pickup;
        go.transform.position = floor;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 1f, 0f);
        box.size = new Vector3(2.6f, 2f, 2.6f);
        var glow = MapKit.Shade(color, 0.35f);
        MapKit.Deco(go, "Base", MeshShape.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(3.4f, 0.2f, 3.4f), Color.Hex("#2A2E36"));
        MapKit.Deco(go, "Disc", MeshShape.Cylinder, new Vector3(0f, 0.22f, 0f), new Vector3(2.7f, 0.05f, 2.7f), color, glow: glow, shadow: false);
        for (int i = 0; i < 4; i++)
        {
            // Quarter turns offset by an eighth: 45, 135, 225 and 315 degrees. The first post
            // stands at about (1.10, 1.10), leaving the middle of each side open. Posts reach 2.2,
            // and the lamps centred at 2.3 rest on top.
            float a = i * MathF.PI * 0.5f + MathF.PI * 0.25f;
            MapKit.Deco(go, "Post", MeshShape.Box, new Vector3(MathF.Cos(a) * 1.55f, 1.1f, MathF.Sin(a) * 1.55f), new Vector3(0.16f, 2.2f, 0.16f), Color.Hex("#3A404C"));
            MapKit.Deco(go, "Lamp", MeshShape.Sphere, new Vector3(MathF.Cos(a) * 1.55f, 2.3f, MathF.Sin(a) * 1.55f), new Vector3(0.26f), color, glow: color, shadow: false);
        }
        var src = go.AddComponent<AudioSource>();
        src.clip = sound;
        // The clip may be null, and the source must not start by itself: it is handed to the
        // teleporter as its teleport sound.
        src.playOnAwake = false;
        var pad = go.AddComponent<CustomTeleporter>();
        pad.objectTag = "Player";
        pad.teleportSound = src;
        pad.teleportationHeightOffset = 0.4f;
        // Runs after the shared settings, so the callback can override the tag, sound or height
        // offset. The marker does not exist yet at this point, and no destination is set until
        // Link is called.
        mode(pad);
        var marker = go.AddComponent<MinimapMarker>();
        marker.color = color;
        marker.shape = MinimapMarkerShape.Diamond;
        marker.size = 9f;
        return pad;
    }

    /// <summary>Makes two pads each other's destination.</summary>
    public static void Link(CustomTeleporter a, CustomTeleporter b)
    {
        // Each assignment replaces the whole destination list. After Link(a, b) and then Link(a,
        // c), a and c lead to each other while b still leads to a.
        a.destinationPad = [b.transform];
        b.destinationPad = [a.transform];
    }

    /// <summary>A crate that bursts into splinters when shot.</summary>
    public static GameObject BreakableCrate(Scene s, Vector3 floor, float size, Color color, float yaw = 0f)
    {
        var go = s.Create("BreakableCrate");
        // The origin is the crate's centre, so it is raised by half the size: a 1.2 crate sits 0.6
        // above the floor point.
        go.transform.position = floor + new Vector3(0f, size * 0.5f, 0f);
        go.transform.rotation = MathX.Euler(0f, yaw, 0f);
        go.AddComponent<BoxCollider>().size = new Vector3(size);
        var body = go.CreateChild("Body");
        // Tiling is the inverse of the size, which keeps the texture's scale relative to the
        // crate; size must therefore be above zero.
        MapKit.Deco(body, "Box", MeshShape.Box, Vector3.Zero, new Vector3(size), color, TextureKind.Stripes, 1f / size);
        // The extra 0.04 makes the band stand 0.02 proud of each side, so its faces do not
        // coincide with the box's and flicker.
        MapKit.Deco(body, "Band", MeshShape.Box, Vector3.Zero, new Vector3(size + 0.04f, size * 0.16f, size + 0.04f), MapKit.Shade(color, 0.6f), shadow: false);
        var shatter = body.AddComponent<ExplodeObject>();
        // Stays disabled until the prop breaks and enables it. It sits on Body, apart from the
        // collider and hit points on the parent.
        shatter.enabled = false;
        var prop = go.AddComponent<BreakableProp>();
        prop.hitPoints = 30f;
        prop.enableOnBreak = shatter;
        return go;
    }

    /// <summary>
    /// A fuel tank: shot through, it swaps for its remains, which shatter on their first frame in a
    /// burst of fire whose effect removes itself.
    /// </summary>
    public static GameObject FuelTank(Scene s, string name, Vector3 floor, Color paint)
    {
        var go = s.Create(name);
        go.transform.position = floor + new Vector3(0f, 1.6f, 0f);
        var col = go.AddComponent<BoxCollider>();
        col.size = new Vector3(2.6f, 3.2f, 2.6f);
        var intact = go.CreateChild("Intact");
        MapKit.Deco(intact, "Drum", MeshShape.Cylinder, Vector3.Zero, new Vector3(2.6f, 3.2f, 2.6f), paint, TextureKind.Stripes, 0.5f);
        // Centred on the drum's top edge (half of 3.2), so the upper half shows as a dome 0.4
        // high. The collider stops at the drum's top and does not cover it.
        MapKit.Deco(intact, "Cap", MeshShape.Sphere, new Vector3(0f, 1.6f, 0f), new Vector3(2.6f, 0.8f, 2.6f), MapKit.Shade(paint, 0.85f), shadow: false);
        var blast = go.CreateChild("Blast");
        var remains = blast.CreateChild("Remains");
        MapKit.Deco(remains, "Drum", MeshShape.Cylinder, Vector3.Zero, new Vector3(2.6f, 3.2f, 2.6f), MapKit.Shade(paint, 0.45f), TextureKind.Noise, 0.5f);
        remains.AddComponent<SelfExploder>();
        // Off in its own right as well as through Blast, so activating Blast brings up the fire
        // and Exp but not the remains; those need their own activation.
        remains.SetActive(false);
        var fire = blast.CreateChild("Fire");
        var fx = fire.AddComponent<Effect>();
        fx.kind = EffectKind.Explosion;
        fx.color = Color.Hex("#FF8A2A");
        fx.size = 5f;
        fx.lifetime = 1.2f;
        fire.AddComponent<EffectOnEnable>();
        // Outlasts the effect's 1.2 lifetime, so the burst is over before its object is removed.
        fire.AddComponent<DestroyParticle>().time = 2.5f;
        var exp = blast.AddComponent<Exp>();
        exp.go1 = remains;
        exp.go2 = intact;
        blast.SetActive(false);
        // The prop goes on the tank itself, not on Blast, because Blast is inactive and only the
        // break turns it on.
        var prop = go.AddComponent<BreakableProp>();
        prop.hitPoints = 60f;
        prop.activateOnBreak = blast;
        return go;
    }

    /// <summary>The extraction point: a helipad with a gold beacon, hidden until the mission leads there.</summary>
    public static GameObject Destination(Scene s, Vector3 floor)
    {
        var go = s.Create("Destination");
        go.layer = FpsLayers.Pickup;
        go.transform.position = floor;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 1.5f, 0f);
        box.size = new Vector3(6f, 3f, 6f);
        MapKit.Deco(go, "Pad", MeshShape.Cylinder, new Vector3(0f, 0.06f, 0f), new Vector3(8f, 0.12f, 8f), Color.Hex("#30343C"));
        MapKit.Deco(go, "H1", MeshShape.Box, new Vector3(-1.1f, 0.14f, 0f), new Vector3(0.5f, 0.03f, 3.4f), DestinationColor, glow: MapKit.Shade(DestinationColor, 0.6f), shadow: false);
        MapKit.Deco(go, "H2", MeshShape.Box, new Vector3(1.1f, 0.14f, 0f), new Vector3(0.5f, 0.03f, 3.4f), DestinationColor, glow: MapKit.Shade(DestinationColor, 0.6f), shadow: false);
        // The crossbar's 2.2 width ends at 1.1 each side, the centre line of the uprights, so the
        // three bars join into one letter. All lie just above the pad's top at 0.12.
        MapKit.Deco(go, "H3", MeshShape.Box, new Vector3(0f, 0.14f, 0f), new Vector3(2.2f, 0.03f, 0.5f), DestinationColor, glow: MapKit.Shade(DestinationColor, 0.6f), shadow: false);
        var beam = MapKit.Deco(go, "Beacon", MeshShape.Cylinder, new Vector3(0f, 15f, 0f), new Vector3(1.6f, 30f, 1.6f), DestinationColor, glow: DestinationColor, shadow: false);
        var m = beam.GetComponent<MeshRenderer>()!.material;
        m.alpha = 0.35f;
        m.unlit = true;
        go.AddComponent<Mission.OpenWorldDestination>();
        var marker = go.AddComponent<MinimapMarker>();
        // Separate from the object's active state below: both must be turned on before the
        // destination shows on the map.
        marker.markerOn = false;
        marker.color = DestinationColor;
        marker.shape = MinimapMarkerShape.Diamond;
        marker.size = 14f;
        marker.pinToEdge = true;
        go.SetActive(false);
        return go;
    }

    /// <summary>The open world's patrols: the kit's enemy of a look, with a red dot on the map while it lives.</summary>
    public static ObjectTemplate Patrol(EnemyLook look) => new("Patrol" + look, go =>
    {
        // Must come first, since the lookup of CharacterDamage below depends on what this adds.
        // The action runs for each object built, so every patrol has its own marker.
        EnemyLooks.Build(go, look);
        var marker = go.AddComponent<MinimapMarker>();
        marker.color = Color.Hex("#F04A3A");
        marker.size = 7f;
        // A look built without CharacterDamage is accepted, but nothing here would then turn its
        // marker off.
        if (go.GetComponent<CharacterDamage>() is { } damage)
            damage.onDeath.AddListener(() => marker.markerOn = false);
        MapEnemies.AddWeaponDrop(go);
    });
}
