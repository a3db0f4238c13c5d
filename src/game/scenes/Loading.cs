/*
 * Builds the start-up screen and wires two components that run it: fake_loading, which owns the
 * bar, and ConsentDialog, which owns the consent card and knows the next scene. They are linked
 * both ways, since the loader holds the consent object and acceptance pushes the loader's amount
 * to 100. Build creates the components before the card, because the card's buttons call the
 * consent component's methods. Backdrop is public and paints the page that the rest is laid on.
 */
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
    public const string Name = SceneCatalogue.Loading;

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
        var page = Backdrop(canvas.gameObject);
        page.Text("Title", "IRONSTRIKE", 56f, MenuTheme.Text, rect: Place.Top(40f, 900f, 70f), bold: true, shadow: true);

        // Starts hidden; the consent component receives it below and has charge of it from then
        // on.
        var splash = page.Element("SplashPicture", active: false);
        splash.Image("Emblem", MenuPictures.Emblem, rect: Place.Center(240f, 240f, y: -20f), preserveAspect: true);

        page.Text("Status", "Getting ready", MenuTheme.SmallSize, MenuTheme.TextDim, TextAlign.Left, Place.Bottom(156f, 760f, 26f));
        page.Image("Track", color: MenuTheme.Tile, rect: Place.Bottom(130f, 760f, 20f), cornerRadius: 10f);
        // Shares the track's rectangle and is created after it, so the growing fill covers the
        // track from an empty start.
        var bar = page.Image("Bar", color: MenuTheme.Accent, rect: Place.Bottom(130f, 760f, 20f), fill: FillMethod.Horizontal, fillAmount: 0f, cornerRadius: 10f);
        var tip = page.Text("Tip", "", MenuTheme.BodySize, MenuTheme.Text, rect: Place.Bottom(70f, 1000f, 40f), shadow: true);
        var tips = page.AddComponent<LoadingInsTexts>();
        tips.ins.AddRange(Tips);
        tips.loadingText = tip;

        var consentHolder = scene.Create("Consent");
        var consent = consentHolder.AddComponent<ConsentDialog>();
        consent.splashPicture = splash;
        // Looks the menu up by name, and falls back to position 1 when IndexOf gives a negative
        // result. That fallback relies on the build list keeping the main menu second.
        consent.nextSceneIndex = scene.runtime.Scenes.IndexOf(MainMenu.Name) is int menu and >= 0 ? menu : 1;

        var loader = scene.Create("Loader").AddComponent<fake_loading>();
        loader.loading_bar = bar;
        loader.speed = 20f;
        loader.consent_go = consentHolder;
        // The amount runs up to 100, so acceptance sets a full bar instead of waiting for the
        // speed of 20 to get there.
        consent.onAccepted.AddListener(() => loader.current_ammount = 100f);

        var card = page.Panel("ConsentDialog", Place.Center(760f, 340f, y: -10f), MenuTheme.Card, cornerRadius: MenuTheme.Radius);
        // The card can be handed over only now, as it is built after the component.
        consent.dialog = card;
        card.Image("Rim", color: MenuTheme.Accent, rect: Place.TopStrip(6f), cornerRadius: 3f);
        card.Text("Heading", "Before you play", MenuTheme.HeadingSize, MenuTheme.Text, rect: Place.TopStrip(60f, 18f), bold: true);
        card.Text("Body",
            "We keep your progress on this computer and count how missions go (started, won, lost) to make the game better. "
            + "Nothing else about you leaves this machine.",
            MenuTheme.BodySize, MenuTheme.Text, rect: Place.Stretch(48f, 84f, 48f, 150f));
        MenuWidgets.Secondary(card, "PrivacyPolicy", "Privacy policy", consent.OpenPrivacyPolicy, Place.Bottom(100f, 240f, 44f, -130f), 20f);
        MenuWidgets.Secondary(card, "TermsOfUse", "Terms of use", consent.OpenTermsOfUse, Place.Bottom(100f, 240f, 44f, 130f), 20f);
        MenuWidgets.Primary(card, "Accept", "Accept", consent.Yes, Place.Bottom(24f, 300f, 62f));
        // The notice hangs on the page, not on the card, so hiding the card does not hide it too.
        consent.noBrowserNotice = MenuWidgets.Notice(page, "NoBrowser", "No web browser could be opened on this computer.", 4f);
    }

    /// <summary>The dusk city backdrop of the start-up screens.</summary>
    public static GameObject Backdrop(GameObject parent)
    {
        // The gradient changes only from top to bottom, so a picture 4 pixels wide is enough to
        // stretch over the page.
        var page = parent.Panel("Background", picture: new Picture("Sky", 4, 64).Gradient(Color.Hex("#1F2A3A"), Color.Hex("#06080C")));
        page.Image("Skyline", MenuPictures.Skyline, rect: Place.Fraction(0f, 0.5f, 1f, 1f));
        // The darkening strip is 260 high and the status line, the topmost of the low texts, ends
        // at 182, so bar, tip and status all lie within it.
        page.Image("Shade", new Picture("Shade", 4, 32).Gradient(Color.Black.WithAlpha(0f), Color.Black.WithAlpha(0.6f)), rect: Place.BottomStrip(260f));
        return page;
    }
}
