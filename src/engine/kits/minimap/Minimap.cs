using System.Numerics;
using Ironstrike.Engine.Render;

namespace Ironstrike.Engine.Kits.Minimap;

/// <summary>
/// A small top-down map for a corner of the screen. On its first frame it paints a picture of the
/// scene's <see cref="MinimapArea"/> patches over the rectangle <see cref="worldMin"/>..<see cref="worldMax"/>
/// (x and z); after every frame it places the map round <see cref="target"/> — north up, or turned
/// so that the target's facing is up when <see cref="rotateWithTarget"/> is set — and works out
/// where each switched-on marker falls (<see cref="Blips"/>). The host draws the picture, the
/// target's arrow and the blips in the top-right corner (<see cref="size"/>, <see cref="margin"/>) while <see cref="Visible"/>.
/// </summary>
public sealed class Minimap : Behaviour
{
    /// <summary>South-west and north-east corners of the painted area, world x and z.</summary>
    public Vector2 worldMin = new(-100f, -100f);

    public Vector2 worldMax = new(100f, 100f);

    /// <summary>Picture pixels per world unit.</summary>
    public float pixelsPerUnit = 2f;

    /// <summary>World units from the centre to the map's edge.</summary>
    public float viewRadius = 60f;

    /// <summary>Whose position and facing the map follows (the player).</summary>
    public Transform? target;

    /// <summary>Turn the map with the target instead of keeping north up.</summary>
    public bool rotateWithTarget;

    /// <summary>The map's size on the UI screen, in UI pixels (a 1280×720 screen or larger).</summary>
    public Vector2 size = new(200f, 200f);

    /// <summary>Gaps from the UI screen's right and top edges: the map keeps its top-right corner whatever the window's shape.</summary>
    public Vector2 margin = new(24f, 100f);

    /// <summary>The map shows only while this object is active (the in-play display); null: always.</summary>
    public GameObject? showWhile;

    public Color groundColor = Color.Hex("#5E6B4E");
    public Color greenColor = Color.Hex("#4E8A3A");
    public Color waterColor = Color.Hex("#2F6FA8");
    public Color roadColor = Color.Hex("#3A3C42");
    public Color buildingColor = Color.Hex("#C9C2B4");

    /// <summary>The picture's outermost pixels: what a host that clamps the picture shows beyond the painted area.</summary>
    public Color outsideColor = Color.Hex("#1C2026");

    byte[] pixels = [];
    int width;
    int height;
    MinimapBlip[] blips = new MinimapBlip[64];
    int blipCount;
    readonly List<MinimapArea> sorted = new();

    /// <summary>The painted picture, RGBA bytes, row 0 at <see cref="worldMin"/>'s z (north at the top).</summary>
    public ReadOnlySpan<byte> Pixels => pixels;

    public int PictureWidth => width;

    public int PictureHeight => height;

    /// <summary>Raised each time the picture is painted anew, so a host knows to upload it again.</summary>
    public int PictureVersion { get; private set; }

    /// <summary>Where the map's centre is, in picture pixels.</summary>
    public Vector2 CentrePixel { get; private set; }

    /// <summary>Degrees the picture is turned clockwise on screen (0 while north is up).</summary>
    public float MapRotation { get; private set; }

    /// <summary>Degrees the target's arrow is turned clockwise from straight up.</summary>
    public float ArrowRotation { get; private set; }

    /// <summary>The markers placed by the last frame.</summary>
    public ReadOnlySpan<MinimapBlip> Blips => new(blips, 0, blipCount);

    /// <summary>True when the host should draw the map this frame.</summary>
    public bool Visible => isActiveAndEnabled && (showWhile is null || (showWhile && showWhile.activeInHierarchy));

    protected internal override void OnEnable() => MinimapWorld.Of(gameObject.scene).minimap = this;

    protected internal override void OnDisable()
    {
        var w = MinimapWorld.Of(gameObject.scene);
        if (ReferenceEquals(w.minimap, this))
            w.minimap = null;
    }

    protected internal override void Start() => Paint();

    /// <summary>Paints the picture from the areas now in the scene; call again after the scene changed shape.</summary>
    public void Paint()
    {
        float ppu = MathF.Max(pixelsPerUnit, 0.05f);
        var span = worldMax - worldMin;
        if (span.X <= 0f || span.Y <= 0f)
        {
            Log.Warning($"Minimap: the painted area {worldMin}..{worldMax} is empty; the map stays blank");
            span = new Vector2(1f, 1f);
        }
        width = Math.Clamp((int)MathF.Ceiling(span.X * ppu), 1, 2048);
        height = Math.Clamp((int)MathF.Ceiling(span.Y * ppu), 1, 2048);
        if (pixels.Length != width * height * 4)
            pixels = new byte[width * height * 4];
        Fill(groundColor);

        var areas = MinimapWorld.Of(gameObject.scene).areas;
        sorted.Clear();
        for (int i = 0; i < areas.Count; i++)
            sorted.Add(areas[i]);
        // Layer by layer, and within a layer the lower tops first, so a tower shows over the block it stands on.
        sorted.Sort(static (a, b) =>
        {
            int c = a.layer.CompareTo(b.layer);
            return c != 0 ? c : Top(a).CompareTo(Top(b));
        });
        for (int i = 0; i < sorted.Count; i++)
            PaintArea(sorted[i]);
        sorted.Clear();
        Frame(outsideColor);
        PictureVersion++;
    }

