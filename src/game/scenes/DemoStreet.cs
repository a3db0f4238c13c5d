/*
 * Builds the whole street from primitive shapes, then leaves three small behaviours to animate it.
 * Build places the scenery through the static helpers, hangs the weapon under the camera and hands
 * its muzzle, target and dummy to a FiringRange. Hud then stores the health bar, ammo text and
 * reload ring in that same FiringRange, whose Update drives them. Menu stands apart: its widgets
 * write only to their own status line. Motion follows the runtime's clock, not frame counts.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Content;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Scenes;

/// <summary>
/// A lit street to judge the window by: buildings, lamps, a canal with flowing water, a parked car,
/// a few figures (one walking its beat), a weapon in hand that keeps firing at a target, a HUD and a
/// menu panel holding one of every widget.
/// </summary>
public static class DemoStreet
{
    public const string Name = SceneCatalogue.DemoStreet;

    public static void Build(Scene scene)
    {
        var camera = scene.Create("Main Camera");
        camera.transform.position = new Vector3(-1.2f, 1.7f, 14f);
        camera.transform.localEulerAngles = new Vector3(-4f, -8f, 0f);
        var cam = camera.AddComponent<Camera>();
        cam.skyTop = Color.Hex("#2E63B8");
        cam.skyHorizon = Color.Hex("#F3D2A8");
        cam.fogColor = Color.Hex("#E6CDB0");
        cam.fogStart = 30f;
        cam.fogEnd = 140f;

        var sun = scene.Create("Sun");
        sun.transform.localEulerAngles = new Vector3(-38f, 35f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = Color.Hex("#FFF1DC");
        light.intensity = 0.95f;
        light.ambientColor = Color.Hex("#9AA8C0");
        light.ambientIntensity = 0.6f;

        Shape(scene, "Ground", MeshShape.Plane, new Vector3(0, 0, -40), new Vector3(200, 1, 200), Color.Hex("#6E7F5A"), TextureKind.Noise, 0.25f);
        Shape(scene, "Road", MeshShape.Box, new Vector3(0, 0.01f, -30), new Vector3(8, 0.02f, 110), Color.Hex("#3B3E45"), TextureKind.Noise, 0.5f);
        // Stripes run from z 16 to -81.5, inside the road's span of 25 to -85. The road's top is
        // at 0.02 and a stripe fills 0.02 to 0.04, so it lies on the surface.
        for (int i = 0; i < 14; i++)
            Shape(scene, "Stripe", MeshShape.Box, new Vector3(0, 0.03f, 16 - i * 7.5f), new Vector3(0.25f, 0.02f, 3f), Color.Hex("#E8D44D"));
        Shape(scene, "Pavement L", MeshShape.Box, new Vector3(-6, 0.1f, -30), new Vector3(4, 0.2f, 110), Color.Hex("#A9A59C"), TextureKind.Grid, 1f);
        Shape(scene, "Pavement R", MeshShape.Box, new Vector3(6, 0.1f, -30), new Vector3(4, 0.2f, 110), Color.Hex("#A9A59C"), TextureKind.Grid, 1f);

        string[] walls = ["#B5533C", "#C9A66B", "#7E9AB5", "#D8CFC0", "#8C6E5A", "#6F8F72", "#B07A9C", "#C4B38A"];
        for (int i = 0; i < 8; i++)
        {
            // An 11 unit pitch with 9 unit deep houses leaves gaps of 2. Left heights cycle 7, 10,
            // 13, 16; right ones start 9, 16.5, 11.5, 19, 14. The right row takes its wall colour
            // three entries further on, so facing houses differ.
            float z = 8f - i * 11f;
            Building(scene, $"House L{i}", new Vector3(-13f, 0, z), new Vector3(10f, 7f + (i * 5 % 4) * 3f, 9f), Color.Hex(walls[i]), i % 2 == 0);
            Building(scene, $"House R{i}", new Vector3(13f, 0, z - 4f), new Vector3(10f, 9f + (i * 3 % 5) * 2.5f, 9f), Color.Hex(walls[(i + 3) % 8]), i % 2 == 1);
        }
        for (int i = 0; i < 6; i++)
        {
            // Both sides use a 14 unit pitch, with the right row shifted by 7 so that the lamps
            // alternate.
            Lamp(scene, new Vector3(-4.4f, 0, 10 - i * 14f));
            Lamp(scene, new Vector3(4.4f, 0, 3 - i * 14f));
        }

        var water = Shape(scene, "Canal", MeshShape.Box, new Vector3(0, -0.2f, -86), new Vector3(60, 0.5f, 10), Color.Hex("#2C7FB8"), TextureKind.Water, 0.3f);
        water.AddComponent<ScrollTexture>().speed = new Vector2(0.06f, 0.15f);
        // The deck covers z -91.5 to -80.5, half a unit past the canal on both banks, and its
        // underside at 0.15 clears the water's top at 0.05.
        Shape(scene, "Bridge", MeshShape.Box, new Vector3(0, 0.35f, -86), new Vector3(9, 0.4f, 11), Color.Hex("#8D8478"), TextureKind.Bricks, 0.8f);

        Car(scene, new Vector3(2.6f, 0, 2f), Color.Hex("#C8342B"));
        Car(scene, new Vector3(-2.6f, 0, -20f), Color.Hex("#2F6FDB"));

        // A figure's origin is at its feet, so those on the pavement start at y 0.2, its top, and
        // those on the road at 0. Yaw 0 faces -Z, away from the camera, and 180 faces back towards
        // it.
        Figure(scene, "Guard", new Vector3(-5.5f, 0.2f, 0f), Color.Hex("#4A5A3A"), Color.Hex("#E0B48F"), 180f);
        Figure(scene, "Zombie", new Vector3(1.6f, 0, -6f), Color.Hex("#5E7D4F"), Color.Hex("#9DB58A"), 200f)
            .AddComponent<Animator>().Play("Attack");
        Figure(scene, "Robot", new Vector3(-1.8f, 0, -14f), Color.Hex("#9099A6"), Color.Hex("#C8D0DA"), 160f);
        var walker = Figure(scene, "Walker", new Vector3(5.8f, 0.2f, -4f), Color.Hex("#8A2F5B"), Color.Hex("#C98F6D"), 0f);
        walker.AddComponent<Animator>().Play("Walk");
        walker.AddComponent<WalkBeat>();

        var target = Shape(scene, "Target", MeshShape.Cylinder, new Vector3(3.5f, 1.4f, -9f), new Vector3(1.2f, 0.1f, 1.2f), Color.Hex("#F2F2F2"));
        target.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        // The disc's front is at z -8.89, 0.06 ahead of the target's at -8.95; at equal depth the
        // two faces would fight for the same pixels.
        var bull = Shape(scene, "Bullseye", MeshShape.Cylinder, new Vector3(3.5f, 1.4f, -8.94f), new Vector3(0.5f, 0.1f, 0.5f), Color.Hex("#D0312D"));
        bull.transform.localEulerAngles = new Vector3(90f, 0f, 0f);

        // As a child of the camera, the weapon keeps its place in view when the camera moves or
        // turns.
        var gun = camera.CreateChild("Weapon");
        gun.transform.localPosition = new Vector3(0.2f, -0.19f, -0.42f);
        ViewPart(gun, MeshShape.Box, new Vector3(0, 0, 0), new Vector3(0.06f, 0.08f, 0.34f), Color.Hex("#3A3D44"));
        ViewPart(gun, MeshShape.Cylinder, new Vector3(0, 0.015f, -0.26f), new Vector3(0.03f, 0.2f, 0.03f), Color.Hex("#1B1C1F"), new Vector3(90, 0, 0));
        ViewPart(gun, MeshShape.Box, new Vector3(0, -0.08f, 0.07f), new Vector3(0.05f, 0.12f, 0.06f), Color.Hex("#6B4A33"), new Vector3(-12, 0, 0));
        ViewPart(gun, MeshShape.Box, new Vector3(0, -0.07f, -0.06f), new Vector3(0.04f, 0.1f, 0.05f), Color.Hex("#2B2D31"), new Vector3(10, 0, 0));
        ViewPart(gun, MeshShape.Box, new Vector3(0, 0.055f, -0.02f), new Vector3(0.02f, 0.025f, 0.08f), Color.Hex("#F2A93B"));
        var muzzle = gun.CreateChild("Muzzle");
        // The barrel is centred at z -0.26 and 0.2 long, so it ends at -0.36; this point sits just
        // beyond the tip at the same height. Move both together.
        muzzle.transform.localPosition = new Vector3(0, 0.015f, -0.37f);
        // FiringRange looks for the audio source on its own object, so both components must be on
        // the camera.
        camera.AddComponent<AudioSource>().volume = 0.6f;
        var range = camera.AddComponent<FiringRange>();
        range.muzzle = muzzle.transform;
        range.target = target.transform;
        var dummy = Figure(scene, "Dummy", new Vector3(-3.2f, 0, -10f), Color.Hex("#B5542F"), Color.Hex("#E0B48F"), 150f);
        range.dummy = dummy.AddComponent<Animator>();

        // Has to follow the creation of range, because Hud fills in its widget references.
        Hud(scene, range);
        Menu(scene);
    }

    /// <summary>
    /// Makes a free-standing object with one mesh. The size goes into the renderer's meshScale,
    /// leaving the transform unscaled, and each call makes its own Material, so changing one
    /// shape's material leaves the others alone.
    /// </summary>
    static GameObject Shape(Scene scene, string name, MeshShape shape, Vector3 position, Vector3 size, Color color,
        TextureKind texture = TextureKind.None, float tiling = 1f)
    {
        var go = scene.Create(name);
        go.transform.position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.meshScale = size;
        r.material = new Material(color, texture) { textureScale = new Vector2(tiling) };
        return go;
    }

    /// <summary>
    /// Adds one mesh as a child of a composite object, placed by meshOffset relative to the parent,
    /// so the whole object can be moved or turned through the parent's transform. Without an
    /// emissive colour it gets black, which adds no glow.
    /// </summary>
    static void Part(GameObject parent, MeshShape shape, Vector3 offset, Vector3 size, Color color, TextureKind texture = TextureKind.None,
        float tiling = 1f, Color? emissive = null)
    {
        var r = parent.CreateChild(shape.ToString()).AddComponent<MeshRenderer>();
        r.shape = shape;
        r.meshOffset = offset;
        r.meshScale = size;
        r.material = new Material(color, texture) { textureScale = new Vector2(tiling), emissive = emissive ?? Color.Black };
    }

    /// <summary>
    /// Like Part, but for the weapon in hand: it can tilt the mesh and marks the renderer as a view
    /// model.
    /// </summary>
    static void ViewPart(GameObject parent, MeshShape shape, Vector3 offset, Vector3 size, Color color, Vector3? euler = null)
    {
        var r = parent.CreateChild(shape.ToString()).AddComponent<MeshRenderer>();
        r.shape = shape;
        r.meshOffset = offset;
        r.meshScale = size;
        r.meshRotation = MathX.Euler(euler ?? Vector3.Zero);
        r.viewModel = true;
        r.material = new Material(color);
    }

    /// <summary>
    /// The origin is at ground level in the middle of the footprint, so the wall box is raised by
    /// half its height and the roof slab rests on top, overhanging by 0.2 on each side.
    /// </summary>
    static void Building(Scene scene, string name, Vector3 at, Vector3 size, Color wall, bool bricks)
    {
        var go = scene.Create(name);
        go.transform.position = at;
        Part(go, MeshShape.Box, new Vector3(0, size.Y / 2f, 0), size, wall, bricks ? TextureKind.Bricks : TextureKind.Stripes, bricks ? 0.7f : 0.5f);
        Part(go, MeshShape.Box, new Vector3(0, size.Y + 0.2f, 0), new Vector3(size.X + 0.4f, 0.4f, size.Z + 0.4f), Color.Hex("#4B4540"));
        // Windows and door go on the side towards the street at x 0. A 10 wide house on the left
        // gets 5.02, one on the right -5.02; the extra 0.02 keeps the panels proud of the wall.
        float face = at.X < 0 ? size.X / 2f + 0.02f : -size.X / 2f - 0.02f;
        // Partial storeys are dropped: a height of 7 gives 2 rows of windows, 16 gives 5.
        int floors = (int)(size.Y / 3f);
        for (int f = 0; f < floors; f++)
            for (int w = -1; w <= 1; w++)
            {
                // Three neighbouring sums contain exactly one multiple of 3, so one window per
                // floor is lit, and it shifts sideways floor by floor. At z 8 it is w 1 on floor
                // 0, w 0 on floor 1 and w -1 on floor 2. Testing for 0 also works for negative z,
                // where the remainder may be negative.
                bool lit = (f + w + (int)at.Z) % 3 == 0;
                Part(go, MeshShape.Box, new Vector3(face, 1.8f + f * 3f, w * 2.6f), new Vector3(0.05f, 1.3f, 1.2f),
                    lit ? Color.Hex("#FFE2A0") : Color.Hex("#2C3A4A"), emissive: lit ? Color.Hex("#5A4010") : null);
            }
        // Thicker than the windows, so it hides the middle ground-floor one up to 2.2 and leaves a
        // strip of it showing above.
        Part(go, MeshShape.Box, new Vector3(face, 1.1f, 0), new Vector3(0.08f, 2.2f, 1.3f), Color.Hex("#5A3D2B"));
    }

    static void Lamp(Scene scene, Vector3 at)
    {
        var go = scene.Create("Lamp");
        go.transform.position = at;
        Part(go, MeshShape.Cylinder, new Vector3(0, 2.2f, 0), new Vector3(0.14f, 4.4f, 0.14f), Color.Hex("#2E3135"));
        Part(go, MeshShape.Sphere, new Vector3(0, 4.5f, 0), new Vector3(0.45f), Color.Hex("#FFF4C8"), emissive: Color.Hex("#FFE9A0"));
    }

    /// <summary>
    /// The front is towards -Z, where the headlights stand just out of the body's face at -2.1.
    /// </summary>
    static void Car(Scene scene, Vector3 at, Color paint)
    {
        var go = scene.Create("Car");
        go.transform.position = at;
        Part(go, MeshShape.Box, new Vector3(0, 0.65f, 0), new Vector3(1.8f, 0.7f, 4.2f), paint);
        Part(go, MeshShape.Box, new Vector3(0, 1.25f, 0.3f), new Vector3(1.6f, 0.6f, 2.2f), Color.Hex("#26313D"));
        for (int i = 0; i < 4; i++)
        {
            // Built without Part, which can't rotate a mesh: the cylinder is turned 90 degrees
            // about Z so its axis runs across the car. The index picks the corner: 0 left front, 1
            // right front, 2 left rear, 3 right rear. The centre height 0.36 is half the 0.72
            // diameter, so wheels touch the ground.
            var r = go.CreateChild("Wheel").AddComponent<MeshRenderer>();
            r.shape = MeshShape.Cylinder;
            r.meshOffset = new Vector3(i % 2 == 0 ? -0.9f : 0.9f, 0.36f, i < 2 ? -1.3f : 1.3f);
            r.meshScale = new Vector3(0.72f, 0.28f, 0.72f);
            r.meshRotation = MathX.Euler(new Vector3(0, 0, 90));
            r.material = new Material(Color.Hex("#151515"));
        }
        Part(go, MeshShape.Box, new Vector3(-0.6f, 0.7f, -2.11f), new Vector3(0.35f, 0.18f, 0.04f), Color.Hex("#FFF6D0"), emissive: Color.Hex("#80704A"));
        Part(go, MeshShape.Box, new Vector3(0.6f, 0.7f, -2.11f), new Vector3(0.35f, 0.18f, 0.04f), Color.Hex("#FFF6D0"), emissive: Color.Hex("#80704A"));
    }

    /// <summary>
    /// Returns the parent object so that callers can add an Animator or a behaviour to the complete
    /// figure.
    /// </summary>
    static GameObject Figure(Scene scene, string name, Vector3 at, Color clothes, Color skin, float yaw)
    {
        var go = scene.Create(name);
        go.transform.position = at;
        go.transform.localEulerAngles = new Vector3(0, yaw, 0);
        Part(go, MeshShape.Capsule, new Vector3(0, 1.15f, 0), new Vector3(0.55f, 0.9f, 0.35f), clothes);
        Part(go, MeshShape.Sphere, new Vector3(0, 1.8f, 0), new Vector3(0.34f), skin);
        Part(go, MeshShape.Box, new Vector3(-0.13f, 0.38f, 0), new Vector3(0.17f, 0.76f, 0.2f), Color.Hex("#2A2E36"));
        Part(go, MeshShape.Box, new Vector3(0.13f, 0.38f, 0), new Vector3(0.17f, 0.76f, 0.2f), Color.Hex("#2A2E36"));
        Part(go, MeshShape.Capsule, new Vector3(-0.36f, 1.15f, 0), new Vector3(0.14f, 0.7f, 0.14f), clothes);
        Part(go, MeshShape.Capsule, new Vector3(0.36f, 1.15f, 0), new Vector3(0.14f, 0.7f, 0.14f), clothes);
        return go;
    }

    static void Hud(Scene scene, FiringRange range)
    {
        var hud = scene.Canvas("HUD");
        var root = hud.gameObject;
        var dark = new Color(0.05f, 0.07f, 0.1f, 0.72f);

        var health = root.Panel("Health", Place.BottomLeft(24, 24, 340, 64), dark, cornerRadius: 12f);
        health.Text("Label", "HEALTH", 18, UiStyle.TextColor.WithAlpha(0.8f), TextAlign.TopLeft, Place.Stretch(16, 8, 16, 0), bold: true);
        health.Image("Track", color: Color.Hex("#2A313C"), rect: Place.Stretch(16, 34, 16, 12), cornerRadius: 6f);
        // Shares the track's rectangle exactly, so the track shows wherever the bar isn't filled.
        // Change both rectangles together.
        range.healthBar = health.Image("Bar", color: Color.Hex("#4CC266"), rect: Place.Stretch(16, 34, 16, 12), fill: FillMethod.Horizontal,
            fillAmount: 0.72f, cornerRadius: 6f);

        var ammo = root.Panel("Ammo", Place.BottomRight(24, 24, 260, 96), dark, cornerRadius: 12f);
        // The right inset of 84 clears the reload ring, which takes 60 plus a margin of 14. The
        // starting text is replaced on FiringRange's first update.
        range.ammoText = ammo.Text("Count", "30 / 90", 38, Color.White, TextAlign.Right, Place.Stretch(12, 8, 84, 34), bold: true, wrap: false);
        ammo.Text("Weapon", "RIFLE", 18, Color.Hex("#F2A93B"), TextAlign.BottomRight, Place.Stretch(12, 0, 84, 12), bold: true);
        ammo.Image("Reload track", RingPicture(), Color.White.WithAlpha(0.18f), Place.Right(14, 60, 60));
        range.reloadRing = ammo.Image("Reload", RingPicture(), Color.Hex("#F2A93B"), Place.Right(14, 60, 60), FillMethod.Radial360, 0.6f);

        var coins = root.Panel("Coins", Place.TopLeft(24, 24, 220, 56), dark, cornerRadius: 12f);
        coins.Image("Icon", CoinPicture(), rect: Place.Left(10, 40, 40), preserveAspect: true);
        coins.Text("Amount", "12 450", 30, Color.Hex("#FFD54A"), TextAlign.Left, Place.Stretch(60, 0, 10, 0), bold: true);

        root.Text("Objective", "Clear the street: 3 / 10", 26, Color.White, TextAlign.Top, Place.Top(28, 600, 40), bold: true, outline: true);

        root.Image("Cross H", color: Color.White.WithAlpha(0.9f), rect: Place.Center(22, 2));
        root.Image("Cross V", color: Color.White.WithAlpha(0.9f), rect: Place.Center(2, 22));
    }

    /// <summary>
    /// Uses sort order 1 to lie above the HUD canvas. Every active control reports through the one
    /// status text, so the latest action overwrites the one before.
    /// </summary>
    static void Menu(Scene scene)
    {
        var canvas = scene.Canvas("Menu", sortOrder: 1);
        var panel = canvas.gameObject.Panel("Widgets", Place.Left(24, 400, 500, -10), UiStyle.PanelColor, cornerRadius: 16f);
        panel.Text("Title", "SETTINGS", 34, Color.White, TextAlign.Top, Place.Top(14, 360, 44), bold: true);

        var status = panel.Text("Status", "Pick something", 20, Color.Hex("#B8C2D0"), TextAlign.Top, Place.Top(56, 360, 28));

        panel.Text("Music", "Music volume", 20, Color.Hex("#DCE3EC"), TextAlign.Left, Place.Top(90, 352, 26));
        var slider = panel.Slider("Volume", 0f, 1f, 0.7f, rect: Place.Top(116, 352, 32));
        // The cast truncates, so 0.999 reads 99% and 100% needs the slider at its very end.
        slider.onValueChanged.AddListener(v => status.text = $"Volume {(int)(v * 100)}%");

        panel.Text("Name label", "Player name", 20, Color.Hex("#DCE3EC"), TextAlign.Left, Place.Top(158, 352, 26));
        panel.InputField("Name", "", "Type your name", 16, onEndEdit: t => status.text = t.Length == 0 ? "No name yet" : $"Hello, {t}",
            rect: Place.Top(186, 352, 52), fontSize: 24);

        panel.Toggle("Invert", "Invert mouse", false, on => status.text = on ? "Mouse inverted" : "Mouse normal", Place.Top(248, 352, 44), 22);

        panel.Button("Play", "PLAY", () => status.text = "Play pressed", Place.Top(302, 352, 60), color: Color.Hex("#2FA84F"));
        // Two 170 wide buttons centred at -91 and 91 fill the 352 column with a gap of 12.
        panel.Button("Shop", "SHOP", () => status.text = "Shop pressed", Place.Top(372, 170, 52, -91), fontSize: 24);
        var locked = panel.Button("Locked", "LOCKED", null, Place.Top(372, 170, 52, 91), color: Color.Hex("#6B7280"), fontSize: 24);
        locked.interactable = false;

        var faded = panel.Element("Faded", Place.Top(432, 352, 56));
        // The group's alpha applies to the bar and caption beneath it together. Nothing drives
        // them: the 0.4 fill and the 40% text are fixed and have to be kept in step by hand.
        var group = faded.AddComponent<CanvasGroup>();
        group.alpha = 0.55f;
        faded.Image("Bar bg", color: Color.Hex("#2A313C"), rect: Place.Stretch(0, 22, 0, 22), cornerRadius: 8f);
        faded.Image("Bar", color: Color.Hex("#F2A93B"), rect: Place.Stretch(0, 22, 0, 22), fill: FillMethod.Horizontal, fillAmount: 0.4f, cornerRadius: 8f);
        faded.Text("Caption", "Loading 40%", 16, Color.White, TextAlign.Top, Place.Stretch(0, 0, 0, 40));
    }

    /// <summary>
    /// Draws a white ring with soft edges, white so that the image colour can tint it both as the
    /// faint track and as the orange fill.
    /// </summary>
    static Picture RingPicture()
    {
        var p = new Picture("ring", 64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Measured from the pixel's centre. Cover is full from 22.5 to 29.5 and falls to
                // zero at 21.5 and 30.5, one pixel of smoothing on each edge; at distance 30 it is
                // 0.5 * 1 = 0.5.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32f));
                float cover = MathX.Clamp01(30.5f - d) * MathX.Clamp01(d - 21.5f);
                p.SetPixel(x, y, Color.White.WithAlpha(cover));
            }
        return p;
    }

    static Picture CoinPicture()
    {
        var p = new Picture("coin", 64, 64);
        // Later shapes paint over earlier ones: clear ground, dark disc, lighter disc leaving a
        // rim of 5, then a bar centred on 32, 32.
        p.Fill(Color.Clear);
        p.Circle(32, 32, 30, Color.Hex("#B8860B"));
        p.Circle(32, 32, 25, Color.Hex("#FFD54A"));
        p.Rect(28, 18, 8, 28, Color.Hex("#B8860B"));
        return p;
    }

    /// <summary>Scrolls its renderer's pattern (flowing water).</summary>
    sealed class ScrollTexture : Behaviour
    {
        public Vector2 speed;
        MeshRenderer? renderer;

        protected override void Start() => renderer = GetComponent<MeshRenderer>();

        protected override void Update()
        {
            if (renderer is null)
                return;
            var o = renderer.material.textureOffset + speed * runtime.Time.deltaTime;
            // Keeps only the fraction, so the offset stays small and precise however long the
            // scene runs. At 0.15 a second, the canal's second axis wraps about every 6.7 seconds.
            renderer.material.textureOffset = new Vector2(o.X % 1f, o.Y % 1f);
        }
    }

    /// <summary>Walks up and down the pavement.</summary>
    sealed class WalkBeat : Behaviour
    {
        Vector3 origin;

        protected override void Start() => origin = transform.position;

        protected override void Update()
        {
            // A full beat there and back takes 2π / 0.25, about 25 seconds, and reaches 8 units
            // either side of the start.
            float t = (float)runtime.Time.time * 0.25f;
            float z = MathF.Sin(t) * 8f;
            // Computed from the origin each frame rather than added up, so the walk can't drift.
            // The absolute sine gives a bob of up to 0.06 that never dips below the pavement.
            transform.position = origin + new Vector3(0, MathF.Abs(MathF.Sin(t * 16f)) * 0.06f, z);
            // Cosine is the slope of the sine above: while it is positive z grows, so the figure
            // turns to face +Z.
            transform.localEulerAngles = new Vector3(0, MathF.Cos(t) >= 0 ? 180f : 0f, 0);
        }
    }

    /// <summary>Fires at the target now and then, with every effect the game uses, and keeps the HUD moving.</summary>
    sealed class FiringRange : Behaviour
    {
        public Transform? muzzle;
        public Transform? target;
        public Image? healthBar;
        public Image? reloadRing;
        public Text? ammoText;
        public Animator? dummy;
        float nextFall = 2f;
        int ammo = 30;
        /// <summary>
        /// Differs from any real count, so the first update writes the text.
        /// </summary>
        int shownAmmo = -1;
        float nextShot = 0.3f;
        float nextBlast = 1.2f;
        int blastKind;

        protected override void Update()
        {
            float t = (float)runtime.Time.time;
            if (muzzle is not null && target is not null && t >= nextShot)
            {
                // Counted from now rather than from the missed time, so a long frame costs shots
                // instead of causing a burst.
                nextShot = t + 0.45f;
                var from = muzzle.position;
                // The aim wanders by at most 0.42 from the centre, inside the target's radius of
                // 0.6; the 0.1 in z brings the hit in front of its face.
                var to = target.position + new Vector3(MathF.Sin(t * 3f) * 0.3f, MathF.Cos(t * 2f) * 0.3f, 0.1f);
                Effects.Spawn(gameObject.scene, EffectKind.MuzzleFlash, from, muzzle.forward, parent: muzzle);
                Effects.Tracer(gameObject.scene, from, to);
                Effects.Spawn(gameObject.scene, EffectKind.Sparks, to, Vector3.UnitZ);
                GetComponent<AudioSource>().OrNull()?.PlayOneShot(runtime.Audio.Clip(SoundBank.RifleShot));
                // Reloads in place of reaching zero: the count goes from 1 straight to 30.
                ammo = ammo <= 1 ? 30 : ammo - 1;
            }
            if (t >= nextBlast)
            {
                nextBlast = t + 1.6f;
                // Place cycles by 3 and kind by 4, so twelve blasts pass before a pair repeats.
                // Number 5 gives x 2.5 and a coin burst. The counter is raised in the kind's
                // switch, after the place has been read, so both use the same number.
                var at = new Vector3(-2.5f + (blastKind % 3) * 2.5f, 0.6f, -16f);
                var kind = (blastKind++ % 4) switch
                {
                    0 => EffectKind.Explosion,
                    1 => EffectKind.CoinBurst,
                    2 => EffectKind.Blood,
                    _ => EffectKind.Oil,
                };
                Effects.Spawn(gameObject.scene, kind, at, Vector3.UnitY, size: kind == EffectKind.Explosion ? 1.4f : 1.2f);
            }
            if (dummy is not null && t >= nextFall)
            {
                nextFall = t + 2.5f;
                // Alternates between falling and standing by asking which clip is playing, so no
                // separate flag is needed.
                dummy.Play(dummy.IsPlaying("Die") ? "Idle" : "Die");
            }
            if (healthBar is not null)
                healthBar.fillAmount = 0.55f + 0.3f * MathF.Sin(t * 0.7f);
            // Fills once every 2.5 seconds on its own clock, not tied to the ammo count.
            if (reloadRing is not null)
                reloadRing.fillAmount = (t * 0.4f) % 1f;
            if (ammoText is not null && ammo != shownAmmo)
            {
                shownAmmo = ammo;
                ammoText.text = $"{ammo} / 90";
            }
        }
    }
}
