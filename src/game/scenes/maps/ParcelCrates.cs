using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Physics;
using Ironstrike.Engine.Render;
using Ironstrike.Game.Combat;
using Ironstrike.Game.Content;
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Scenes.Maps;

/// <summary>
/// The seven kinds of supply crate and what they leave behind, one set of templates per scene. Each
/// kind reads at a glance: an olive weapon case with a yellow band and a gun stencil, a green grenade
/// box with an orange band, a white medical box with a red cross, a wooden coin crate with a gold band
/// and coin, and the mixed kinds with both marks. Shot apart, a crate bursts into splinters with a puff
/// of dust and leaves its drop turning on the floor.
/// </summary>
public sealed class ParcelCrates
{
    /// <summary>Weapon slots a weapon case can hold, in the order it offers them; the last is never dropped (grenades come instead).</summary>
    public static readonly int[] WeaponSlots = [2, 3, 4, 5, 6, 7, 9];

    /// <summary>Store key under which a weapon found in a crate counts as owned (it holds 1).</summary>
    public static string WeaponKey(int slot) => PrefsKeys.ParcelWeapon(slot);

    public const int Kinds = 7;

    static readonly Color Olive = Color.Hex("#4E5A32"), Green = Color.Hex("#3A5E3A"), White = Color.Hex("#E6E6DE"), Wood = Color.Hex("#8A6A42");
    static readonly Color Yellow = Color.Hex("#E8C840"), Orange = Color.Hex("#E87A1E"), Red = Color.Hex("#D0302A"), Gold = Color.Hex("#F2C230");

    enum Mark { Gun, Grenade, Cross, Coin }

    static readonly Color[] Bodies = [Olive, Green, White, Wood, Wood, White, White];
    static readonly Color[] Bands = [Yellow, Orange, Red, Gold, Gold, Orange, Gold];
    static readonly Mark[][] Marks = [[Mark.Gun], [Mark.Grenade], [Mark.Cross], [Mark.Coin], [Mark.Coin, Mark.Grenade], [Mark.Cross, Mark.Grenade], [Mark.Cross, Mark.Coin]];

    readonly string[] keys;
    readonly ObjectTemplate?[] weaponDrops;
    readonly ObjectTemplate grenades, medikit, coinShower, coinsGrenades, mediGrenades, coinsMedikit, dust;
    readonly ObjectTemplate[] bursts = new ObjectTemplate[Kinds];

    ParcelCrates()
    {
        keys = new string[WeaponSlots.Length];
        weaponDrops = new ObjectTemplate?[WeaponSlots.Length];
        var profiles = GameWeapons.Profiles();
        for (int i = 0; i < WeaponSlots.Length; i++)
        {
            int slot = WeaponSlots[i];
            keys[i] = WeaponKey(slot);
            weaponDrops[i] = WeaponCollectable(i, slot, profiles[slot - 1]);
        }
        grenades = Supply("GrenadeDrop", 1, [Mark.Grenade], grenadeCount: 2);
        medikit = Supply("MediKitDrop", 2, [Mark.Cross], heals: true);
        coinsGrenades = Supply("CoinGrenadeDrop", 4, [Mark.Coin, Mark.Grenade], grenadeCount: 2);
        mediGrenades = Supply("MediGrenadeDrop", 5, [Mark.Cross, Mark.Grenade], grenadeCount: 2, heals: true);
        coinsMedikit = Supply("CoinMediKitDrop", 6, [Mark.Coin, Mark.Cross], heals: true);
        coinShower = new ObjectTemplate("CoinShower", go =>
        {
            var fx = go.AddComponent<Effect>();
            fx.kind = EffectKind.CoinBurst;
            fx.color = Gold;
            fx.size = 1.6f;
            fx.lifetime = 1.6f;
            go.AddComponent<EffectOnEnable>();
            go.AddComponent<DestroyParticle>().time = 2f;
        });
        dust = new ObjectTemplate("CrateDust", go =>
        {
            var fx = go.AddComponent<Effect>();
            fx.kind = EffectKind.Smoke;
            fx.color = Color.Hex("#B8A888");
            fx.size = 1.8f;
            fx.lifetime = 1.1f;
            go.AddComponent<EffectOnEnable>();
            go.AddComponent<DestroyParticle>().time = 1.5f;
        });
        for (int t = 0; t < Kinds; t++)
        {
            int type = t;
            // The crate's own look, made again where it stood and shattered at once.
            bursts[t] = new ObjectTemplate("CrateBurst" + t, go =>
            {
                var body = go.CreateChild("Body");
                Look(body, type);
                body.AddComponent<ExplodeObject>();
                go.AddComponent<DestroyParticle>().time = 2f;
            });
        }
    }

