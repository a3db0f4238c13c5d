/*
 * Assembles the armed truck out of coloured primitives and hands the pieces that matter later to a
 * TruckEnemy. Build hangs the bodywork, wheels and gunmen under one Body object, while the drop
 * point and the fire sit directly on the root. Along the way it fills the truck's wheels and
 * passengers lists and sets its tailgate and fire. Plain pieces go through Part, lit ones through
 * Glow, which changes the material Part has just made. Run Build once per truck: a second call
 * would add to both lists again.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Render;
using Ironstrike.Game.Combat;

namespace Ironstrike.Game.Content;

/// <summary>
/// The armed truck's look, of primitives: a boxy cab with a dark windscreen and headlights, a
/// flatbed with side rails and a roll bar, a mounted gun over the cab, four chunky wheels, and
/// gunmen seated along the bed. Forward is -Z; the truck stands on its origin. Fills the truck's
/// wheels, seated figures, tailgate and (switched off) the fire of its wreck.
/// </summary>
public static class TruckModel
{
    static readonly Color Tyre = Color.Hex("#1E1F22");
    static readonly Color Rim = Color.Hex("#8A8E94");
    static readonly Color Glass = Color.Hex("#22384E");
    static readonly Color Chrome = Color.Hex("#B8BCC2");
    static readonly Color Lamp = Color.Hex("#FFF4C8");
    static readonly Color Tail = Color.Hex("#D8281E");
    static readonly Color Gun = Color.Hex("#2A2D32");

    public static void Build(GameObject root, TruckEnemy truck, Color paint, Color shirt, Color skin)
    {
        var dark = Color.Lerp(paint, Color.Black, 0.35f);
        var body = root.CreateChild("Body");
        // Chassis and cab.
        Part(body, "Chassis", MeshShape.Box, new(0f, 0.62f, 0f), new(2.1f, 0.36f, 6.2f), Color.Hex("#2C2E30"));
        Part(body, "Hood", MeshShape.Box, new(0f, 1.1f, -2.55f), new(2.3f, 0.7f, 1.3f), paint);
        Part(body, "Cab", MeshShape.Box, new(0f, 1.65f, -1.45f), new(2.36f, 1.5f, 1.6f), paint);
        Part(body, "Roof", MeshShape.Box, new(0f, 2.45f, -1.45f), new(2.2f, 0.1f, 1.5f), dark);
        // Panes, grille and lamps stand slightly proud of the surface behind them, which would
        // otherwise hide them: the cab's front is at -1.45 - 0.8 = -2.25 and the glass is centred
        // at -2.26.
        Part(body, "Windscreen", MeshShape.Box, new(0f, 1.95f, -2.26f), new(2.1f, 0.72f, 0.05f), Glass, MathX.Euler(-12f, 0f, 0f));
        Part(body, "WindowL", MeshShape.Box, new(-1.19f, 1.95f, -1.45f), new(0.04f, 0.6f, 1.1f), Glass);
        Part(body, "WindowR", MeshShape.Box, new(1.19f, 1.95f, -1.45f), new(0.04f, 0.6f, 1.1f), Glass);
        Part(body, "Grille", MeshShape.Box, new(0f, 1.05f, -3.21f), new(1.5f, 0.5f, 0.05f), Color.Hex("#3A3C40"));
        Part(body, "Bumper", MeshShape.Box, new(0f, 0.62f, -3.3f), new(2.4f, 0.26f, 0.22f), Chrome);
        Part(body, "RamBar", MeshShape.Box, new(0f, 1.0f, -3.42f), new(1.9f, 0.12f, 0.12f), Color.Hex("#4A4C50"));
        Glow(body, "LampL", new(-0.85f, 1.15f, -3.23f), new(0.32f, 0.2f, 0.04f), Lamp);
        Glow(body, "LampR", new(0.85f, 1.15f, -3.23f), new(0.32f, 0.2f, 0.04f), Lamp);
        // The bed.
        Part(body, "Bed", MeshShape.Box, new(0f, 0.95f, 1.35f), new(2.36f, 0.3f, 3.8f), dark);
        Part(body, "RailL", MeshShape.Box, new(-1.13f, 1.4f, 1.35f), new(0.1f, 0.6f, 3.8f), paint);
        Part(body, "RailR", MeshShape.Box, new(1.13f, 1.4f, 1.35f), new(0.1f, 0.6f, 3.8f), paint);
        Part(body, "Tailgate", MeshShape.Box, new(0f, 1.4f, 3.2f), new(2.36f, 0.6f, 0.1f), paint);
        Glow(body, "TailL", new(-0.95f, 1.0f, 3.26f), new(0.24f, 0.14f, 0.04f), Tail);
        Glow(body, "TailR", new(0.95f, 1.0f, 3.26f), new(0.24f, 0.14f, 0.04f), Tail);
        Part(body, "RollBarL", MeshShape.Box, new(-1.0f, 2.0f, -0.5f), new(0.1f, 1.5f, 0.1f), Color.Hex("#3A3C40"));
        Part(body, "RollBarR", MeshShape.Box, new(1.0f, 2.0f, -0.5f), new(0.1f, 1.5f, 0.1f), Color.Hex("#3A3C40"));
        Part(body, "RollBarTop", MeshShape.Box, new(0f, 2.72f, -0.5f), new(2.1f, 0.1f, 0.1f), Color.Hex("#3A3C40"));
        // The mounted gun on the roll bar.
        Part(body, "GunMount", MeshShape.Cylinder, new(0f, 2.9f, -0.5f), new(0.14f, 0.3f, 0.14f), Gun);
        Part(body, "GunBody", MeshShape.Box, new(0f, 3.08f, -0.7f), new(0.2f, 0.2f, 0.7f), Gun);
        // The cylinder's length runs along Y, so a quarter turn about X lays the barrel along the
        // truck.
        Part(body, "GunBarrel", MeshShape.Cylinder, new(0f, 3.1f, -1.35f), new(0.07f, 0.7f, 0.07f), Gun, MathX.Euler(90f, 0f, 0f));
        // Wheels, each turning about its axle.
        foreach (var (x, z) in new[] { (-1.15f, -2.25f), (1.15f, -2.25f), (-1.15f, 2.0f), (1.15f, 2.0f) })
        {
            var wheel = body.CreateChild("Wheel");
            // The wheel object sits on the axle, so turning its transform spins its three pieces
            // in place. Half the tyre's 1.04 is 0.52, the axle height, so the tread just touches
            // the ground.
            wheel.transform.localPosition = new Vector3(x, 0.52f, z);
            Part(wheel, "Tyre", MeshShape.Cylinder, Vector3.Zero, new(1.04f, 0.42f, 1.04f), Tyre, MathX.Euler(0f, 0f, 90f));
            Part(wheel, "Rim", MeshShape.Cylinder, new(MathF.Sign(x) * 0.05f, 0f, 0f), new(0.56f, 0.36f, 0.56f), Rim, MathX.Euler(0f, 0f, 90f));
            // This bar makes the spin visible, since a plain round tyre and rim look alike at
            // every angle. The sign of x puts rim and bar towards the outer side of each wheel.
            Part(wheel, "Hub", MeshShape.Box, new(MathF.Sign(x) * 0.23f, 0f, 0f), new(0.04f, 0.5f, 0.12f), Rim);
            truck.wheels.Add(wheel.transform);
        }
        // Three gunmen on the benches, facing out.
        var seats = new[] { (-1f, 0.2f), (1f, 1.3f), (-1f, 2.4f) };
        for (int n = 0; n < seats.Length; n++)
        {
            var (side, z) = seats[n];
            var man = body.CreateChild("Gunman" + n);
            // A height of 1.1 is the top of the bed, 0.95 + 0.15.
            man.transform.localPosition = new Vector3(side * 0.6f, 1.1f, z);
            // Side -1 gives a yaw of +90 degrees, which turns a figure's forward from -Z to -X,
            // out over the left rail.
            man.transform.localRotation = MathX.Euler(0f, -side * 90f, 0f);
            Part(man, "Legs", MeshShape.Box, new(0f, 0.12f, -0.2f), new(0.34f, 0.2f, 0.45f), Color.Hex("#3A3A34"));
            Part(man, "Torso", MeshShape.Box, new(0f, 0.55f, 0f), new(0.46f, 0.62f, 0.28f), shirt);
            Part(man, "Head", MeshShape.Sphere, new(0f, 1.02f, 0f), new(0.28f, 0.3f, 0.28f), skin);
            Part(man, "Cap", MeshShape.Box, new(0f, 1.16f, 0f), new(0.3f, 0.1f, 0.3f), Color.Hex("#2A2E26"));
            Part(man, "Rifle", MeshShape.Box, new(0.16f, 0.6f, -0.25f), new(0.06f, 0.08f, 0.7f), Gun, MathX.Euler(-40f, 0f, 0f));
            truck.passengers.Add(man);
        }
        // An empty marker on the ground, 1.35 behind the tailgate's rear face at 3.25; the truck's
        // tailgate field gets this point, not the Tailgate panel.
        var tail = root.CreateChild("TailDrop");
        tail.transform.localPosition = new Vector3(0f, 0f, 4.6f);
        truck.tailgate = tail.transform;

        // The wreck's fire, over the cab and the bed.
        var fire = root.CreateChild("Fire");
        var burn = fire.AddComponent<WreckFire>();
        foreach (var (pos, h) in new[] { (new Vector3(0f, 2.5f, -1.5f), 2.2f), (new Vector3(-0.5f, 1.3f, 1.0f), 1.6f), (new Vector3(0.6f, 1.3f, 2.2f), 1.4f),
                     (new Vector3(0f, 1.6f, -2.6f), 1.3f) })
        {
            var flame = fire.CreateChild("Flame");
            flame.transform.localPosition = pos;
            // Each cone is raised by half its own height, so both bases rest on the flame's origin
            // and scaling that transform grows the fire upwards. With h = 2.2 the inner cone is
            // 1.54 high and centred at 0.77.
            Glow(flame, "Outer", new Vector3(0f, h * 0.5f, 0f), new Vector3(h * 0.55f, h, h * 0.55f), Color.Hex("#FF6A1A"), MeshShape.Cone);
            Glow(flame, "Inner", new Vector3(0f, h * 0.35f, 0f), new Vector3(h * 0.3f, h * 0.7f, h * 0.3f), Color.Hex("#FFD24A"), MeshShape.Cone);
            burn.flames.Add(flame.transform);
        }
        // Switched off as a whole once built, so the truck starts without flames; truck.fire keeps
        // the handle for turning them on.
        fire.SetActive(false);
        truck.fire = fire;
    }

    static GameObject Part(GameObject parent, string name, MeshShape shape, Vector3 pos, Vector3 size, Color color, Quaternion? rotation = null)
        => ModelPart.Add(parent, name, shape, pos, size, color, rotation);

    /// <summary>
    /// Adds a part that looks lit from within. The changes touch this part alone, as ModelPart.Add
    /// gives each one a new material, and the renderer is sure to be found because Add has just put
    /// it on.
    /// </summary>
    static void Glow(GameObject parent, string name, Vector3 pos, Vector3 size, Color color, MeshShape shape = MeshShape.Box)
    {
        var go = Part(parent, name, shape, pos, size, color);
        var r = go.GetComponent<MeshRenderer>()!;
        r.material.unlit = true;
        r.material.emissive = color;
        r.castShadow = false;
    }
}
