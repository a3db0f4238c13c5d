/*
 * Builds the menu scene in code and wires it to one MainPanel component, which holds the
 * references and receives most button presses. Build makes the hangar first, then the controller
 * with its sounds and lists, then the pages, and last the shop, which gets everything through a
 * context object. Each page method creates its widgets under the canvas root and stores them in
 * the panel's fields, so later methods may rely on what earlier ones stored. Several lists are
 * matched by index alone: characters, cities, avatars and reward days must be filled in the same
 * order everywhere.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Ads;
using Ironstrike.Game.Analytics;
using Ironstrike.Game.Content;
using Ironstrike.Game.Menus;
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Scenes;

/// <summary>
/// The menu scene: soldiers standing in a hangar behind the main page, the settings, exit, profile
/// and daily reward dialogs, the city and character pages, the loading screen, and the shop's pages
/// (<see cref="MainMenuShop"/>) in between.
/// </summary>
public static class MainMenu
{
    public const string Name = SceneCatalogue.MainMenu;

    /// <summary>The city scenes, by city.</summary>
    public static readonly IReadOnlyList<string> CityScenes = SceneCatalogue.CityNames;

    /// <summary>The ownership keys of the characters, two per city; each city's first is handed out at every start.</summary>
    public static readonly IReadOnlyList<string> CharacterKeys =
        [PrefsKeys.China001, "China002", PrefsKeys.Vegas001, "Vegas002", PrefsKeys.Street001, "Street002"];

    /// <summary>
    /// Shares its index with CharacterKeys and CharacterPrices: fighter id is 2 * city + 0 or 1, so
    /// id 3 is the second fighter of the second city, Vera. A new fighter needs an entry in all
    /// three lists.
    /// </summary>
    public static readonly IReadOnlyList<string> CharacterNames = ["Lin", "Jade", "Ace", "Vera", "Mack", "Rosa"];

    /// <summary>
    /// Coins by fighter id. The first fighter of each city costs 0, in keeping with being handed
    /// out at every start.
    /// </summary>
    public static readonly IReadOnlyList<int> CharacterPrices = [0, 500, 0, 750, 0, 1000];

    /// <summary>The maps the environment buttons choose.</summary>
    public static readonly IReadOnlyList<string> Environments = SceneCatalogue.MissionMapNames;

    public static void Build(Scene scene)
    {
        // Comes first because the soldiers and the clutter it returns are passed to the panel, the
        // profile and the weapon page below.
        World(scene, out var figures, out var clutter);

        var controller = scene.Create("MenuController");
        // Clicks and music have separate sources, so a click does not replace the looping music
        // clip.
        var clicks = controller.AddComponent<AudioSource>();
        clicks.clip = scene.runtime.Audio.Clip(SoundBank.ButtonClick);
        var music = controller.AddComponent<AudioSource>();
        music.clip = scene.runtime.Audio.Clip(SoundBank.MenuMusic);
        music.loop = true;
        music.music = true;
        music.playOnAwake = true;
        // Must exist before any page is built, since the buttons bind to its methods and the pages
        // fill in its fields.
        var menu = controller.AddComponent<MainPanel>();
        menu.audioSource = clicks;
        menu.MenuSound = music;
        menu.playSound = scene.runtime.Audio.Clip(SoundBank.ButtonClick);
        menu.backSound = scene.runtime.Audio.Clip(SoundBank.ButtonClick);
        menu.menuCharacters = figures;
        // Profile fills its own picture list from the same source in the same order, so one index
        // means the same avatar in both.
        for (int i = 0; i < MenuPictures.AvatarCount; i++)
            menu.allImagesForPlayer.Add(MenuPictures.Avatar(i));
        menu.sceneName.AddRange(CityScenes);
        menu.prefs.AddRange(CharacterKeys);
        menu.playerPrice.AddRange(CharacterPrices);
        menu.envName.AddRange(Environments);

        var canvas = scene.Canvas("MenuCanvas");
        var root = canvas.gameObject;

        // Pages are siblings under the root, and later ones are drawn over earlier ones. The main
        // page therefore comes first, and the shop layer before the city pages and the dialogs.
        var page = MainPage(root, menu);
        var shop = root.Element("ShopLayer");
        var weapons = shop.Panel("WeaponPanel", color: MenuTheme.Page, active: false);
        // The armoury's backdrop is the hangar itself: its crates, barrel and soldiers' stage would stand round the weapon on show.
        weapons.AddComponent<HideWhileShown>().targets.Add(clutter);
        var modes = shop.Panel("ModeSelectionPanel", color: MenuTheme.Page, active: false);
        menu.WeaponPanel = weapons;
        menu.ModeSelectionPanel = modes;
        CityPages(root, menu);
        Settings(root, menu);
        Exit(root, menu);
        DailyRewards(root, menu, scene);
        // Needs MainPage to have run, because it takes the corner picture from menu.PlayerImage.
        Profile(root, menu, figures);
        LoadingScreen(root, menu);
        // The notices are added after the pages so that they appear on top of whichever page is
        // open.
        menu.notEnoughCoins = MenuWidgets.Notice(root, "NotEnoughCoins", "Not enough coins. Win missions or claim your daily reward.");
        menu.sceneMissingNotice = MenuWidgets.Notice(root, "SceneMissing", "That area is not open yet. Try another.");
        menu.noBrowserNotice = MenuWidgets.Notice(root, "NoBrowser", "No web browser could be opened on this computer.", 4f);

        // Runs last, since the context passes on the finished panel, the main page and the empty
        // weapon and mode panels for the shop code to work with.
        MainMenuShop.Build(new MainMenuContext(scene, canvas, menu, shop, weapons, modes, page, clicks));
    }

    /// <summary>
    /// Sets up camera, light, hangar and soldiers. It returns the soldiers and the loose props
    /// under two parents, so each group can be switched on or off with one object.
    /// </summary>
    static void World(Scene scene, out GameObject figures, out GameObject clutter)
    {
        var camera = scene.Create("Main Camera");
        // With no yaw the camera looks along -Z, and the stage stands at x 2.3, right of the
        // centre, which leaves the left side free for the menu's text and buttons.
        camera.transform.position = new Vector3(0f, 1.55f, 6.2f);
        camera.transform.localEulerAngles = new Vector3(-4f, 0f, 0f);
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.skyTop = Color.Hex("#0C1118");
        cam.skyHorizon = Color.Hex("#2B3646");
        cam.skyGround = Color.Hex("#15191F");
        cam.fogColor = Color.Hex("#1A212B");
        // The stage is about 6 units from the camera and the back wall 14.2, so fog starting at 12
        // leaves the soldiers clear and touches only the background.
        cam.fogStart = 12f;
        cam.fogEnd = 40f;

        var sun = scene.Create("Key Light");
        sun.transform.localEulerAngles = new Vector3(-35f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = Color.Hex("#FFE6C4");
        light.intensity = 1.05f;
        light.ambientColor = Color.Hex("#6C7A90");
        light.ambientIntensity = 0.6f;

        Prop(scene, "Floor", MeshShape.Plane, new Vector3(0, 0, -4), new Vector3(40, 1, 40), Color.Hex("#2A2F36"), TextureKind.Grid, 6f);
        Prop(scene, "Back Wall", MeshShape.Box, new Vector3(0, 4, -8), new Vector3(40, 8, 0.4f), Color.Hex("#222A34"), TextureKind.Stripes, 4f);
        // Things parented here vanish while the weapon page is shown. Floor, back wall and lamp
        // are left out, so the hangar itself stays visible behind the weapon.
        clutter = scene.Create("Clutter");
        // The soldiers' stage goes with the clutter: the armoury turns its weapons on a stand of its own.
        Prop(scene, "Stage", MeshShape.Cylinder, new Vector3(2.3f, 0.05f, 0.2f), new Vector3(4.2f, 0.1f, 3f), Color.Hex("#3A4452")).transform
            .SetParent(clutter.transform, true);
        // The rim is 0.2 wider than the stage and its top is at 0.06 against the stage's 0.1, so
        // just a thin coloured ring shows round the foot.
        Prop(scene, "Stage Rim", MeshShape.Cylinder, new Vector3(2.3f, 0.03f, 0.2f), new Vector3(4.4f, 0.06f, 3.2f), Color.Hex("#F2A93B")).transform
            .SetParent(clutter.transform, true);
        // Makes two stacks of two. i % 2 picks the column and the whole-number division i / 2 the
        // layer: i = 3 gives x 6.3, y 1.5, z -3.9, right on top of i = 1.
        for (int i = 0; i < 4; i++)
            Prop(scene, "Crate", MeshShape.Box, new Vector3(5.2f + i % 2 * 1.1f, 0.5f + i / 2 * 1f, -3.5f - i % 2 * 0.4f), new Vector3(1f), Color.Hex("#5C4A30"),
                TextureKind.Stripes, 1f).transform.SetParent(clutter.transform, true);
        Prop(scene, "Barrel", MeshShape.Cylinder, new Vector3(6.4f, 0.5f, -1.6f), new Vector3(0.7f, 1f, 0.7f), Color.Hex("#7A2630")).transform
            .SetParent(clutter.transform, true);
        var lamp = Prop(scene, "Lamp", MeshShape.Box, new Vector3(2.3f, 5.5f, -1f), new Vector3(3f, 0.15f, 0.6f), Color.Hex("#FFF1D0"));
        // Prop adds a MeshRenderer to whatever it makes, so the lookup cannot come back empty, and
        // each prop has its own material, so no other prop starts to glow.
        lamp.GetComponent<MeshRenderer>()!.material.emissive = Color.Hex("#FFE2A0");

        figures = scene.Create("MenuCharacters");
        float[] xs = [1.2f, 2.35f, 3.5f];
        // Forward is -Z, so a figure turned half round faces the camera.
        float[] yaws = [198f, 180f, 160f];
        for (int i = 0; i < 3; i++)
        {
            // The height of 0.1 is the top of the stage, so the two must change together. The
            // middle soldier stands 0.6 nearer the camera than the others.
            var soldier = MenuFigures.Soldier(figures, "Soldier" + (i + 1), new Vector3(xs[i], 0.1f, i == 1 ? 0.6f : 0f), yaws[i], i);
            var idle = soldier.AddComponent<MenuFigureIdle>();
            // Phases of 0, 2.1 and 4.2 keep the three from swaying in step.
            idle.phase = i * 2.1f;
            idle.swayDegrees = 8f;
        }
    }

    /// <summary>
    /// Creates one coloured shape in the scene. The size goes to the renderer's mesh scale and not
    /// to the transform, so a child attached to a prop is not stretched with it.
    /// </summary>
    static GameObject Prop(Scene scene, string name, MeshShape shape, Vector3 at, Vector3 size, Color color, TextureKind texture = TextureKind.None,
        float tiling = 1f)
    {
        var go = scene.Create(name);
        go.transform.position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.meshScale = size;
        r.material = new Material(color, texture) { textureScale = new Vector2(tiling) };
        return go;
    }

    /// <summary>
    /// Builds the front page and returns it for the shop to use. On the way it fills the panel's
    /// references to the player's picture and name, the coin text, the mode highlights and the two
    /// NEW badges.
    /// </summary>
    static GameObject MainPage(GameObject root, MainPanel menu)
    {
        var page = root.Element("MainMenuPanel");
        // The panel has two fields for this page, with names that differ in case alone. Both must
        // point to the same object.
        menu.MainMenuPanel = page;
        menu.mainmenupanel = page;
        // A sideways gradient, nearly solid at the left edge and clear at 62 percent of the width,
        // keeps the text readable without hiding the soldiers.
        page.Image("Shade", new Picture("Shade", 64, 4).Gradient(Color.Hex("#0B0F15").WithAlpha(0.96f), Color.Hex("#0B0F15").WithAlpha(0f), vertical: false),
            rect: Place.Fraction(0f, 0f, 0.62f, 1f));

        // Profile in the top-left corner: the picture is the button that opens the profile.
        var profile = page.Panel("ProfileCard", Place.TopLeft(24f, 20f, 360f, 88f), Color.Hex("#0B1016").WithAlpha(0.85f), cornerRadius: 16f);
        var avatar = profile.Button("ProfileButton", "", menu.ProfileReSet, Place.Left(10f, 68f, 68f), Color.White, picture: MenuPictures.Avatar(0));
        // This is the button's own image, so a new picture set through the field changes the
        // button itself.
        menu.PlayerImage = avatar.GetComponent<Image>();
        menu.playerName = profile.Text("PlayerName", "", MenuTheme.BodySize, MenuTheme.Text, TextAlign.Left, Place.Stretch(92f, 12f, 12f, 40f), bold: true,
            wrap: false);
        profile.Text("Rank", "Click your picture to edit", MenuTheme.SmallSize, MenuTheme.TextDim, TextAlign.Left, Place.Stretch(92f, 46f, 12f, 12f));

        var coins = MenuWidgets.CoinBadge(page, "Coins", Place.TopRight(24f, 28f, 220f, 60f));
        coins.gameObject.AddComponent<UpdateCoins>();
        menu.scoreTxt = coins;
        var gear = page.Button("SettingsButton", "", menu.SettingButton, Place.TopRight(260f, 28f, 60f, 60f), MenuTheme.Secondary);
        gear.Image("Icon", Gear(), rect: Place.Stretch(8f));
        CoinVideo(page);
        NativeAdPanel(page);

        page.Text("Title", "IRONSTRIKE", 76f, MenuTheme.Text, TextAlign.Left, Place.TopLeft(60f, 140f, 620f, 90f), bold: true, shadow: true);
        page.Text("Tagline", "Hold the line. Take the city back.", MenuTheme.BodySize, MenuTheme.Accent, TextAlign.Left, Place.TopLeft(64f, 226f, 620f, 36f));

        // The kind of game the play button starts; missions lead on to the mode screen.
        var modes = page.Element("Modes", Place.TopLeft(60f, 282f, 560f, 70f));
        // Indexed by the GameMode value, not by button order. Modes without a button here leave
        // their slots null, so code that walks the list has to allow for that. A mode value of 6
        // or more would need a longer array.
        var hovers = new GameObject?[6];
        ModeButton(modes, menu, "ModeMissions", "Missions", GameMode.Solo, 0f, hovers);
        var survival = ModeButton(modes, menu, "ModeSurvival", "Survival", GameMode.ZombieSurvival, 188f, hovers);
        menu.modeTwo = Badge(survival.gameObject, "ModeTwoNew", "NEW");
        ModeButton(modes, menu, "ModeOpenWorld", "Open World", GameMode.OpenWorld, 376f, hovers);
        // AddRange copies the entries as they are now, so this has to follow the ModeButton calls
        // that fill the array.
        menu.Hovers.AddRange(hovers);
        // Choosing survival is seeing it: its NEW mark is retired.
        hovers[GameMode.ZombieSurvival]!.AddComponent<PlusPrefs>().modeTwo = true;
        // This listener is added to the one that sets the mode, so one click does both. The badge
        // is looked up at the moment of the click, and a missing one is skipped.
        survival.onClick.AddListener(() => menu.modeTwo.OrNull()?.SetActive(false));
        page.AddComponent<ModeHighlight>().menu = menu;

        var play = MenuWidgets.Primary(page, "Play", "PLAY", () =>
        {
            menu.Play();
            menu.Analytics("Main Menu Play");
        }, Place.TopLeft(60f, 372f, 360f, 84f), 38f);
        menu.modeOne = Badge(play.gameObject, "ModeOneNew", "NEW");
        // Two columns of 240 with a gap of 16 take 496 of the 500 width, and three rows take 3 *
        // 60 + 2 * 14 = 208 of the 210 height. There is room for a sixth button, but a seventh
        // would run past the area.
        var column = page.Grid("MoreButtons", 2, new Vector2(240f, 60f), new Vector2(16f, 14f), Place.TopLeft(60f, 476f, 500f, 210f));
        // Opens the city page over the main page, which stays active underneath. The page is
        // looked up on the click because it is built after this button.
        column.Button("CitiesButton", "City Fights", () => { menu.ClickButton(); menu.citySelcetion.OrNull()?.SetActive(true); }, color: MenuTheme.Secondary,
            fontSize: 24f);
        column.Button("DailyRewardButton", "Daily Reward", menu.DailyRewardButton, color: MenuTheme.Secondary, fontSize: 24f);
        column.Button("MoreGamesButton", "More Games", menu.MoreGames, color: MenuTheme.Secondary, fontSize: 24f);
        column.Button("RateUsButton", "Rate Us", menu.RateUs, color: MenuTheme.Secondary, fontSize: 24f);
        var exit = column.Button("ExitButton", "Exit", menu.ExitButton, color: MenuTheme.Danger, fontSize: 24f);
        // Esc on the main page asks whether to leave, as the Exit button does.
        MenuWidgets.Keys(page, cancel: exit);
        return page;
    }

    /// <summary>"+1000 coins" under the coin badge: a rewarded video of the kind that pays coins.</summary>
    static void CoinVideo(GameObject page)
    {
        // Created without an action because the video component it calls is added to this same
        // button further down.
        var b = page.Button("CoinVideoButton", "", null, Place.TopRight(24f, 96f, 220f, 46f), MenuTheme.Good);
        b.Image("Coin", MenuPictures.Coin, rect: Place.Left(10f, 30f, 30f), preserveAspect: true);
        var offer = b.gameObject.AddComponent<VideoOfferButton>();
        offer.button = b;
        offer.availableText = "+1000 COINS";
        offer.notReadyText = "NO VIDEO READY";
        // The button is narrow: the short form, so the words stay clear of the coin.
        offer.unavailableText = "NO VIDEO";
        // The label begins 44 from the left, just past the coin, which ends at 40. The button's
        // own caption is left empty so that the offer component has one text to change.
        offer.label = b.Text("Label", offer.availableText, 18f, MenuTheme.Text, TextAlign.Center, Place.Stretch(44f, 0f, 8f, 0f), bold: true,
            wrap: false);
        var video = b.gameObject.AddComponent<AdmobRewardedVideo>();
        video.Index = 0;
        b.onClick.AddListener(video.ShowRewardedVideo);
    }

    /// <summary>The sponsored card in the corner of a page, filled by the native advertisement when one arrives.</summary>
    internal static void NativeAdPanel(GameObject page)
    {
        // The Admob component sits on the holder and the visible card is a child, so the card can
        // be hidden without switching off the component that fills it.
        var holder = page.Element("NativeAd", Place.BottomRight(24f, 24f, 440f, 150f));
        var admob = holder.AddComponent<Admob>();
        var card = holder.Panel("AdNativePanel", color: Color.Hex("#0B1016").WithAlpha(0.9f), cornerRadius: 14f);
        card.Image("Accent", color: MenuTheme.Accent, rect: Place.Left(0f, 5f, 150f), cornerRadius: 2f);
        admob.adNativePanel = card;
        // The icon and the choices mark are made raycast targets so that they can receive the
        // pointer, which is asked for explicitly here.
        admob.adIcon = card.Image("AdIcon", rect: Place.Left(18f, 110f, 110f), preserveAspect: true, cornerRadius: 12f, raycastTarget: true);
        admob.adChoices = card.Image("AdChoices", rect: Place.TopRight(8f, 8f, 22f, 22f), preserveAspect: true, raycastTarget: true);
        card.Text("Sponsored", "SPONSORED", 14f, MenuTheme.TextDim, TextAlign.TopLeft, Place.TopLeft(144f, 12f, 200f, 20f), bold: true, wrap: false);
        admob.adHeadline = card.Text("AdHeadline", "", 20f, MenuTheme.Text, TextAlign.TopLeft, Place.Stretch(144f, 32f, 20f, 68f), bold: true);
        // The advertiser's name does not wrap and its length is not known beforehand, so a masked
        // strip cuts it off at 280 units.
        var by = card.Element("AdvertiserLine", Place.BottomLeft(144f, 44f, 280f, 20f));
        by.AddComponent<RectMask>();
        admob.adAdvertiser = by.Text("AdAdvertiser", "", 14f, MenuTheme.TextDim, TextAlign.TopLeft, Place.Stretch(0f), wrap: false);
        var cta = card.Panel("AdCta", Place.BottomRight(16f, 10f, 150f, 32f), MenuTheme.Accent, cornerRadius: 8f);
        admob.adCallToAction = cta.Text("AdCallToAction", "", 16f, MenuTheme.TextDark, bold: true, wrap: false);
    }

    /// <summary>
    /// Makes one mode button and records its highlight under the mode's number. The mode must be a
    /// valid index of the array, or the assignment throws.
    /// </summary>
    static Button ModeButton(GameObject parent, MainPanel menu, string name, string label, int mode, float x, GameObject?[] hovers)
    {
        var b = parent.Button(name, "", () => menu.SetMode(mode), Place.TopLeft(x, 0f, 176f, 64f), MenuTheme.Tile);
        var hover = b.Image("Hover", color: MenuTheme.Accent, rect: Place.Stretch(0f), cornerRadius: MenuTheme.Radius * 0.7f);
        hover.gameObject.SetActive(false);
        // A child text is used in place of the button's caption and is added after the highlight,
        // so the highlight lies behind the words when it is on.
        b.Text("Label", label, 24f, MenuTheme.Text, bold: true);
        hovers[mode] = hover.gameObject;
        return b;
    }

    /// <summary>
    /// Makes a small mark overhanging the parent's top-right corner by 10. It starts hidden, so the
    /// caller has to keep the returned object to be able to show it.
    /// </summary>
    static GameObject Badge(GameObject parent, string name, string text)
    {
        var badge = parent.Panel(name, Place.TopRight(-10f, -10f, 54f, 30f), Color.Hex("#E8462A"), cornerRadius: 15f);
        badge.Text("Text", text, 16f, Color.White, bold: true);
        badge.SetActive(false);
        return badge;
    }

    /// <summary>
    /// Draws the settings icon in layers. Eight teeth run from radius 12 to 21 at steps of 45
    /// degrees, and a disc of radius 15 then covers their inner ends.
    /// </summary>
    static Picture Gear()
    {
        var p = new Picture("Gear", 60, 60);
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            p.Line(30 + MathF.Cos(a) * 12, 30 + MathF.Sin(a) * 12, 30 + MathF.Cos(a) * 21, 30 + MathF.Sin(a) * 21, 7, Color.White);
        }
        p.Circle(30, 30, 15, Color.White);
        // The hole is not transparent: it is painted last, in the settings button's colour, so it
        // looks cut out only while the two colours match.
        p.Circle(30, 30, 6, MenuTheme.Secondary);
        return p;
    }

    /// <summary>
    /// Builds the city page, the fighter page and the purchase question. City c owns fighters 2 * c
    /// and 2 * c + 1, and the panel's lists of figures and strips are filled in that order, because
    /// the panel finds them by index.
    /// </summary>
    static void CityPages(GameObject root, MainPanel menu)
    {
        var cities = MenuWidgets.Page(root, "CitySelection", "City Fights");
        menu.citySelcetion = cities;
        cities.AddComponent<GACalling>().EnterName = "City Selection";
        MenuWidgets.Back(cities, () => { menu.ClickButton(); cities.SetActive(false); });
        cities.Text("Hint", "Pick a city, then your fighter. Every enemy you drop pays 300 coins.", MenuTheme.BodySize, MenuTheme.TextDim,
            rect: Place.Top(110f, 1100f, 40f));
        for (int c = 0; c < 3; c++)
        {
            // A for loop has one shared variable, so the click handlers need their own copy.
            // Without it each of them would see 3 after the loop.
            int city = c;
            var card = cities.Panel("City" + (c + 1), Place.Top(180f, 360f, 420f, (c - 1) * 390f), MenuTheme.Card, cornerRadius: MenuTheme.Radius);
            card.Image("Picture", MenuPictures.City(c), rect: Place.Top(16f, 328f, 184f));
            card.Text("Name", MenuPictures.CityNames[c], MenuTheme.HeadingSize, MenuTheme.Text, rect: Place.Top(212f, 320f, 44f), bold: true);
            MenuWidgets.Primary(card, "ChooseCity" + (c + 1), "Choose fighter", () =>
            {
                menu.ClickButton();
                menu.CitySelection(city);
                // Selects the chosen city's first fighter at once, so the fighter page does not
                // open on one from another city: city 2 gives id 4, Mack.
                menu.CharacterSelected(2 * city);
            }, Place.Top(270f, 300f, 60f));
            MenuWidgets.Secondary(card, "QuickFight" + (c + 1), "Quick fight", () => { menu.ClickButton(); menu.CurrentCity(city); },
                Place.Top(342f, 300f, 56f), 22f);
        }

        var fighters = MenuWidgets.Page(root, "CharacterSelection", "Your Fighter");
        menu.characterSelection = fighters;
        // Goes back one step, to the cities, where the cities' own Back button returns to the main
        // page underneath.
        MenuWidgets.Back(fighters, () =>
        {
            menu.ClickButton();
            fighters.SetActive(false);
            cities.SetActive(true);
        });
        var stage = fighters.Panel("Stage", Place.Center(420f, 500f, x: -200f, y: 40f), MenuTheme.Card, cornerRadius: MenuTheme.Radius);
        for (int i = 0; i < CharacterNames.Count; i++)
        {
            // The figures lie on the same spot and start hidden, so the panel shows a fighter by
            // switching on the entry at its id.
            var figure = stage.Element("Character" + (i + 1), Place.Stretch(0f), active: false);
            figure.Image("Picture", MenuPictures.Character(i), rect: Place.Top(24f, 240f, 384f), preserveAspect: true);
            figure.Text("Name", CharacterNames[i], MenuTheme.HeadingSize, MenuTheme.Text, rect: Place.Bottom(24f, 380f, 48f), bold: true);
            menu.characters.Add(figure);
        }

        var captions = fighters.AddComponent<FighterCaptions>();
        captions.menu = menu;
        captions.names.AddRange(CharacterNames);
        var side = fighters.Element("Side", Place.Center(480f, 500f, x: 270f, y: 40f));
        side.Text("Pick", "Fighters of this city", MenuTheme.BodySize, MenuTheme.TextDim, TextAlign.Left, Place.TopLeft(0f, 0f, 480f, 36f));
        for (int c = 0; c < 3; c++)
        {
            // One strip per city, also on a shared spot and hidden. Its place in
            // menu.characterSlider is the city's number.
            var strip = side.Element("Strip" + (c + 1), Place.TopLeft(0f, 44f, 480f, 200f), active: false);
            for (int k = 0; k < 2; k++)
            {
                // Declared inside the loop body, so each handler keeps its own id. For c = 1 and k
                // = 1 it is 3, and the text below becomes "Buy for 750".
                int id = 2 * c + k;
                string buyText = "Buy for " + CharacterPrices[id].ToString(System.Globalization.CultureInfo.InvariantCulture);
                var b = strip.Button("Fighter" + (id + 1), "", () =>
                {
                    menu.ClickButton();
                    menu.CharacterSelected(id);
                    // The buy button is made further down, so it is looked up on the click. If the
                    // button or its label is missing, the text change is skipped.
                    if (menu.buyBtn.OrNull()?.GetComponent<Button>().OrNull()?.label is { } label)
                        label.text = buyText;
                },
                    Place.TopLeft(k * 236f, 0f, 220f, 190f), MenuTheme.Tile);
                b.Image("Picture", MenuPictures.Character(id), rect: Place.Stretch(10f, 8f, 10f, 44f), preserveAspect: true);
                captions.captions.Add(b.Text("Caption", CharacterNames[id], 20f, MenuTheme.Text, rect: Place.BottomStrip(40f)));
            }
            menu.characterSlider.Add(strip);
        }
        // Occupies the same rectangle as the buy button, so the panel, which holds both as nextBtn
        // and buyBtn, has to show just one of them at a time.
        var equip = MenuWidgets.Primary(side, "EquipButton", "Equip & Fight", () => { menu.ClickButton(); menu.OnEquip(); },
            Place.TopLeft(0f, 300f, 456f, 76f), 30f);
        menu.nextBtn = equip.gameObject;
        // A purchase is asked first, as the armoury asks, and the page shows the fighter as owned after it.
        var ask = MenuWidgets.Dialog(fighters, "BuyFighterPanel", "Buy this fighter?", 560f, 300f, out var askCard);
        var question = askCard.Text("Question", "", MenuTheme.BodySize, MenuTheme.TextDim, rect: Place.Top(96f, 480f, 80f));
        var yes = MenuWidgets.Primary(askCard, "BuyFighterYes", "Buy", () =>
        {
            ask.SetActive(false);
            menu.ClickButton();
            menu.OnBuy();
            // Must follow OnBuy, so that the captions are read again after ownership may have
            // changed.
            captions.Refresh();
        }, Place.BottomLeft(40f, 32f, 220f, 68f));
        var no = MenuWidgets.Secondary(askCard, "BuyFighterNo", "Not now", () =>
        {
            menu.ClickButton();
            ask.SetActive(false);
        }, Place.BottomRight(40f, 32f, 220f, 68f));
        MenuWidgets.Keys(ask, cancel: no, confirm: yes);
        var buy = side.Button("BuyButton", "Buy fighter", () =>
        {
            menu.ClickButton();
            // The selection is read when the button is pressed, not when the page is built. An id
            // outside the lists gives "this fighter" and a price of 0 instead of an exception,
            // while id 5 asks "Buy Rosa for 1000 coins?".
            int id = menu.currentID;
            string who = id >= 0 && id < CharacterNames.Count ? CharacterNames[id] : "this fighter";
            int price = id >= 0 && id < CharacterPrices.Count ? CharacterPrices[id] : 0;
            question.text = "Buy " + who + " for " + price.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins?";
            ask.SetActive(true);
        }, Place.TopLeft(0f, 300f, 456f, 76f), MenuTheme.Good, MenuTheme.Text, 30f);
        buy.Image("Coin", MenuPictures.Coin, rect: Place.Left(18f, 40f, 40f));
        menu.buyBtn = buy.gameObject;
        var coins = MenuWidgets.CoinBadge(fighters, "Coins", Place.TopRight(24f, 12f, 220f, 60f));
        coins.gameObject.AddComponent<UpdateCoins>();
    }

    /// <summary>
    /// Joins the shared settings screen to the panel. The panel's music source must be set already,
    /// because it is passed to the screen.
    /// </summary>
    static void Settings(GameObject root, MainPanel menu)
    {
        var dim = SettingsScreen.Build(root, "SettingPanel", out var panel, out var music, out var sensitivity, menu.MenuSound);
        menu.SettingPanel = dim;
        menu.MusicVolume = music;
        menu.CameraSensitivity = sensitivity;
        // The slider's new value is ignored here: the panel's methods take no argument and work
        // with the sliders stored in its fields, which is why those are assigned first.
        music.onValueChanged.AddListener(_ => menu.GameVolume());
        sensitivity.onValueChanged.AddListener(_ => menu.CameraSens());
        panel.closed = menu.ClickButton;
    }

    static void Exit(GameObject root, MainPanel menu)
    {
        var dim = MenuWidgets.Dialog(root, "ExitPanel", "Leave the battlefield?", 560f, 280f, out var card);
        menu.ExitPanel = dim;
        card.Text("Body", "Your progress is saved.", MenuTheme.BodySize, MenuTheme.TextDim, rect: Place.Top(96f, 480f, 40f));
        MenuWidgets.Danger(card, "YesExit", "Quit", menu.QuitGame, Place.Bottom(32f, 210f, 64f, -120f));
        var stay = MenuWidgets.Secondary(card, "NoExit", "Stay", menu.NoExitButton, Place.Bottom(32f, 210f, 64f, 120f));
        // Only a click quits: a stray Enter or Esc keeps the player in the game.
        MenuWidgets.Keys(dim, cancel: stay, confirm: stay);
    }

    /// <summary>
    /// Builds the calendar, its claim button and the prize popup, and hands them to
    /// CustomDailyReward. That component lives on its own scene object, so closing the dialog does
    /// not switch it off.
    /// </summary>
    static void DailyRewards(GameObject root, MainPanel menu, Scene scene)
    {
        var holder = scene.Create("DailyRewards");
        var reward = holder.AddComponent<CustomDailyReward>();
        holder.AddComponent<AudioSource>();
        reward.mainPanel = menu;
        reward.Claim_sound = scene.runtime.Audio.Clip(SoundBank.CoinPickup);
        reward.rewardClip = scene.runtime.Audio.Clip(SoundBank.CoinsReward);

        var dim = MenuWidgets.Dialog(root, "DailyRewardPanel", "Daily Rewards", 1120f, 640f, out var card);
        dim.AddComponent<AudioSource>();
        dim.AddComponent<GACalling>().EnterName = "Daily Rewards";
        reward.DailyRewardsPanel = dim;
        menu.dailyRewardPanel = dim;
        // Has no action of its own here; the reward component is given the button to attach one.
        reward.closeBtn = card.Button("CloseDaily", "X", null, Place.TopRight(16f, 16f, 52f, 52f), MenuTheme.Danger, fontSize: 26f);
        card.Text("Hint", "Come back every day. Days you miss are gone for good.", MenuTheme.SmallSize, MenuTheme.TextDim, rect: Place.Top(72f, 900f, 28f));

        // Ten columns take 10 * 96 + 9 * 10 = 1050 of the 1060 width, and three rows take exactly
        // 360, so the area holds 30 days. More would need smaller tiles or a taller grid.
        var grid = card.Grid("Days", 10, new Vector2(96f, 112f), new Vector2(10f, 12f), Place.Top(112f, 1060f, 360f));
        // Days count from 0 here and from 1 on the tile. The highlighter and rewards lists each
        // gain one entry per turn, so both are indexed by the zero-based day.
        for (int d = 0; d < CustomDailyReward.Days; d++)
        {
            var prize = DailyPrize.Of(d);
            bool has = prize.kind != DailyPrizeKind.None;
            // A tile only shows a day; nothing happens on a press, so it takes no hover or press look.
            var tile = grid.Button("Day" + (d + 1), "", null, color: has ? MenuTheme.Tile : Color.Hex("#1F2833"), interactable: false,
                colors: new ColorBlock(Color.White, Color.White, Color.White, Color.White));
            tile.Text("DayText", "Day " + (d + 1), 16f, has ? MenuTheme.Text : MenuTheme.TextDim, rect: Place.TopStrip(26f, 4f), bold: true);
            var picture = PrizePicture(prize.kind);
            // A day without a prize gets no picture, just a plain dot 10 across, coloured below.
            var icon = tile.Image("Icon", has ? picture : null, rect: Place.Center(has ? 56f : 10f, has ? 56f : 10f, y: 2f), preserveAspect: true,
                cornerRadius: has ? 0f : 5f);
            if (!has)
                icon.color = MenuTheme.Line;
            tile.Text("Prize", PrizeShort(prize), 15f, MenuTheme.Coin, rect: Place.BottomStrip(24f, 4f), bold: true);
            // Over the prize's picture, clear of the day's name.
            var mark = tile.Image("Claimed", MenuPictures.Check, rect: Place.Center(40f, 40f, x: 18f, y: 14f));
            mark.gameObject.SetActive(false);
            // Added after the tile's other parts, so it covers them; its alpha of 0.35 lets them
            // show through.
            var glow = tile.Image("Highlight", color: MenuTheme.Accent.WithAlpha(0.35f), rect: Place.Stretch(0f), cornerRadius: MenuTheme.Radius * 0.7f);
            glow.gameObject.SetActive(false);
            reward.highlighter.Add(glow.gameObject);
            reward.rewards.Add(new CustomReward
            {
                hasReward = has,
                btnComponent = tile,
                rewardImage = picture,
                rewardString = PrizeLong(prize),
            });
        }

        reward.currentTimer = card.Text("Timer", "", MenuTheme.BodySize, MenuTheme.Accent, rect: Place.Bottom(100f, 700f, 40f), bold: true);
        var claim = MenuWidgets.Primary(card, "ClaimButton", "Claim", reward.Claim, Place.Bottom(24f, 280f, 68f), 30f);
        reward.claimBtn = claim.gameObject;
        // Starts hidden, and the reward component can show it through claimBtn.
        claim.gameObject.SetActive(false);
        reward.advanceDayBtn = MenuWidgets.Secondary(card, "AdvanceDay", "+1 day (test)", reward.Advanced_One_Day, Place.BottomLeft(24f, 24f, 220f, 56f), 20f);

        // The popup is a child of the calendar dialog, so it appears over the calendar and
        // disappears with it.
        var popup = MenuWidgets.Dialog(dim, "RewardPanel", "", 520f, 440f, out var pop);
        reward.RewardPanel = popup;
        reward.headingTxt = pop.Text("Heading", "", MenuTheme.HeadingSize, MenuTheme.Accent, rect: Place.TopStrip(60f, 20f), bold: true);
        reward.rewardImg = pop.Image("RewardImage", rect: Place.Top(90f, 160f, 160f), preserveAspect: true);
        reward.rewardTxt = pop.Text("RewardText", "", MenuTheme.BodySize, MenuTheme.Text, rect: Place.Top(262f, 460f, 60f));
        reward.claimButton = MenuWidgets.Primary(pop, "CollectButton", "Collect", null, Place.Bottom(28f, 260f, 68f), 30f);
        MenuWidgets.Keys(dim, cancel: reward.closeBtn, confirm: claim);
        // Both keys press Collect, so neither of them can dismiss the popup without collecting.
        MenuWidgets.Keys(popup, cancel: reward.claimButton, confirm: reward.claimButton);
    }

    /// <summary>
    /// Gives the picture for the tile and the popup. Other kinds, None included, fall through to
    /// the gift, though a tile for a day without a prize does not show it.
    /// </summary>
    static Picture PrizePicture(DailyPrizeKind kind) => kind switch
    {
        DailyPrizeKind.Coins => MenuPictures.CoinStack,
        DailyPrizeKind.HeavyGun => MenuPictures.HeavyGun,
        DailyPrizeKind.AllItems => MenuPictures.Crate,
        DailyPrizeKind.Everything => MenuPictures.Trophy,
        _ => MenuPictures.Gift,
    };

    /// <summary>
    /// Gives the wording for a tile 96 wide, hence the short forms. A day without a prize gets an
    /// empty text.
    /// </summary>
    static string PrizeShort(DailyPrize prize) => prize.kind switch
    {
        DailyPrizeKind.Coins => prize.coins.ToString(System.Globalization.CultureInfo.InvariantCulture),
        DailyPrizeKind.HeavyGun => "HMG",
        DailyPrizeKind.AllItems => "Arsenal",
        DailyPrizeKind.Everything => "All",
        _ => "",
    };

    /// <summary>
    /// Gives the full wording kept in each day's reward entry; it covers the same kinds as
    /// PrizeShort, so a new kind needs a case in both.
    /// </summary>
    static string PrizeLong(DailyPrize prize) => prize.kind switch
    {
        DailyPrizeKind.Coins => prize.coins.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins",
        DailyPrizeKind.HeavyGun => "The heavy machine gun",
        DailyPrizeKind.AllItems => "Every weapon in the shop",
        DailyPrizeKind.Everything => "Every level, every map and every weapon",
        _ => "",
    };

    /// <summary>
    /// Builds the profile dialog around a playerState component on the dialog itself. It borrows
    /// the panel's click source and corner picture, so the controller and the main page have to be
    /// ready.
    /// </summary>
    static void Profile(GameObject root, MainPanel menu, GameObject figures)
    {
        // Unlike the other dialogs made here, this one starts active, so the component on it is
        // not held back by an inactive object when the scene begins.
        var dim = MenuWidgets.Dialog(root, "PlayerProfilePanel", "Your Profile", 900f, 560f, out var card, active: true);
        var state = dim.AddComponent<playerState>();
        menu.playerProfilePanel = dim;
        state.playerProfile = dim;
        state.myAudio = menu.audioSource;
        state.topBarImage = menu.PlayerImage;
        // Gives the component the soldiers' parent object, so it can act on all three through one
        // entry.
        state.items.Add(figures);

        state.playerImage = card.Image("Preview", MenuPictures.Avatar(0), rect: Place.TopLeft(48f, 96f, 200f, 200f), cornerRadius: 18f);
        var stats = card.Panel("Stats", Place.TopLeft(48f, 316f, 200f, 136f), MenuTheme.Tile, cornerRadius: 12f);
        stats.Text("KillsLabel", "Kills", MenuTheme.SmallSize, MenuTheme.TextDim, TextAlign.Left, Place.TopLeft(16f, 12f, 100f, 28f));
        state.TotalKill = stats.Text("TotalKill", "0", MenuTheme.HeadingSize, MenuTheme.Text, TextAlign.Right, Place.TopRight(16f, 6f, 90f, 40f), bold: true);
        stats.Text("HeadshotsLabel", "Head shots", MenuTheme.SmallSize, MenuTheme.TextDim, TextAlign.Left, Place.TopLeft(16f, 76f, 110f, 28f));
        state.TotalHeadshot = stats.Text("TotalHeadshot", "0", MenuTheme.HeadingSize, MenuTheme.Text, TextAlign.Right, Place.TopRight(16f, 70f, 70f, 40f),
            bold: true);

        card.Text("NameLabel", "Call sign", MenuTheme.BodySize, MenuTheme.TextDim, TextAlign.Left, Place.TopLeft(288f, 96f, 300f, 32f));
        state.playerName = card.InputField("NameField", "", "Type your name", playerState.NameLimit, rect: Place.TopLeft(288f, 132f, 560f, 60f));
        state.playerName.GetComponent<Image>()!.color = MenuTheme.Tile;
        card.Text("PictureLabel", "Picture", MenuTheme.BodySize, MenuTheme.TextDim, TextAlign.Left, Place.TopLeft(288f, 212f, 300f, 32f));
        // Six pictures fill the width exactly, 6 * 80 + 5 * 16 = 560; a seventh would start a
        // second row below the area's height of 90.
        var pictures = card.Grid("Pictures", 6, new Vector2(80f, 80f), new Vector2(16f, 16f), Place.TopLeft(288f, 252f, 560f, 90f));
        for (int i = 0; i < MenuPictures.AvatarCount; i++)
        {
            // Each handler needs its own copy of the index, which is also the picture's place in
            // allImages and the frame's place in allHovers.
            int index = i;
            var picture = MenuPictures.Avatar(i);
            state.allImages.Add(picture);
            var b = pictures.Button("Picture" + (i + 1), "", () => state.SelectPlayer(index), color: Color.White, picture: picture);
            // The frame reaches 6 beyond the tile on each side, 80 + 12 = 92, which matches the
            // drawn picture, so its line is not scaled.
            var hover = b.Image("Hover", new Picture("Frame", 92, 92).RectOutline(0, 0, 92, 92, 5, MenuTheme.Accent).RoundCorners(12), rect: Place.Stretch(-6f));
            state.allHovers.Add(hover.gameObject);
        }
        var save = MenuWidgets.Primary(card, "CreateProfile", "Save profile", state.CreateProfile, Place.BottomRight(52f, 40f, 280f, 68f), 28f);
        var cancel = MenuWidgets.Secondary(card, "CancelProfile", "Cancel", state.Cancel, Place.BottomRight(352f, 40f, 200f, 68f), 26f);
        state.cancelButton = cancel.gameObject;
        MenuWidgets.Keys(dim, cancel: cancel, confirm: save);
    }

    /// <summary>
    /// Builds the cover shown while another scene loads. It starts hidden with an empty bar, and
    /// the panel reaches both through loadingScreen and loadingBar.
    /// </summary>
    static void LoadingScreen(GameObject root, MainPanel menu)
    {
        var screen = root.Panel("LoadingScreen", color: MenuTheme.Page, active: false);
        menu.loadingScreen = screen;
        screen.Image("Emblem", MenuPictures.Emblem, rect: Place.Center(200f, 200f, y: -90f), preserveAspect: true);
        screen.Text("LoadingTitle", "LOADING", MenuTheme.HeadingSize, MenuTheme.Text, rect: Place.Center(600f, 50f, y: 60f), bold: true);
        screen.Image("Track", color: MenuTheme.Tile, rect: Place.Center(640f, 18f, y: 110f), cornerRadius: 9f);
        menu.loadingBar = screen.Image("Bar", color: MenuTheme.Accent, rect: Place.Center(640f, 18f, y: 110f), fill: FillMethod.Horizontal, fillAmount: 0f,
            cornerRadius: 9f);
    }
}
