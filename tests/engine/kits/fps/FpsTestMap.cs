using System.Numerics;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Physics;

namespace Ironstrike.Engine.Tests.Kits.Fps;

/// <summary>Small walled maps and a scripted player that plays only through the input actions.</summary>
internal static class FpsTestMap
{
    public static GameObject Wall(Scene scene, string name, Vector3 center, Vector3 size)
    {
        var go = scene.Create(name);
        go.transform.position = center;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>A 30 by 20 yard with a floor and four walls.</summary>
    public static void Yard(Scene scene)
    {
        Wall(scene, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(32f, 1f, 22f));
        Wall(scene, "North", new Vector3(0f, 2f, -10.5f), new Vector3(32f, 4f, 1f));
        Wall(scene, "South", new Vector3(0f, 2f, 10.5f), new Vector3(32f, 4f, 1f));
        Wall(scene, "West", new Vector3(-15.5f, 2f, 0f), new Vector3(1f, 4f, 22f));
        Wall(scene, "East", new Vector3(15.5f, 2f, 0f), new Vector3(1f, 4f, 22f));
    }

    public static AudioClip Clip(string name) => new(name, new float[64]);

    /// <summary>Turns the view toward a point through look input; true when aimed within <paramref name="tolerance"/> degrees.</summary>
    public static bool AimAt(HeadlessHost host, FpsPlayer player, Vector3 target, float tolerance = 0.6f)
    {
        var eye = player.head!.position;
        var to = target - eye;
        float wantYaw = MathX.YawOf(to);
        float wantPitch = MathF.Atan2(to.Y, MathX.Flat(to).Length()) * MathX.Rad2Deg;
        float dYaw = MathX.DeltaAngle(player.yaw, wantYaw);
        float dPitch = wantPitch - player.pitch;
        float dpp = player.degreesPerPixel;
        // At most 300 pixels a frame, like a quick but human flick.
        var look = new Vector2(-dYaw / dpp, dPitch / dpp);
        if (look.Length() > 300f)
            look = Vector2.Normalize(look) * 300f;
        host.Input.look = look;
        return MathF.Abs(dYaw) < tolerance && MathF.Abs(dPitch) < tolerance;
    }
}
