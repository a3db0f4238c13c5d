/*
 * Sets up a fixed camera, a sun and a plain backdrop, then walks the EnemyLook values in order,
 * building one figure and one screen label for each. EnemyLooks.Build dresses a figure, after
 * which its mind and attack are switched off if present.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Combat;
using Ironstrike.Game.Content;
using Ironstrike.Game.Scenes.Maps;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Scenes;

/// <summary>
/// The six enemy kinds standing in a row with their names, to judge at a glance that they read
/// apart: gangster, worker, bodyguard, terrorist, zombie, brute. They stand still (no mind, no gun fire).
/// </summary>
public static class EnemyLineup
{
    public const string Name = SceneCatalogue.EnemyLineup;

    public static void Build(Scene scene)
    {
        CombatHooks.Install(scene);
        var camera = scene.Create("Main Camera");
        camera.transform.position = new Vector3(0f, 1.5f, 6.2f);
        camera.transform.localEulerAngles = new Vector3(-4f, 0f, 0f);
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.skyTop = Color.Hex("#3A5A8A");
        cam.skyHorizon = Color.Hex("#C8D4E0");
        cam.fogColor = Color.Hex("#C8D4E0");

        var sun = scene.Create("Sun");
        sun.transform.localEulerAngles = new Vector3(-35f, 20f, 0f);
        var light = sun.AddComponent<Light>();
        light.intensity = 1f;
        light.ambientIntensity = 0.65f;

        MapKit.Ground(scene, new Vector2(40f, 40f), Color.Hex("#8A8A80"), TextureKind.Grid, 0.5f);
        MapKit.Solid(scene, "Backdrop", new Vector3(0f, 2f, -3f), new Vector3(16f, 4f, 0.4f), Color.Hex("#B8B4A8"), TextureKind.Bricks, 0.5f);

        var canvas = scene.Canvas("Labels");
        var looks = Enum.GetValues<EnemyLook>();
        for (int i = 0; i < looks.Length; i++)
        {
            // Centres the row on x 0 for any number of looks; with six, x runs from -3.625 to
            // 3.625.
            float x = (i - (looks.Length - 1) * 0.5f) * 1.45f;
            var go = scene.Create(looks[i].ToString());
            go.transform.position = new Vector3(x, 0f, 0f);
            // 180 turns the front to the camera, and the row fans from 165 to 195 degrees. The 2.5
            // here and the -535 in the label placing are midpoints for six figures, so a new look
            // means changing both.
            go.transform.rotation = MathX.Euler(0f, 180f + (i - 2.5f) * 6f, 0f);
            EnemyLooks.Build(go, looks[i]);
            // Figures to look at: nothing thinks, walks or shoots.
            if (go.GetComponent<NpcAI>() is { } ai)
                ai.enabled = false;
            if (go.GetComponent<NpcAttack>() is { } attack)
                attack.enabled = false;
            canvas.Text("Label" + i, looks[i] == EnemyLook.ZombieBrute ? "BRUTE" : looks[i].ToString().ToUpperInvariant(), 22f, Color.White, TextAlign.Center,
                Place.Bottom(60f, 200f, 40f, -535f + i * 214f), bold: true, outline: true);
        }
    }
}
