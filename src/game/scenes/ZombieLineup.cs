/*
 * Sets up a still picture: a camera, a light and a backdrop, then one row of figures with a name
 * under each. Build makes the zombies from ZombieKinds and the two robots from CompanionRobots
 * templates, then treats both alike: it turns them, switches off their behaviour and labels them.
 * The labels live on a flat canvas, so their place is worked out from the camera's distance and
 * field of view.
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
/// The eleven kinds of zombie survival in template order, and the two robot companions at the end of
/// the row, standing still with their names, to judge that they read apart at a glance.
/// </summary>
public static class ZombieLineup
{
    public const string Name = SceneCatalogue.ZombieLineup;

    public static void Build(Scene scene)
    {
        CombatHooks.Install(scene);
        // Used for the camera's position and for the label scale below; because the row stands at
        // z = 0, the camera's z is also its distance to the row.
        const float distance = 11.5f;
        const float fov = 52f;
        var camera = scene.Create("Main Camera");
        camera.transform.position = new Vector3(0f, 1.7f, distance);
        camera.transform.localEulerAngles = new Vector3(-4f, 0f, 0f);
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.skyTop = Color.Hex("#0E1030");
        cam.skyHorizon = Color.Hex("#6A3A7A");
        cam.fogColor = Color.Hex("#3E2E5A");
        cam.fogStart = 40f;
        cam.fogEnd = 120f;

        var sun = scene.Create("Sun");
        sun.transform.localEulerAngles = new Vector3(-35f, 20f, 0f);
        var light = sun.AddComponent<Light>();
        light.intensity = 1f;
        light.ambientIntensity = 0.7f;

        MapKit.Ground(scene, new Vector2(50f, 40f), Color.Hex("#4A4656"), TextureKind.Checker, 0.5f);
        MapKit.Solid(scene, "Backdrop", new Vector3(0f, 2.5f, -3f), new Vector3(24f, 5f, 0.4f), Color.Hex("#5A5264"), TextureKind.Bricks, 0.5f);

        var canvas = scene.Canvas("Labels");
        int count = ZombieKinds.Count + 2;
        const float spacing = 1.45f;
        // Pixels per metre at the row's depth, so each name sits under its figure.
        float scale = Canvas.ReferenceHeight * 0.5f / (distance * MathF.Tan(fov * 0.5f * MathX.Deg2Rad));
        for (int i = 0; i < count; i++)
        {
            // Centres the row on x = 0. With eleven kinds and two robots, i runs from 0 to 12, so
            // x goes from -6 * 1.45 = -8.7 to 8.7.
            float x = (i - (count - 1) * 0.5f) * spacing;
            string label;
            GameObject go;
            if (i < ZombieKinds.Count)
            {
                // Needs the enum's values to run from 0 to Count - 1 without gaps.
                var kind = (ZombieKind)i;
                go = scene.Create(kind.ToString());
                go.transform.position = new Vector3(x, 0f, 0f);
                ZombieKinds.Build(go, kind);
                label = kind.ToString().ToUpperInvariant();
            }
            else
            {
                var template = i == ZombieKinds.Count
                    ? CompanionRobots.Template("RobotAlpha", Color.Hex("#7A8EA8"), Color.Hex("#2FA0D8"))
                    : CompanionRobots.Template("RobotBravo", Color.Hex("#D8D2C4"), Color.Hex("#E07A1E"));
                go = template.Instantiate(scene, new Vector3(x, 0f, 0f), Quaternion.Identity);
                label = "ROBOT";
            }
            // Fans the row out by 3 degrees a figure around 180: with thirteen figures, from 162
            // at the first to 198 at the last. It comes after both branches, so it also replaces
            // the identity rotation given to the robots.
            go.transform.rotation = MathX.Euler(0f, 180f + (i - (count - 1) * 0.5f) * 3f, 0f);
            // Figures to look at: nothing thinks, walks or shoots.
            if (go.GetComponent<NpcAI>() is { } ai)
                ai.enabled = false;
            // The checks let one set of lines serve zombies and robots, whichever of these
            // components a figure has.
            if (go.GetComponent<NpcAttack>() is { } attack)
                attack.enabled = false;
            if (go.GetComponent<RobotCompanion>() is { } robot)
                robot.enabled = false;
            canvas.Text("Label" + i, label, 13f, Color.White, TextAlign.Center, Place.Bottom(272f, 92f, 24f, x * scale), bold: true, outline: true, wrap: false);
            // Shows the number of the kind in template order, just below the name; the robots have
            // no such number and get none.
            if (i < ZombieKinds.Count)
                canvas.Text("Index" + i, NumberText.Of(i), 13f, Color.Hex("#B6F58C"), TextAlign.Center, Place.Bottom(250f, 92f, 22f, x * scale), bold: true, outline: true);
        }
    }
}
