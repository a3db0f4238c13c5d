using Ironstrike.Engine;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.Sdk.Consent;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Content;
using Ironstrike.Game.Menus;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Scenes;

/// <summary>
/// The start-up loading screen: a bar that fills by itself, a tip, and on the first start the consent
/// dialog; accepting it fills the bar at once. Then the main menu.
/// </summary>
public static class Loading
{
    public const string Name = "Loading";

    /// <summary>The tips the screen picks from.</summary>
    public static readonly IReadOnlyList<string> Tips =
    [
        "Aim for the head: every head shot pays 150 coins.",
        "Reload behind cover, never in the open.",
        "The heavy machine gun waits for you on your seventh day.",
        "Missions pay 100 coins for every kill.",
        "Four solo levels open the next map.",
        "In survival every fallen enemy comes back stronger.",
        "Buy better weapons in the shop before a hard level.",
    ];

    public static void Build(Scene scene)
    {
        var canvas = scene.Canvas("LoadingCanvas");
        var page = canvas.Panel("Background", picture: new Picture("LoadingSky", 4, 64).Gradient(Color.Hex("#1A2330"), Color.Hex("#06080C")));

        var splash = page.Element("SplashPicture", active: false);
        splash.Image("Emblem", MenuPictures.Emblem, rect: Place.Center(200f, 200f, y: -120f), preserveAspect: true);
        splash.Text("Title", "IRONSTRIKE", 72f, MenuTheme.Text, rect: Place.Center(900f, 90f, y: 40f), bold: true, shadow: true);

        page.Image("Track", color: MenuTheme.Tile, rect: Place.Bottom(130f, 760f, 20f), cornerRadius: 10f);
        var bar = page.Image("Bar", color: MenuTheme.Accent, rect: Place.Bottom(130f, 760f, 20f), fill: FillMethod.Horizontal, fillAmount: 0f, cornerRadius: 10f);
        var tip = page.Text("Tip", "", MenuTheme.BodySize, MenuTheme.TextDim, rect: Place.Bottom(70f, 1000f, 40f));
        var tips = page.AddComponent<LoadingInsTexts>();
        tips.ins.AddRange(Tips);
        tips.loadingText = tip;

        var consentHolder = scene.Create("Consent");
        var consent = consentHolder.AddComponent<ConsentDialog>();
        consent.splashPicture = splash;
        consent.nextSceneIndex = scene.runtime.Scenes.IndexOf(MainMenu.Name) is int menu and >= 0 ? menu : 1;

        var loader = scene.Create("Loader").AddComponent<fake_loading>();
        loader.loading_bar = bar;
        loader.speed = 20f;
        loader.consent_go = consentHolder;
        consent.onAccepted.AddListener(() => loader.current_ammount = 100f);

        var dim = MenuWidgets.Dialog(page, "ConsentDialog", "Before you play", 760f, 420f, out var card);
        consent.dialog = dim;
        card.Text("Body",
            "We keep your progress on this computer and count how missions go (started, won, lost) to make the game better. "
            + "Nothing else about you leaves this machine.",
            MenuTheme.BodySize, MenuTheme.Text, rect: Place.Stretch(48f, 92f, 48f, 170f));
        MenuWidgets.Secondary(card, "PrivacyPolicy", "Privacy policy", consent.OpenPrivacyPolicy, Place.Bottom(104f, 240f, 48f, -130f), 20f);
        MenuWidgets.Secondary(card, "TermsOfUse", "Terms of use", consent.OpenTermsOfUse, Place.Bottom(104f, 240f, 48f, 130f), 20f);
        MenuWidgets.Primary(card, "Accept", "Accept", consent.Yes, Place.Bottom(28f, 300f, 64f));
    }
}
