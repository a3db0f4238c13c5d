/*
 * Turns a CitySetup into a playable fight and returns its ActivateIt controller. Build creates the
 * world, then the canvases, then the fighters and waves, because later parts are handed earlier
 * ones: the spawn point needs the camera and the screens, the waves need the screens, and the
 * display needs the waves. The private helpers build one piece of interface each and store the
 * texts, images and panels in the controller's fields, through which the controller reaches them.
 * Buttons call the controller's methods, and the waves report the end of the level to its
 * Completed.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Kits.Brawler;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.Settings;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Content;
using Ironstrike.Game.Menus;
using Ironstrike.Game.Mission;

namespace Ironstrike.Game.Scenes.Cities;

/// <summary>
/// The scaffold every city fight is built on: the city's hooks in the brawler kit, the environment,
/// sun and sky, the follow camera, the player spawn point with the six characters, the wave sequence
/// with the city's three enemy kinds, the screen manager with its two end screens, the city
/// controller (<see cref="ActivateIt"/>) with its displays, pause panel and loading screen.
/// </summary>
public static class CityScene
{
    /// <summary>The controller's scene data, for tests and the bot.</summary>
    public static ActivateIt Build(Scene scene, CitySetup setup)
    {
        var runtime = scene.runtime;
        BrawlerHooks.Install(scene, new CityHooks());
        var style = setup.style;

        var env = scene.Create("Environment");
        // The city's own method fills this object, so it must exist first; Dragon Harbour, for
        // one, reads the scene from it and puts its pieces under it.
        setup.environment(env);

        var sunObj = scene.Create("Sun");
        sunObj.transform.localEulerAngles = style.sunEuler;
        var sun = sunObj.AddComponent<Light>();
        sun.color = style.sunColor;
        sun.intensity = style.sunIntensity;
        sun.ambientColor = style.ambientColor;
        sun.ambientIntensity = style.ambientIntensity;

        // Sky and fog are set in the callback, on the camera the kit makes; only the sensitivity
        // key is set on the returned follow camera.
        var camera = BrawlerKitBuilder.CreateCamera(scene, setup.playerYaw, cam =>
        {
            cam.skyTop = style.skyTop;
            cam.skyHorizon = style.skyHorizon;
            cam.skyGround = style.skyGround;
            cam.fogColor = style.fogColor;
            cam.fogStart = style.fogStart;
            cam.fogEnd = style.fogEnd;
        });
        camera.sensitivityKey = State.PrefsKeys.CameraSensitivity;

        var controllerObj = scene.Create("CityController");
        var ambience = controllerObj.AddComponent<AudioSource>();
        // A style without ambience leaves the clip null, and playOnAwake then stays off. The same
        // holds when the lookup gives no clip.
        ambience.clip = style.ambience is null ? null : runtime.Audio.Clip(style.ambience);
        ambience.loop = true;
        ambience.playOnAwake = ambience.clip is not null;
        ambience.volume = 0.1f;
        var a = controllerObj.AddComponent<ActivateIt>();
        a.env = env;
        a.envName = setup.envName;
        // Taken from the same level that is passed to CreateWaves below, so the counter and the
        // waves rest on one source.
        a.totalEnemies = setup.level.TotalEnemies;
        a.duration = 1f;
        a.coinsExplosion = CoinBurst();
        // Added in index order, so a sprite's place in the list is its avatar number.
        for (int i = 0; i < MenuPictures.AvatarCount; i++)
            a.sprites.Add(MenuPictures.Avatar(i));

        // Drawn in order: the displays, the end screens, the pause panel, the loading screen.
        // The displays' pause button must not free the captured mouse; the dialogs do.
        var hud = scene.Canvas("CityHud", sortOrder: 5, freesPointer: false).gameObject;
        Hud(hud, a, setup);
        hud.Button("PauseButton", "II", a.OnPauseScreen, Place.TopRight(20f, 20f, 70f, 70f), new Color(0f, 0f, 0f, 0.5f), Color.White, 30f);
        var ui = scene.Canvas("CityCanvas", sortOrder: 6).gameObject;
        // Both end screens must exist before CreateScreens, and the Next button needs what
        // CreateScreens returns. That is why the panels are made here and their buttons only
        // afterwards.
        var complete = EndScreen(ui, "LevelCompleteScreen", "CITY CLEARED", MenuTheme.Accent);
        var over = EndScreen(ui, "GameOverScreen", "KNOCKED OUT", Color.Hex("#FF5A4A"));
        var screens = BrawlerKitBuilder.CreateScreens(scene, complete, over, setup.nextScene);
        // The label depends on where the city leads: Dragon Harbour goes on to another city and
        // shows "Next city", while a setup that leads to the main menu shows "Continue".
        Buttons(complete, over, a, screens, setup.nextScene == State.SceneCatalogue.MainMenu ? "Continue" : "Next city");
        PausePanel(ui, a, setup);
        Loading(ui, a);

        var characters = new List<ObjectTemplate?>();
        // The index picks both the name and the fighter, so CharacterNames needs at least
        // CharacterCount entries in the same order; a shorter list would throw here.
        for (int i = 0; i < CityFighters.CharacterCount; i++)
            characters.Add(BrawlerKitBuilder.PlayerTemplate(MainMenu.CharacterNames[i], CityFighters.Character(i)));
        BrawlerKitBuilder.CreateSpawnPoint(scene, setup.playerStart, setup.playerYaw, characters, camera, screens);

        var kinds = CityFighters.Enemies(setup.city);
        var templates = new List<ObjectTemplate>();
        // Keeps the order of CityFighters.Enemies, because the waves of a level name their enemies
        // by number, such as 0, 0, 1.
        for (int i = 0; i < kinds.Length; i++)
            templates.Add(BrawlerKitBuilder.EnemyTemplate(kinds[i]));
        var waves = BrawlerKitBuilder.CreateWaves(scene, setup.level, templates, setup.enemySpawns, screens);
        BrawlerKitBuilder.CreateDisplay(scene, waves);
        // Joins the waves to the controller; the link is made here, once both exist.
        waves.onLevelComplete.AddListener(a.Completed);

        var input = controllerObj.AddComponent<CityInput>();
        input.controller = a;
        input.screens = screens;
        return a;
    }

    /// <summary>
    /// The callback sets up an instance rather than the template. Start time and position are read
    /// from that instance inside it, so they belong to the moment and place of the burst; read
    /// outside, they would be those of the scene's building.
    /// </summary>
    static ObjectTemplate CoinBurst() => new("CoinsExplosion", go =>
    {
        var fx = go.AddComponent<Effect>();
        fx.kind = EffectKind.CoinBurst;
        fx.color = Color.Hex("#FFD700");
        fx.size = 1.3f;
        fx.lifetime = 0.9f;
        fx.startTime = go.scene.runtime.Time.time;
        // Start and end are the same point, so the burst has no path to travel.
        fx.start = fx.end = go.transform.position;
        var sound = go.AddComponent<AudioSource>();
        sound.clip = go.scene.runtime.Audio.Clip(SoundBank.CoinPickup);
        sound.playOnAwake = sound.clip is not null;
        sound.volume = 0.6f;
    });

    /// <summary>
    /// Texts start empty or at zero, and the controller gets references to those that change during
    /// the fight.
    /// </summary>
    static void Hud(GameObject ui, ActivateIt a, CitySetup setup)
    {
        var profile = ui.Panel("Profile", Place.TopLeft(20f, 20f, 300f, 76f), new Color(0f, 0f, 0f, 0.45f), cornerRadius: 10f);
        a.avatarImg = profile.Image("Avatar", rect: Place.Left(8f, 60f, 60f), cornerRadius: 8f);
        a.nameText = profile.Text("Name", "", 26f, Color.White, TextAlign.Left, Place.Stretch(80f, 6f, 8f, 30f), bold: true, shadow: true);
        profile.Text("City", setup.title, 18f, MenuTheme.Accent, TextAlign.Left, Place.Stretch(80f, 42f, 8f, 6f), shadow: true);

        // Shown a moment after the start, with the controls hint.
        var info = ui.Element("FightInfo", Place.Stretch(), active: false);
        // Set 100 from the right to clear the pause button, which takes up 20 + 70 = 90.
        var kills = info.Panel("Kills", Place.TopRight(100f, 20f, 250f, 76f), new Color(0f, 0f, 0f, 0.45f), cornerRadius: 10f);
        kills.Text("Label", "ENEMIES", 16f, MenuTheme.TextDim, TextAlign.Left, Place.TopLeft(14f, 6f, 200f, 22f), bold: true);
        a.totakKill2 = kills.Text("Count", "0 / 0", 34f, Color.White, TextAlign.Left, Place.TopLeft(14f, 28f, 140f, 42f), bold: true, shadow: true);
        kills.Image("Coin", MenuPictures.Coin, rect: Place.TopRight(80f, 36f, 26f, 26f));
        a.killedPrice = kills.Text("Coins", "0", 26f, MenuTheme.Coin, TextAlign.Right, Place.TopRight(10f, 32f, 70f, 34f), bold: true, shadow: true);
        // The hint names the player's own keys, as bound in the settings.
        var keys = Engine.Settings.SettingsService.Of(a.runtime).Current.keys;
        string controls = KeyHints.Moves(keys) + " move   " + keys.Primary(BindAction.Fire) + " punch   " + keys.Primary(BindAction.Aim) + " kick   "
            + keys.Primary(BindAction.Sprint) + "/" + keys.Primary(BindAction.Crouch) + " block   " + keys.Primary(BindAction.Jump) + " roll   Esc pause";
        var hint = info.Text("Hint", controls, 20f, new Color(1f, 1f, 1f, 0.75f),
            rect: Place.Bottom(84f, 900f, 30f), shadow: true);
        hint.gameObject.AddComponent<KeyHintsFade>();
        a.obj.Add(info);
    }

    /// <summary>
    /// Built hidden and given to the controller as pauseScreen. Its three buttons only call
    /// controller methods, so the panel holds no state of its own.
    /// </summary>
    static void PausePanel(GameObject ui, ActivateIt a, CitySetup setup)
    {
        var dim = ui.Panel("PauseScreen", Place.Stretch(), MenuTheme.Overlay, active: false);
        var card = dim.Panel("Card", Place.Center(520f, 420f), MenuTheme.Card, cornerRadius: 14f);
        card.Text("Title", "PAUSED", MenuTheme.TitleSize, MenuTheme.Text, rect: Place.Top(28f, 480f, 56f), bold: true);
        card.Text("City", setup.title, MenuTheme.BodySize, MenuTheme.TextDim, rect: Place.Top(88f, 480f, 32f));
        MenuWidgets.Primary(card, "Resume", "Resume", a.OnResumeScreen, Place.Top(150f, 360f, 64f));
        MenuWidgets.Secondary(card, "Restart", "Restart", a.OnRestart, Place.Top(230f, 360f, 64f));
        MenuWidgets.Secondary(card, "Menu", "Main menu", a.OnMenu, Place.Top(310f, 360f, 64f));
        a.pauseScreen = dim;
    }

    /// <summary>
    /// Makes the dimmed page and a card with just a title. The child's name "Card" matters: Buttons
    /// looks it up by that name, and a rename in one place only would make it fail on null.
    /// </summary>
    static GameObject EndScreen(GameObject ui, string name, string title, Color titleColor)
    {
        var dim = ui.Panel(name, Place.Stretch(), MenuTheme.Overlay, active: false);
        var card = dim.Panel("Card", Place.Center(600f, 460f), MenuTheme.Card, cornerRadius: 14f);
        card.Text("Title", title, 56f, titleColor, rect: Place.Top(30f, 560f, 70f), bold: true, outline: true);
        return dim;
    }

    static void Buttons(GameObject complete, GameObject over, ActivateIt a, BrawlerScreens screens, string next)
    {
        var card = complete.transform.Find("Card")!.gameObject;
        card.Text("KnockoutsLabel", "Knockouts", MenuTheme.BodySize, MenuTheme.TextDim, rect: Place.Top(118f, 560f, 30f));
        // The knockout count of the end screen; the running one at the top of the display is a
        // separate text, totakKill2.
        a.totakKill = card.Text("Knockouts", "0", 64f, MenuTheme.Text, rect: Place.Top(150f, 560f, 72f), bold: true);
        // One click does both steps in this order: the controller's OnNext, then the change of
        // scene by the screens.
        MenuWidgets.Primary(card, "Next", next, () =>
        {
            a.OnNext();
            screens.LoadNext();
        }, Place.Top(250f, 380f, 64f));
        MenuWidgets.Secondary(card, "Restart", "Fight again", a.OnRestart, Place.Top(326f, 380f, 56f));
        MenuWidgets.Secondary(card, "Menu", "Main menu", a.OnMenu, Place.Top(390f, 380f, 56f));

        // The losing card has no knockout count and no way on to the next city, only another try
        // or the menu.
        var lost = over.transform.Find("Card")!.gameObject;
        lost.Text("Hint", "Block the heavy swings and roll out of a crowd.", MenuTheme.BodySize, MenuTheme.TextDim, rect: Place.Top(130f, 540f, 64f));
        MenuWidgets.Primary(lost, "Restart", "Fight again", a.OnRestart, Place.Top(230f, 380f, 64f));
        MenuWidgets.Secondary(lost, "Menu", "Main menu", a.OnMenu, Place.Top(310f, 380f, 64f));
    }

    static void Loading(GameObject ui, ActivateIt a)
    {
        var screen = ui.Panel("LoadingScreen", Place.Stretch(), MenuTheme.Page, active: false);
        screen.Text("Label", "Loading...", MenuTheme.TitleSize, MenuTheme.Text, rect: Place.Center(600f, 60f, y: -40f), bold: true);
        var bar = screen.Panel("Bar", Place.Center(600f, 22f, y: 30f), MenuTheme.Tile, cornerRadius: 6f);
        // The fill is inset by 3 inside the bar and starts at 0, so the bar is empty until the
        // controller raises fillAmount.
        a.loadingBar = bar.Image("Fill", color: MenuTheme.Accent, rect: Place.Stretch(3f), fill: FillMethod.Horizontal, fillAmount: 0f, cornerRadius: 5f);
        a.loadingScreen = screen;
    }
}