    /// <summary>The scene's crate kit, made on first use.</summary>
    public static ParcelCrates Of(Scene scene)
    {
        var kit = scene.GetService<ParcelCrates>();
        if (kit is null)
        {
            kit = new ParcelCrates();
            scene.SetService(kit);
        }
        return kit;
    }

    /// <summary>Size of a crate of the type: weapon cases are long and low, the rest cubes.</summary>
    public static Vector3 Size(int type) => type == 0 ? new Vector3(1.5f, 0.7f, 0.8f) : new Vector3(0.9f);

    /// <summary>A crate of <paramref name="type"/> (0 to 6) standing on the floor.</summary>
    public GameObject Crate(Scene s, int type, Vector3 floor, float yaw = 0f)
    {
        var size = Size(type);
        var go = s.Create("Crate" + type);
        go.transform.position = floor + new Vector3(0f, size.Y * 0.5f, 0f);
        go.transform.rotation = MathX.Euler(0f, yaw, 0f);
        go.AddComponent<BoxCollider>().size = size;
        Look(go.CreateChild("Body"), type);
        var p = go.AddComponent<ParcelsSc>();
        p.parcel = type;
        p.ObjectToExplode = bursts[type];
        p.particle = dust;
        p.weaponsTag = keys;
        p.WeaponDrops = weaponDrops;
        p.GrenadDrops = grenades;
        p.MediKitDrops = medikit;
        p.coinsParticles = coinShower;
        p.Coin_GrenadDrop = coinsGrenades;
        p.Medi_GrenadDrop = mediGrenades;
        p.Coin_MediKitDrop = coinsMedikit;
        return go;
    }

    /// <summary>One crate of each kind in a row from <paramref name="floor"/> along <paramref name="step"/>.</summary>
    public void Row(Scene s, Vector3 floor, Vector3 step, float yaw = 0f)
    {
        for (int t = 0; t < Kinds; t++)
            Crate(s, t, floor + step * t, yaw + t * 9f);
    }

    /// <summary>
    /// One crate of each kind over the area <paramref name="min"/>..<paramref name="max"/> (x, z): each
    /// against a wall, a car or some other solid, at least 5 m from the next and 3 m from every start,
    /// the weapon case nearest to <paramref name="from"/> and the rest farther in type order.
    /// </summary>
    public void Scatter(MissionSceneContext map, Vector2 min, Vector2 max, Vector3 from)
    {
        var s = map.scene;
        var starts = new List<Vector3>();
        foreach (var start in map.manager.playerPos)
            starts.Add(start.transform.position);
        var spots = SpawnPointField.SpotsBySolids(s, min, max, 1f, 1.1f, 2.2f, starts, 3f, from);
        var chosen = new List<Vector3>();
        foreach (var spot in spots)
        {
            bool apart = true;
            foreach (var c in chosen)
                apart &= Vector3.Distance(c, spot) >= 5f;
            if (!apart)
                continue;
            chosen.Add(spot);
            if (chosen.Count == Kinds)
                break;
        }
        if (chosen.Count < Kinds)
            s.runtime.Log.Warning($"{s.name}: room for only {chosen.Count} of the {Kinds} supply crates");
        for (int t = 0; t < chosen.Count; t++)
            Crate(s, t, chosen[t], t * 23f);
    }

