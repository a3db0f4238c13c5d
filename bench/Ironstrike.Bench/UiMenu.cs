using System.Numerics;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.UI;

namespace Ironstrike.Bench;

/// <summary>
/// A menu at the size of the game's busiest screens, driven as a player would: the pointer sweeps
/// over the buttons, presses and releases every few frames, scrolls the list, and the draw list is
/// built each frame as the desktop does.
/// </summary>
internal static class UiMenu
{
    static int clicks;

    public static void Build(HeadlessHost host)
    {
        var scene = host.Scene;
        scene.BeginBuild();
        var hud = scene.Canvas("HUD");
        hud.Text("Coins", "12345", rect: Place.TopRight(20, 20, 200, 40));
        hud.Image("Health", color: Color.Red, rect: Place.BottomLeft(20, 20, 300, 24), fill: FillMethod.Horizontal, fillAmount: 0.7f);
        var menu = scene.Canvas("Menu", 1);
        var grid = menu.Grid("Levels", 10, new Vector2(100, 60), rect: Place.Fraction(0f, 0.1f, 1f, 0.6f));
        for (int i = 0; i < 60; i++)
            grid.Button("Level" + i, (i + 1).ToString(), onClick: Count, interactable: i % 3 != 0);
        var settings = menu.Panel("Settings", Place.BottomStrip(200), color: UiStyle.PanelColor);
        settings.Slider("Volume", 0f, 1f, 0.5f, rect: Place.Left(40, 400, 32));
        settings.InputField("Name", "Player", characterLimit: 20, rect: Place.Right(40, 400, 60));
        var list = scene.Canvas("Popup", 2).ScrollView("List", Place.TopLeft(20, 80, 300, 200), columns: 1, cellSize: new Vector2(280, 50));
        for (int i = 0; i < 12; i++)
            list.content!.Button("Row" + i, onClick: Count);
        scene.EndBuild();
    }

    static void Count() => clicks++;

    public static void Frame(HeadlessHost host)
    {
        long f = host.Runtime.Time.frameCount;
        var p = new Vector2(40 + (f * 37 % 1200), 80 + (f * 13 % 600));
        host.Input.SetPointer(p, f % 6 < 3);
        if (f % 30 == 0)
            host.Input.scroll = (f / 30) % 2 == 0 ? -1f : 1f;
        UiSystem.Of(host.Runtime).CollectDrawItems();
    }
}