    static float Top(MinimapArea a)
    {
        var r = a.GetComponent<MeshRenderer>();
        if (r is null)
            return a.transform.position.Y;
        var m = r.WorldMatrix;
        return m.Translation.Y + 0.5f * (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32));
    }

    Color ColorOf(MinimapLayer layer, MeshRenderer r) => layer switch
    {
        MinimapLayer.Ground => Color.Lerp(groundColor, r.material.color, 0.5f),
        MinimapLayer.Green => greenColor,
        MinimapLayer.Water => waterColor,
        MinimapLayer.Road => roadColor,
        // Buildings keep a hint of their own paint, so blocks read apart.
        _ => Color.Lerp(buildingColor, r.material.color, 0.35f),
    };

    void PaintArea(MinimapArea area)
    {
        var r = area.GetComponent<MeshRenderer>();
        if (r is null)
            return;
        var m = r.WorldMatrix;
        var c = new Vector2(m.Translation.X, m.Translation.Z);
        // Half extents of the footprint along the primitive's own x and z axes, flattened.
        var ax = new Vector2(m.M11, m.M13) * 0.5f;
        var az = new Vector2(m.M31, m.M33) * 0.5f;
        bool round = r.shape is MeshShape.Sphere or MeshShape.Cylinder or MeshShape.Capsule or MeshShape.Cone;
        var color = ColorOf(area.layer, r);
        float ppu = MathF.Max(pixelsPerUnit, 0.05f);
        float reach = ax.Length() + az.Length();
        int x0 = Math.Max(0, (int)MathF.Floor((c.X - reach - worldMin.X) * ppu));
        int x1 = Math.Min(width - 1, (int)MathF.Ceiling((c.X + reach - worldMin.X) * ppu));
        int y0 = Math.Max(0, (int)MathF.Floor((c.Y - reach - worldMin.Y) * ppu));
        int y1 = Math.Min(height - 1, (int)MathF.Ceiling((c.Y + reach - worldMin.Y) * ppu));
        float ax2 = MathF.Max(ax.LengthSquared(), 1e-8f);
        float az2 = MathF.Max(az.LengthSquared(), 1e-8f);
        byte cr = color.R8, cg = color.G8, cb = color.B8;
        for (int py = y0; py <= y1; py++)
            for (int px = x0; px <= x1; px++)
            {
                var w = new Vector2(worldMin.X + (px + 0.5f) / ppu, worldMin.Y + (py + 0.5f) / ppu) - c;
                float u = Vector2.Dot(w, ax) / ax2;
                float v = Vector2.Dot(w, az) / az2;
                bool inside = round ? u * u + v * v <= 1f : MathF.Abs(u) <= 1f && MathF.Abs(v) <= 1f;
                if (!inside)
                    continue;
                int k = (py * width + px) * 4;
                pixels[k] = cr;
                pixels[k + 1] = cg;
                pixels[k + 2] = cb;
                pixels[k + 3] = 255;
            }
    }

    void Frame(Color c)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                if (x < 2 || y < 2 || x >= width - 2 || y >= height - 2)
                    Put((y * width + x) * 4, c);
    }

    void Put(int k, Color c)
    {
        pixels[k] = c.R8;
        pixels[k + 1] = c.G8;
        pixels[k + 2] = c.B8;
        pixels[k + 3] = 255;
    }

    void Fill(Color c)
    {
        byte r = c.R8, g = c.G8, b = c.B8;
        for (int k = 0; k < pixels.Length; k += 4)
        {
            pixels[k] = r;
            pixels[k + 1] = g;
            pixels[k + 2] = b;
            pixels[k + 3] = 255;
        }
    }

    /// <summary>Where a world point falls on the map, in units of its radius (x right, y down on screen).</summary>
    public Vector2 ToMap(Vector3 world)
    {
        var centre = target is not null && target ? target.position : transform.position;
        var d = new Vector2(world.X - centre.X, world.Z - centre.Z) / MathF.Max(viewRadius, 0.01f);
        if (MapRotation == 0f)
            return d;
        // Screen y points down, so this standard rotation turns the picture clockwise as seen.
        float a = MapRotation * MathX.Deg2Rad;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        return new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
    }

    protected internal override void LateUpdate()
    {
        var centre = target is not null && target ? target.position : transform.position;
        float ppu = MathF.Max(pixelsPerUnit, 0.05f);
        CentrePixel = new Vector2((centre.X - worldMin.X) * ppu, (centre.Z - worldMin.Y) * ppu);
        float yaw = target is not null && target ? MathX.YawOf(target.forward) : 0f;
        // Yaw grows turning left (towards -x); facing up needs the picture turned clockwise by as much.
        MapRotation = rotateWithTarget ? yaw : 0f;
        ArrowRotation = rotateWithTarget ? 0f : -yaw;

        var markers = MinimapWorld.Of(gameObject.scene).markers;
        blipCount = 0;
        for (int i = 0; i < markers.Count; i++)
        {
            var mk = markers[i];
            if (!mk.markerOn)
                continue;
            var p = ToMap(mk.transform.position);
            bool edge = false;
            // The map is square: beyond its edge a pinned marker slides back along its direction to the rim.
            float reach = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y));
            if (reach > 1f)
            {
                if (!mk.pinToEdge)
                    continue;
                p /= reach;
                edge = true;
            }
            if (blipCount == blips.Length)
                break;
            blips[blipCount++] = new MinimapBlip { position = p, color = mk.color, shape = mk.shape, size = mk.size, atEdge = edge };
        }
    }
}