    static void Look(GameObject body, int type)
    {
        var size = Size(type);
        var wood = Bodies[type];
        var frame = MapKit.Shade(wood, 0.55f);
        MapKit.Deco(body, "Box", MeshShape.Box, Vector3.Zero, size, wood, TextureKind.Stripes, 2.5f);
        var h = size * 0.5f;
        MapKit.Footprint(body, -h.Y, size.X, size.Z);
        // Dark corner posts and rims, so it reads as a crate rather than a block.
        for (int k = 0; k < 4; k++)
        {
            float x = (k & 1) == 0 ? -h.X : h.X, z = (k & 2) == 0 ? -h.Z : h.Z;
            MapKit.Deco(body, "Post", MeshShape.Box, new Vector3(x, 0f, z), new Vector3(0.08f, size.Y + 0.02f, 0.08f), frame, shadow: false);
        }
        MapKit.Deco(body, "RimTop", MeshShape.Box, new Vector3(0f, h.Y - 0.03f, 0f), new Vector3(size.X + 0.04f, 0.07f, size.Z + 0.04f), frame, shadow: false);
        MapKit.Deco(body, "RimBottom", MeshShape.Box, new Vector3(0f, -h.Y + 0.03f, 0f), new Vector3(size.X + 0.04f, 0.07f, size.Z + 0.04f), frame, shadow: false);
        // The type's band round the middle and its marks on both faces and the lid.
        var band = Bands[type];
        MapKit.Deco(body, "Band", MeshShape.Box, Vector3.Zero, new Vector3(size.X + 0.03f, size.Y * 0.2f, size.Z + 0.03f), band, shadow: false);
        var marks = Marks[type];
        for (int face = -1; face <= 1; face += 2)
            for (int m = 0; m < marks.Length; m++)
            {
                float x = marks.Length == 1 ? 0f : (m == 0 ? -0.2f : 0.2f) * size.X;
                var plate = body.CreateChild("Plate");
                plate.transform.localPosition = new Vector3(x, size.Y * 0.2f, face * (h.Z + 0.02f));
                if (face < 0)
                    plate.transform.localRotation = MathX.Euler(0f, 180f, 0f);
                MarkOn(plate, marks[m], type == 2 || type >= 5 ? White : band);
            }
        var lid = body.CreateChild("Lid");
        lid.transform.localPosition = new Vector3(0f, h.Y + 0.01f, 0f);
        lid.transform.localRotation = MathX.Euler(-90f, 0f, 0f);
        MarkOn(lid, marks[0], band);
    }

    /// <summary>A stencil facing +z (out of the face) on a small plate.</summary>
    static void MarkOn(GameObject plate, Mark mark, Color backing)
    {
        var dark = Color.Hex("#1E2218");
        switch (mark)
        {
            case Mark.Gun:
                MapKit.Deco(plate, "Back", MeshShape.Box, Vector3.Zero, new Vector3(0.62f, 0.26f, 0.01f), backing, shadow: false);
                MapKit.Deco(plate, "Barrel", MeshShape.Box, new Vector3(0.04f, 0.04f, 0.01f), new Vector3(0.46f, 0.06f, 0.01f), dark, shadow: false);
                MapKit.Deco(plate, "Grip", MeshShape.Box, new Vector3(-0.1f, -0.04f, 0.01f), new Vector3(0.07f, 0.14f, 0.01f), dark, shadow: false);
                MapKit.Deco(plate, "Stock", MeshShape.Box, new Vector3(-0.2f, 0.02f, 0.01f), new Vector3(0.14f, 0.1f, 0.01f), dark, shadow: false);
                break;
            case Mark.Grenade:
                MapKit.Deco(plate, "Back", MeshShape.Box, Vector3.Zero, new Vector3(0.3f, 0.3f, 0.01f), Orange, shadow: false);
                MapKit.Deco(plate, "Body", MeshShape.Sphere, new Vector3(0f, -0.02f, 0.01f), new Vector3(0.16f, 0.19f, 0.02f), dark, shadow: false);
                MapKit.Deco(plate, "Lever", MeshShape.Box, new Vector3(0.02f, 0.1f, 0.01f), new Vector3(0.1f, 0.04f, 0.02f), dark, shadow: false);
                break;
            case Mark.Cross:
                MapKit.Deco(plate, "Back", MeshShape.Box, Vector3.Zero, new Vector3(0.3f, 0.3f, 0.01f), White, shadow: false);
                MapKit.Deco(plate, "CrossH", MeshShape.Box, new Vector3(0f, 0f, 0.01f), new Vector3(0.22f, 0.07f, 0.01f), Red, shadow: false);
                MapKit.Deco(plate, "CrossV", MeshShape.Box, new Vector3(0f, 0f, 0.01f), new Vector3(0.07f, 0.22f, 0.01f), Red, shadow: false);
                break;
            case Mark.Coin:
                MapKit.Deco(plate, "Back", MeshShape.Box, Vector3.Zero, new Vector3(0.3f, 0.3f, 0.01f), MapKit.Shade(Gold, 0.6f), shadow: false);
                MapKit.Deco(plate, "Coin", MeshShape.Cylinder, new Vector3(0f, 0f, 0.01f), new Vector3(0.2f, 0.02f, 0.2f), Gold,
                    glow: MapKit.Shade(Gold, 0.3f), rotation: MathX.Euler(90f, 0f, 0f), shadow: false);
                break;
        }
    }

    // ---- what the crates leave ----

