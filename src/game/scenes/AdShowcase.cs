using Ironstrike.Engine;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Ads;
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

        var holder = page.Element("NativeAd", Place.BottomRight(24f, 24f, 440f, 150f));
        var admob = holder.AddComponent<Admob>();
        var card = holder.Panel("AdNativePanel", color: Color.Hex("#0B1016").WithAlpha(0.9f), cornerRadius: 14f);
        admob.adNativePanel = card;
        admob.adIcon = card.Image("AdIcon", rect: Place.Left(18f, 110f, 110f), preserveAspect: true, cornerRadius: 12f, raycastTarget: true);
        admob.adChoices = card.Image("AdChoices", rect: Place.TopRight(8f, 8f, 22f, 22f), preserveAspect: true, raycastTarget: true);
        card.Text("Sponsored", "SPONSORED", 14f, MenuTheme.TextDim, TextAlign.TopLeft, Place.TopLeft(144f, 12f, 200f, 20f), bold: true, wrap: false);
        admob.adHeadline = card.Text("AdHeadline", "", 22f, MenuTheme.Text, TextAlign.TopLeft, Place.Stretch(144f, 34f, 20f, 62f), bold: true);
        admob.adAdvertiser = card.Text("AdAdvertiser", "", 15f, MenuTheme.TextDim, TextAlign.TopLeft, Place.BottomLeft(144f, 52f, 280f, 22f), wrap: false);
        var cta = card.Panel("AdCta", Place.BottomRight(16f, 12f, 150f, 36f), MenuTheme.Accent, cornerRadius: 8f);
        admob.adCallToAction = cta.Text("AdCallToAction", "", 16f, MenuTheme.TextDark, bold: true, wrap: false);

        var director = scene.Create("Director").AddComponent<AdShowcaseDirector>();
        director.status = status;
    }
}
