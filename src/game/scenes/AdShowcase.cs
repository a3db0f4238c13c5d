using Ironstrike.Engine;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Content;
using Ironstrike.Game.Menus;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Scenes;

/// <summary>
/// A development scene that puts every house ad format on screen in turn, on real time, for looking
/// at them and for screenshots: behind it a menu-like page with the top banner and the native card;
/// then an interstitial (close button after its wait), a rewarded video, an app-open card and an
/// interstitial of the test unit, each for a few seconds (<see cref="AdShowcaseDirector"/>).
/// </summary>
public static class AdShowcase
{
    public const string Name = SceneCatalogue.AdShowcase;

    public static void Build(Scene scene)
    {
        var camera = scene.Create("Main Camera");
        var cam = camera.AddComponent<Camera>();
        cam.skyTop = Color.Hex("#0C1118");
        cam.skyHorizon = Color.Hex("#2B3646");
        cam.skyGround = Color.Hex("#15191F");

        var canvas = scene.Canvas("ShowcaseCanvas");
        var page = canvas.gameObject.Panel("Page", color: MenuTheme.Page);
        page.Image("Emblem", MenuPictures.Emblem, rect: Place.Center(220f, 220f, y: -60f), preserveAspect: true);
        page.Text("Title", "HOUSE ADS", 64f, MenuTheme.Text, rect: Place.Center(900f, 80f, y: 110f), bold: true);
        var status = page.Text("Status", "", MenuTheme.BodySize, MenuTheme.TextDim, rect: Place.Center(900f, 40f, y: 170f));

        MainMenu.NativeAdPanel(page);

        var director = scene.Create("Director").AddComponent<AdShowcaseDirector>();
        director.status = status;
    }
}