    /// <summary>The base every drop stands on: a trigger the player walks into, a glowing disc and a turning model above it.</summary>
    static GameObject Dropped(GameObject go, Color glow, out GameObject model)
    {
        go.layer = FpsLayers.Pickup;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        // Taken only by the player: enemies and their hit zones walking over it are not tested.
        trigger.triggerLayers = 1 << FpsLayers.Player;
        trigger.radius = 0.9f;
        trigger.center = new Vector3(0f, 0.6f, 0f);
        // A crate may have stood on a kerb or been rotated: the drop stands upright on its spot.
        go.transform.rotation = Quaternion.Identity;
        var disc = MapKit.Deco(go, "Glow", MeshShape.Cylinder, new Vector3(0f, -0.4f, 0f), new Vector3(1.1f, 0.02f, 1.1f), glow, glow: MapKit.Shade(glow, 0.5f), shadow: false);
        disc.GetComponent<MeshRenderer>()!.material.alpha = 0.65f;
        model = go.CreateChild("Model");
        model.transform.localPosition = new Vector3(0f, 0.1f, 0f);
        model.AddComponent<Spin>();
        return go;
    }

    ObjectTemplate WeaponCollectable(int index, int slot, WeaponProfile profile) => new("WeaponCollectable" + slot, go =>
    {
        Dropped(go, Color.Hex("#7CFF8A"), out var model);
        model.transform.localScale = new Vector3(1.8f);
        FpsKitBuilder.BuildGunModel(model, profile, viewModel: false);
        var c = go.AddComponent<ParcelCollector>();
        c.ParcelCol = 0;
        c.gunId = index;
        c.Org_EquipId = slot;
        c.weaponsTag = keys;
        c.rounds = Math.Max(30, profile.magazineSize * 3);
        c.CelebrationSound = Celebration(go);
    });

    static ObjectTemplate Supply(string name, int type, Mark[] marks, int grenadeCount = 0, bool heals = false) => new(name, go =>
    {
        Dropped(go, Bands[type], out var model);
        for (int m = 0; m < marks.Length; m++)
        {
            var item = model.CreateChild(marks[m].ToString());
            item.transform.localPosition = new Vector3(marks.Length == 1 ? 0f : m == 0 ? -0.28f : 0.28f, 0f, 0f);
            Item(item, marks[m]);
        }
        var c = go.AddComponent<ParcelCollector>();
        c.ParcelCol = type;
        c.CelebrationSound = Celebration(go);
        var supply = go.AddComponent<SupplyPickup>();
        supply.grenades = grenadeCount;
        supply.heals = heals;
    });

    static void Item(GameObject at, Mark mark)
    {
        var dark = Color.Hex("#2E3A26");
        switch (mark)
        {
            case Mark.Grenade:
                for (int k = 0; k < 2; k++)
                {
                    var g = MapKit.Deco(at, "Grenade", MeshShape.Sphere, new Vector3(k * 0.16f - 0.08f, 0f, 0f), new Vector3(0.14f, 0.18f, 0.14f), dark);
                    MapKit.Deco(g, "Lever", MeshShape.Box, new Vector3(0.02f, 0.1f, 0f), new Vector3(0.08f, 0.03f, 0.03f), Color.Hex("#9A9A8A"), shadow: false);
                }
                break;
            case Mark.Cross:
                MapKit.Deco(at, "Kit", MeshShape.Box, Vector3.Zero, new Vector3(0.36f, 0.26f, 0.14f), White);
                MapKit.Deco(at, "CrossH", MeshShape.Box, Vector3.Zero, new Vector3(0.2f, 0.06f, 0.16f), Red, shadow: false);
                MapKit.Deco(at, "CrossV", MeshShape.Box, Vector3.Zero, new Vector3(0.06f, 0.2f, 0.16f), Red, shadow: false);
                break;
            case Mark.Coin:
                for (int k = 0; k < 3; k++)
                    MapKit.Deco(at, "Coin", MeshShape.Cylinder, new Vector3(0f, -0.1f + k * 0.05f, 0f), new Vector3(0.26f, 0.04f, 0.26f), Gold,
                        glow: MapKit.Shade(Gold, 0.35f));
                break;
            case Mark.Gun:
                break;
        }
    }

    static AudioSource Celebration(GameObject go)
    {
        var src = go.AddComponent<AudioSource>();
        src.clip = go.scene.runtime.Audio.Clip(SoundBank.CoinPickup);
        src.playOnAwake = false;
        src.volume = 0.8f;
        return src;
    }
}
