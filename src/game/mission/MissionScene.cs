/*
 * Builds the objects a mission scene needs and hands them to the mission controller, so that play
 * can start once a map has been added. Build runs in a fixed order: light and intro camera,
 * controller and sounds, display, player, feedback pictures, dialogs, spawner, then the map's
 * callback, and last the defaults the map left open. The helpers share no state of their own; they
 * write what they make into GameManager's fields, and BuildPanels reads back the victory banner
 * that BuildFeedback stored there. Objects that appear later are built inactive here, and the
 * player and display are hidden at the end.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Physics;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.Settings;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Combat;
using Ironstrike.Game.Content;
using Ironstrike.Game.Menus;

namespace Ironstrike.Game.Mission;

/// <summary>
/// The part every mission scene shares: the kit's player with its weapons, the mission controller
/// with its sounds, the control layer, the in-play display, the feedback pictures, every dialog and
/// panel with its buttons, and the trigger spawner. A map's builder calls <see cref="Build"/> and adds
/// its geometry, start positions, spawn carriers and enemy kinds in the callback.
/// </summary>
public static class MissionScene
{
    /// <summary>
    /// The alpha of 0.62 leaves 38% of the world visible behind an open dialog, while the card on
    /// top of it is nearly opaque.
    /// </summary>
    static readonly Color Dim = new(0.02f, 0.03f, 0.05f, 0.62f);
    static readonly Color CardColor = new(0.07f, 0.09f, 0.13f, 0.96f);
    static readonly Color Chip = new(0.04f, 0.06f, 0.09f, 0.72f);
    static readonly Color Soft = Color.Hex("#B8C2D0");
    /// <summary>
    /// Used for the buttons that move the player forward, such as OK, COLLECT, RESUME and NEXT; the
    /// side choices, such as HOME and RESTART, take Neutral.
    /// </summary>
    static readonly Color Go = Color.Hex("#2FA84F");
    static readonly Color Neutral = Color.Hex("#3A4454");
    /// <summary>
    /// Marks bad news: the titles of the failed, low health and survival result dialogs, and the
    /// heart picture.
    /// </summary>
    static readonly Color Danger = Color.Hex("#E5483B");
    static readonly Color Gold = Color.Hex("#FFD54A");

    /// <summary>The kill badges, in the order the first three kills show them.</summary>
    public static readonly IReadOnlyList<string> BadgeNames = ["FIRST BLOOD", "DOUBLE KILL", "TRIPLE KILL", "KILLING SPREE", "UNSTOPPABLE"];

    /// <summary>
    /// Builds the mission's shared objects into <paramref name="scene"/>, then calls
    /// <paramref name="buildMap"/> for the map's part, then finishes the wiring that depends on it
    /// (a start position when the map gave none, the intro view).
    /// </summary>
    public static MissionSceneContext Build(Scene scene, MapStyle style, Action<MissionSceneContext> buildMap)
    {
        // The runtime is taken once from the scene and used below for clips and for the warning
        // about a missing start position.
        var runtime = scene.runtime;
        CombatHooks.Install(scene);
        var sunObj = scene.Create("Sun");
        sunObj.transform.localEulerAngles = style.sunEuler;
        var sun = sunObj.AddComponent<Light>();
        sun.color = style.sunColor;
        sun.intensity = style.sunIntensity;
        sun.ambientColor = style.ambientColor;
        sun.ambientIntensity = style.ambientIntensity;

        var intro = scene.Create("IntroCamera");
        intro.transform.position = new Vector3(0f, 8f, 12f);
        var introCam = intro.AddComponent<Camera>();
        // This camera is a second view for the time the player is hidden, so it does not claim to
        // be the main one. Its position above is provisional, since SetIntroView moves it before
        // Build returns.
        introCam.isMain = false;
        Sky(introCam, style);

        var managerObj = scene.Create("GameManager");
        var ambience = managerObj.AddComponent<AudioSource>();
        ambience.clip = Clip(runtime, style.ambience);
        ambience.loop = true;
        // A style may name no ambience, in which case Clip gives null and the source must not try
        // to start by itself.
        ambience.playOnAwake = ambience.clip is not null;
        ambience.volume = 0.11f;
        var gm = managerObj.AddComponent<GameManager>();
        var input = managerObj.AddComponent<MissionInput>();
        var click = managerObj.CreateChild("ButtonClick").AddComponent<AudioSource>();
        click.clip = Clip(runtime, SoundBank.ButtonClick);
        gm.buttonclick = click;
        gm.deathSourceSound = managerObj.CreateChild("DeathSound").AddComponent<AudioSource>();
        // This is a template, not an object in the scene; its build callback runs for an instance
        // when one is made.
        gm.coinParticle = CoinBurst();
        // A cry whose clip comes back null is left out, so this loop adds no null entries to the
        // controller's list.
        foreach (var name in SoundBank.EnemyDeathCries)
            if (Clip(runtime, name) is { } c)
                gm.deathSounds.Add(c);

        // The in-play display; the control layer lives inside it, so whatever hides the display also
        // takes the controls away from the player.
        var hudCanvas = scene.Canvas("MissionHud", sortOrder: 4, freesPointer: false);
        hudCanvas.scalesWithHud = true;
        var hud = hudCanvas.gameObject;
        // The same element goes to BuildHud, which puts the key hints in it, and to CreatePlayer
        // as the control layer. Being a child of the display, it goes inactive along with it.
        var cf2 = hud.Element("cf2");
        gm.playerCanvas = hud;
        gm.cf2 = cf2;
        BuildHud(gm, hud, cf2, style);

        // The player is created at the origin facing 0 degrees because no start position exists
        // yet: the list of them is filled by the map's callback further down.
        var player = GameWeapons.CreatePlayer(scene, Vector3.Zero, 0f, controlLayer: cf2);
        Sky(player.playerCamera!, style);
        gm.player = player.gameObject;
        // A player may come without a display of its own. When there is one, it moves under the
        // mission's display, so that hiding the one hides the other.
        if (player.playerDisplay is { } display)
            display.transform.SetParent(hud.transform, false);

        // The feedback has a canvas of its own, so switching the display off does not switch off
        // the victory banner or the badges. The sort orders 4, 6 and 10 put the feedback over the
        // display and the dialogs over both.
        var feedbackCanvas = scene.Canvas("MissionFeedback", sortOrder: 6, freesPointer: false);
        feedbackCanvas.scalesWithHud = true;
        var feedback = feedbackCanvas.gameObject;
        BuildFeedback(gm, feedback);

        // Must come after BuildFeedback: BuildPanels looks at gm.victory to tie the banner to the
        // win dialog, and with the field still null that link would be skipped without a message.
        var panels = scene.Canvas("MissionPanels", sortOrder: 10).gameObject;
        BuildPanels(gm, input, panels, style);

        var spawnObj = scene.Create("EnemySpawner");
        spawnObj.layer = FpsLayers.Pickup;
        var volume = spawnObj.AddComponent<BoxCollider>();
        // The volume detects what enters it and does not block movement.
        volume.isTrigger = true;
        // Only something tagged "Enemy" spawns (a carrier, an enemy's mover): the characters' hit zones
        // never are, so a crowd walking through the volume is not tested against it part by part.
        volume.triggerLayers = ~(1 << FpsLayers.Hitbox);
        // A starting size of 6 by 4 by 6 around the origin, kept if the map never calls
        // SetSpawnVolume.
        volume.size = new Vector3(6f, 4f, 6f);
        var spawner = spawnObj.AddComponent<EnemySpawner>();

        // The context is made after the panels, player and spawner, so the map's callback can use
        // any of them. What the callback did is then read from gm.playerPos and ctx.IntroPlaced.
        var ctx = new MissionSceneContext(scene, style, gm, player, spawner, introCam, sun);
        buildMap(ctx);

        // This check has to come before the intro view's, which reads playerPos[0] and would throw
        // on an empty list.
        if (gm.playerPos.Count == 0)
        {
            runtime.Log.Warning($"mission scene '{scene.name}': the map gave no start position; the player starts at the origin");
            ctx.AddPlayerPos(Vector3.Zero, 0f);
        }
        if (!ctx.IntroPlaced)
        {
            // Over the first start position, looking ahead and a little down: inside the map whatever its walls.
            var start = gm.playerPos[0].transform;
            // The eye is 3.2 above the start and the target 12 ahead of it at the start's own
            // height. For a level start position the view therefore drops by atan(3.2 / 12), about
            // 15 degrees.
            ctx.SetIntroView(start.position + Vector3.UnitY * 3.2f, start.position + start.forward * 12f);
        }
        // Hidden until the opening dialog closes, or shown at once by the set-up.
        player.gameObject.SetActive(false);
        // Takes the control layer and the player's own display with it, as both are children. It
        // comes after the map's callback, so a map builder still sees the player and the display
        // active.
        hud.SetActive(false);
        return ctx;
    }

    /// <summary>The coin shower where a marked enemy dies; the death hook removes it after 3 seconds.</summary>
    static ObjectTemplate CoinBurst() => new("CoinParticle", go =>
    {
        // The body runs once for an instance of the template, so the start time and the position
        // below are those of that shower and not of the scene's build. End equals start because
        // the burst stays where the enemy fell.
        var fx = go.AddComponent<Effect>();
        fx.kind = EffectKind.CoinBurst;
        fx.color = Gold;
        fx.size = 1.3f;
        fx.lifetime = 1.4f;
        fx.startTime = go.scene.runtime.Time.time;
        fx.start = go.transform.position;
        fx.end = fx.start;
    });

    /// <summary>
    /// Gives a camera the style's sky, fog and grade. The intro and the player's camera both go
    /// through here, so the look stays the same when the view passes from one to the other.
    /// </summary>
    static void Sky(Camera cam, MapStyle style)
    {
        cam.skyTop = style.skyTop;
        cam.skyHorizon = style.skyHorizon;
        cam.skyGround = style.skyGround;
        cam.fogColor = style.fogColor;
        cam.fogStart = style.fogStart;
        cam.fogEnd = style.fogEnd;
        cam.grade = style.grade;
    }

    /// <summary>
    /// Lets a style leave a sound out: a null name gives a null clip without asking the audio
    /// system.
    /// </summary>
    static AudioClip? Clip(Runtime runtime, string? name) => name is null ? null : runtime.Audio.Clip(name);

    // ---- in-play display and controls ----

    static void BuildHud(GameManager gm, GameObject hud, GameObject cf2, MapStyle style)
    {
        // The display's parts are made once here, and the texts that change during play are stored
        // on the controller or on the small component that updates them. The numbers written here,
        // such as "1" and "0 / 0", are starting values.
        var levelChip = hud.Panel("LevelChip", Place.TopLeft(24f, 24f, 150f, 64f), Chip, cornerRadius: 12f);
        levelChip.Text("Caption", "LEVEL", 15f, Soft, TextAlign.TopLeft, Place.Stretch(16f, 8f, 8f, 0f), bold: true);
        gm.level = levelChip.Text("Level", "1", 32f, Color.White, TextAlign.BottomLeft, Place.Stretch(16f, 0f, 8f, 6f), bold: true);

        var tally = hud.Panel("KillTally", Place.Top(20f, 230f, 64f), Chip, cornerRadius: 14f);
        tally.Image("Skull", MissionPictures.Skull(Color.Hex("#F2F2F2")), rect: Place.Left(14f, 40f, 40f), preserveAspect: true);
        tally.Text("Caption", "KILLS", 15f, Soft, TextAlign.TopLeft, Place.Stretch(66f, 8f, 12f, 0f), bold: true);
        gm.killsCompleteTxt = tally.Text("Count", "0 / 0", 30f, style.accent, TextAlign.BottomLeft, Place.Stretch(66f, 0f, 12f, 6f), bold: true, wrap: false);
        tally.AddComponent<CanvasGroup>();
        gm.killObj = tally;
        tally.AddComponent<Ads.BannerClearance>();

        // The crate coins, beside the pause button; a "+N" drops in under it when a crate pays.
        var coins = hud.Panel("CoinsChip", Place.TopRight(100f, 24f, 170f, 64f), Chip, cornerRadius: 12f);
        coins.Image("Coin", MissionPictures.Coin(), rect: Place.Left(12f, 40f, 40f), preserveAspect: true);
        coins.Text("Caption", "COINS", 15f, Soft, TextAlign.TopLeft, Place.Stretch(62f, 8f, 8f, 0f), bold: true);
        // The counter component holds three things: the running count, the pop-up panel and the
        // pop-up's text. They are set here by hand, so a new layout of the chip must keep these
        // links.
        var counter = coins.AddComponent<CoinCounter>();
        counter.count = coins.Text("Count", "0", 30f, Gold, TextAlign.BottomLeft, Place.Stretch(62f, 0f, 8f, 6f), bold: true, wrap: false);
        // The chip ends at 24 + 64 = 88 from the top, so a pop-up at 94 hangs 6 below it, with the
        // same right edge and width.
        var paid = hud.Panel("CoinsPaid", Place.TopRight(100f, 94f, 170f, 40f), new Color(0.3f, 0.22f, 0.02f, 0.85f), active: false, cornerRadius: 10f);
        counter.popText = paid.Text("Label", "+0", 26f, Gold, TextAlign.Center, bold: true, wrap: false, outline: true);
        counter.pop = paid;
        // The pop-up's fade, the notice's and the hints' are made with the display rather than when it is first shown.
        paid.AddComponent<CanvasGroup>();

        // What was just picked up, under the crosshair and above the gun in hand.
        var taken = hud.Panel("PickupNotice", Place.Bottom(268f, 400f, 40f), new Color(0.04f, 0.06f, 0.09f, 0.7f), cornerRadius: 10f);
        // The notice lies near the middle of the view, so its background must not catch the
        // pointer. The lookup relies on Panel having put an Image on the object.
        taken.GetComponent<Image>()!.raycastTarget = false;
        taken.AddComponent<CanvasGroup>();
        var notice = taken.AddComponent<PickupNotice>();
        notice.label = taken.Text("Label", "", 22f, Color.White, TextAlign.Center, bold: true, wrap: false, outline: true);

        var pause = hud.Button("PauseBtn", "II", gm.Pause, Place.TopRight(24f, 24f, 64f, 64f), color: Chip, fontSize: 26f);
        pause.label!.bold = true;

        // Above the row of health, grenades, ammunition and weapon name, which it would otherwise cover, and
        // left of the gun in hand, which it would hide for the first seconds of play.
        var hints = cf2.Panel("KeyHints", Place.BottomLeft(52f, 112f, 560f, 76f), new Color(0.04f, 0.06f, 0.09f, 0.55f), cornerRadius: 10f);
        // The hints are for reading, so their background lets the pointer through as well.
        hints.GetComponent<Image>()!.raycastTarget = false;
        // The hints name the player's own keys, as bound in the settings.
        var keys = Engine.Settings.SettingsService.Of(gm.runtime).Current.keys;
        // The text is put together once, from the bindings in force while the display is being
        // built.
        hints.Text("Row1", KeyHints.Moves(keys) + " move    Mouse look    " + keys.Primary(BindAction.Fire) + " fire    " + keys.Primary(BindAction.Reload) + " reload", 16f, Color.White.WithAlpha(0.9f), TextAlign.Top,
            Place.TopStrip(22f, 6f), wrap: false);
        hints.Text("Row2", keys.Primary(BindAction.Jump) + " jump    " + keys.Primary(BindAction.Sprint) + " sprint    Esc pause", 16f, Color.White.WithAlpha(0.9f), TextAlign.Top,
            Place.TopStrip(22f, 28f), wrap: false);
        // Row two ends at 28 + 22 = 50 of the panel's 76 units, and 0.66 of 76 is also about 50.
        // The two labels therefore share the strip just under it, half the width each.
        var sw = hints.Element("SwitchBtn", Place.Fraction(0f, 0.66f, 0.5f, 1f));
        sw.Text("Label", keys.Primary(BindAction.PreviousWeapon) + "/" + keys.Primary(BindAction.NextWeapon) + " or wheel switch gun", 15f, style.accent, TextAlign.Center, wrap: false);
        var pick = hints.Element("PickupBtn", Place.Fraction(0.5f, 0.66f, 1f, 1f));
        pick.Text("Label", "walk over guns to pick up", 15f, style.accent, TextAlign.Center, wrap: false);
        // Despite their names these are plain labels without a click handler; the controller gets
        // them as objects it can switch on and off.
        gm.switchBtn = sw;
        gm.pickupBtn = pick;
        hints.AddComponent<CanvasGroup>();
        hints.AddComponent<KeyHintsFade>();

        // The kill tally above ends at 20 + 64 = 84, so 96 leaves a gap of 12 between the two.
        var streak = hud.Panel("Streak", Place.Top(96f, 230f, 44f), new Color(0.55f, 0.08f, 0.06f, 0.85f), active: false, cornerRadius: 10f);
        streak.Text("Count", "3", 26f, Gold, TextAlign.Right, Place.Stretch(0f, 0f, 20f, 0f), bold: true);
        streak.Text("Caption", "KILL STREAK", 18f, Color.White, TextAlign.Left, Place.Stretch(20f, 0f, 0f, 0f), bold: true);
        streak.AddComponent<canvasOffSc>();
        gm.streak = streak;

        // The announcement of a new enemy kind: its text first (the spawner writes it), the kind's
        // picture beside it; a map adds the pictures under "Pictures" and lists them in zombieImgs.
        // Narrow enough to leave the top middle to the kill streak and the head-shot badge.
        var newType = hud.Panel("NewType", Place.TopLeft(24f, 100f, 410f, 128f), new Color(0.08f, 0.16f, 0.06f, 0.9f), active: false, cornerRadius: 12f);
        newType.Text("Label", "NEW ENEMIES INCOMING", 21f, Color.Hex("#B6F58C"), TextAlign.Left, Place.Stretch(150f, 12f, 18f, 40f), bold: true);
        newType.Text("Caption", "WATCH OUT", 18f, Color.White.WithAlpha(0.8f), TextAlign.Left, Place.Stretch(150f, 84f, 18f, 10f), bold: true, wrap: false);
        // Left empty for the map to fill. It spans 12 to 136 from the left, and the texts start at
        // 150, so pictures kept inside it do not run under the words.
        newType.Element("Pictures", Place.Left(12f, 124f, 112f));
        newType.AddComponent<AutoDisabler>().duration = 4f;
        gm.newType = newType;

        // The run's kill count of zombie survival, shown in the level chip's place.
        var survival = hud.Panel("SurvivalKills", Place.TopLeft(24f, 24f, 200f, 64f), Chip, active: false, cornerRadius: 12f);
        survival.Image("Skull", MissionPictures.Skull(Color.Hex("#B6F58C")), rect: Place.Left(12f, 40f, 40f), preserveAspect: true);
        survival.Text("Caption", "KILLS", 15f, Soft, TextAlign.TopLeft, Place.Stretch(62f, 8f, 8f, 0f), bold: true);
        var survivalCount = survival.Text("Count", "0", 32f, Color.White, TextAlign.BottomLeft, Place.Stretch(62f, 0f, 8f, 6f), bold: true, wrap: false);
        survival.AddComponent<SurvivalHud>().count = survivalCount;
        // The survival chip and the level chip sit in the same corner at 24, 24 and would overlap
        // if both were visible. They go into separate lists so that the controller can treat them
        // as opposites.
        gm.survivalModeItems.Add(survival);
        gm.itemToDisable.Add(levelChip);
    }

    // ---- head shots, badges, victory ----

    static void BuildFeedback(GameManager gm, GameObject root)
    {
        // The pictures here are built inactive and left for the controller to show. They are
        // children of the feedback canvas and not of the display.
        var effect = root.Image("HeadShotEffect", color: new Color(0.45f, 0.04f, 0.04f, 0.82f), rect: Place.Center(380f, 96f, y: -170f), cornerRadius: 14f);
        effect.Image("Picture", MissionPictures.HeadInScope(), rect: Place.Left(10f, 80f, 80f), preserveAspect: true);
        // The 150 equals MissionReward.PerHeadShot but is written out in the text, so changing the
        // constant does not change this starting label.
        gm.headShotText = effect.Text("Text", "HEADSHOTS : 150", 30f, Color.White, TextAlign.Left, Place.Stretch(104f, 0f, 10f, 0f), bold: true, outline: true);
        effect.gameObject.AddComponent<canvasOffSc>();
        // The Image helper is called without an active flag, unlike the elements below, so the
        // object is hidden by a call of its own once its children are in place.
        effect.gameObject.SetActive(false);
        gm.HeadShotEffect = effect;

        var second = root.Element("HeadShot2", Place.Center(150f, 170f, y: -160f), active: false);
        second.Image("Picture", MissionPictures.HeadInScope(), rect: Place.Top(0f, 130f, 130f), preserveAspect: true);
        second.Text("Label", "HEADSHOT!", 26f, Color.Hex("#FF5A4A"), TextAlign.Bottom, Place.BottomStrip(34f), bold: true, outline: true);
        second.AddComponent<canvasOffSc>();
        gm.headShot2 = second;

        // One colour for each badge name, matched by index. A sixth name in BadgeNames without a
        // sixth colour here would make the loop below throw.
        Color[] faces = [Color.Hex("#C0392B"), Color.Hex("#2D6CDF"), Color.Hex("#8E44AD"), Color.Hex("#D35400"), Color.Hex("#16A085")];
        for (int n = 0; n < BadgeNames.Count; n++)
        {
            // The badges share one place on the screen, so two shown together would cover each
            // other. They are added in the order of BadgeNames, which makes index 0 "FIRST BLOOD".
            var badge = root.Element("Badge" + n, Place.Right(40f, 220f, 170f, -40f), active: false);
            badge.Image("Shield", MissionPictures.Shield(faces[n], Gold), rect: Place.Top(0f, 96f, 112f), preserveAspect: true);
            badge.Image("Star", MissionPictures.Star(Color.White), rect: Place.Top(22f, 44f, 44f), preserveAspect: true);
            badge.Text("Label", BadgeNames[n], 24f, Color.White, TextAlign.Bottom, Place.BottomStrip(48f), bold: true, outline: true);
            badge.AddComponent<canvasOffSc>();
            gm.badges.Add(badge);
        }

        var victory = root.Element("Victory", Place.Center(1280f, 220f, y: -60f), active: false);
        // The backdrop is inset by 30 at top and bottom, and the two gold lines use the same 30 to
        // run along its edges. Change the three together.
        victory.Image("Backdrop", color: new Color(0.03f, 0.04f, 0.06f, 0.78f), rect: Place.Stretch(0f, 30f, 0f, 30f));
        victory.Image("LineTop", color: Gold, rect: Place.TopStrip(4f, 30f));
        victory.Image("LineBottom", color: Gold, rect: Place.BottomStrip(4f, 30f));
        victory.Image("StarL", MissionPictures.Star(Gold), rect: Place.Center(70f, 70f, x: -330f, y: -18f), preserveAspect: true);
        victory.Image("StarR", MissionPictures.Star(Gold), rect: Place.Center(70f, 70f, x: 330f, y: -18f), preserveAspect: true);
        victory.Text("Title", "VICTORY", 92f, Gold, TextAlign.Center, Place.Center(560f, 110f, y: -18f), bold: true, outline: true, wrap: false);
        victory.Text("Subtitle", "ALL TARGETS DOWN", 26f, Color.White, TextAlign.Center, Place.Center(600f, 36f, y: 58f), bold: true, wrap: false);
        // BuildPanels reads this field later to hide the banner when the win dialog opens.
        gm.victory = victory;
    }

    // ---- dialogs and panels ----

    static void BuildPanels(GameManager gm, MissionInput input, GameObject root, MapStyle style)
    {
        // The variable card is reused: a later Dialog call points it at a new card. Whatever
        // belongs on a dialog must be added before the next one is made.
        var mission = Dialog(root, "MissionInstructionBox", "MISSION", style.title, style.accent, 760f, 340f, out var card);
        gm.missionText = ObjectiveText(card, gm.runtime);
        // The name "OkBtn" matters, because Confirm finds the button by it at the end of this
        // method.
        card.Button("OkBtn", "OK", gm.DeactiveMissionDialog, Place.BottomRight(28f, 24f, 180f, 60f), color: Go);
        gm.missionInstructionBox = mission;

        var zombie = Dialog(root, "ZombiePanel", "ZOMBIE ALERT", style.title, Color.Hex("#7BD65A"), 760f, 340f, out card);
        gm.zombietext = ObjectiveText(card, gm.runtime);
        card.Button("OkBtn", "OK", gm.DeactiveZombieDialog, Place.BottomRight(28f, 24f, 180f, 60f), color: Go);
        gm.zombiePanel = zombie;

        var gift = Dialog(root, "RewardOnCompletePanel", "A GIFT FOR YOU", "LEVEL 3 BONUS", Gold, 700f, 380f, out card);
        card.Image("Gift", MissionPictures.Gift(), rect: Place.TopLeft(34f, 108f, 130f, 130f), preserveAspect: true);
        var giftText = card.Text("Text", "You have earned a new gun: the SMG waits in slot 2. Take it into battle and show them!", 26f,
            Color.White, TextAlign.TopLeft, Place.Stretch(190f, 112f, 34f, 100f));
        var giftOk = card.Button("OkBtn", "COLLECT", gm.RewardDailog, Place.BottomRight(28f, 24f, 200f, 60f), color: Go);
        // COLLECT starts hidden and is handed to the typing component below as its skipButton.
        // Nothing else in this method keeps a link for bringing it back.
        giftOk.gameObject.SetActive(false);
        var typer = giftText.gameObject.AddComponent<AutoWriteText>();
        typer.letterPause = 0.02f;
        typer.skipButton = giftOk.gameObject;
        gm.rewardonCompletePanel = gift;

        var win = Dialog(root, "LevelComplete", "MISSION COMPLETE", "", Gold, 760f, 516f, out card);
        // The rows are 50 high and 60 apart (110, 170, 230), which leaves 10 between them and puts
        // the end of the last one at 280, clear of the button at 304.
        gm.completeKills = StatRow(card, "Kills", "KILLS", 110f, null);
        gm.completeHeadShots = StatRow(card, "HeadShots", "HEAD SHOTS", 170f, null);
        gm.completeScores = StatRow(card, "Reward", "REWARD", 230f, MissionPictures.Coin());
        gm.completeScores.color = Gold;
        // A click has two handlers: the controller's DoubleReward given here and the video's
        // ShowRewardedVideo added below. The offer component gets the button and its label, with
        // texts for an available and a missing video.
        var dbl = card.Button("DoubleRewardBtn", "", gm.DoubleReward, Place.Top(304f, 460f, 72f), color: Color.Hex("#1E9E48"));
        dbl.Image("Icon", MissionPictures.PlayIcon(), rect: Place.Left(18f, 44f, 44f), preserveAspect: true);
        var dblOffer = dbl.gameObject.AddComponent<VideoOfferButton>();
        dblOffer.button = dbl;
        dblOffer.availableText = "WATCH VIDEO: DOUBLE REWARD";
        dblOffer.notReadyText = "NO VIDEO READY YET";
        dblOffer.label = dbl.Text("Label", dblOffer.availableText, 24f, Color.White, TextAlign.Center, Place.Stretch(70f, 0f, 14f, 0f), bold: true);
        var dblVideo = dbl.gameObject.AddComponent<Ads.AdmobRewardedVideo>();
        // The health video below uses 2. Keep the two values different, as nothing else set on
        // these components here tells them apart.
        dblVideo.Index = 1;
        dbl.onClick.AddListener(dblVideo.ShowRewardedVideo);
        gm.rewardVideoBtn = dbl.gameObject;
        // Has the same place and size as the video button, so it can stand in for it once the
        // reward is doubled. It starts hidden, and the controller holds both objects.
        var congrats = card.Panel("CongratxPanel", Place.Top(304f, 460f, 72f), Color.Hex("#3A2C06"), active: false, cornerRadius: 12f);
        congrats.Image("StarL", MissionPictures.Star(Gold), rect: Place.Left(16f, 44f, 44f), preserveAspect: true);
        congrats.Image("StarR", MissionPictures.Star(Gold), rect: Place.Right(16f, 44f, 44f), preserveAspect: true);
        congrats.Text("Label", "REWARD DOUBLED!", 30f, Gold, bold: true);
        gm.CongratxPanel = congrats;
        NavRow(card, gm, withNext: true, 408f);
        gm.levelComplete = win;
        // Showing the win dialog hides the victory banner, which would otherwise stay up behind
        // the dimmed world. The test covers a controller that was given no banner.
        if (gm.victory is not null)
            win.AddComponent<HideWhenShown>().targets.Add(gm.victory);

        var fail = Dialog(root, "LevelFailed", "MISSION FAILED", "", Danger, 720f, 420f, out card);
        gm.failedKills = StatRow(card, "Kills", "KILLS", 110f, null);
        gm.failHeadshots = StatRow(card, "HeadShots", "HEAD SHOTS", 170f, null);
        // Stays in the row's default white, where the win dialog turns its reward text gold.
        gm.failedScores = StatRow(card, "Score", "SCORE", 230f, MissionPictures.Coin());
        NavRow(card, gm, withNext: false, 312f);
        gm.levelFailed = fail;

        var pause = Dialog(root, "PausePanel", "PAUSED", "", Color.White, 520f, 516f, out card);
        // The four buttons are 72 high and 86 apart, so 14 lies between them. The last ends at 368
        // + 72 = 440, above the hint at the foot of the card, which is 516 high.
        card.Button("ResumeBtn", "RESUME", gm.Resume, Place.Top(110f, 340f, 72f), color: Go);
        card.Button("RestartBtn", "RESTART", gm.Restart, Place.Top(196f, 340f, 72f), color: Neutral);
        // Made without a handler because its listener needs the settings variable declared further
        // down.
        var openSettings = card.Button("SettingsBtn", "SETTINGS", null, Place.Top(282f, 340f, 72f), color: Neutral);
        card.Button("HomeBtn", "HOME", gm.Home, Place.Top(368f, 340f, 72f), color: Neutral);
        card.Text("Hint", "ESC to resume", 18f, Soft, TextAlign.Bottom, Place.BottomStrip(30f, 14f));
        gm.pausePanel = pause;

        var health = Dialog(root, "HealthUpPanel", "LOW HEALTH", "", Danger, 660f, 420f, out card);
        card.Image("Heart", MissionPictures.Heart(Danger), rect: Place.Top(100f, 84f, 84f), preserveAspect: true);
        card.Text("Text", "Watch a short video to refill your health and keep fighting.", 24f, Color.White, TextAlign.Top,
            Place.Stretch(60f, 196f, 60f, 130f));
        var video = card.Button("HealthVideoBtn", "", gm.HealthReward, Place.BottomLeft(40f, 34f, 330f, 70f), color: Color.Hex("#1E9E48"));
        video.Image("Icon", MissionPictures.PlayIcon(), rect: Place.Left(16f, 42f, 42f), preserveAspect: true);
        var videoOffer = video.gameObject.AddComponent<VideoOfferButton>();
        videoOffer.button = video;
        // Uses the offer component's own default text, where the double reward button sets texts
        // of its own.
        videoOffer.label = video.Text("Label", videoOffer.availableText, 24f, Color.White, TextAlign.Center, Place.Stretch(64f, 0f, 10f, 0f), bold: true);
        var healthVideo = video.gameObject.AddComponent<Ads.AdmobRewardedVideo>();
        healthVideo.Index = 2;
        video.onClick.AddListener(healthVideo.ShowRewardedVideo);
        card.Button("NoThanksBtn", "NO THANKS", gm.HealthUpNo, Place.BottomRight(40f, 34f, 210f, 70f), color: Neutral, fontSize: 24f);
        gm.healthUpPanel = health;

        // The settings open over the pause panel, which comes back when they close. They are built the
        // first time they are asked for: most missions never open them, and their five pages are a good
        // part of a mission's build.
        GameObject? settings = null;
        // The listener captures the local variable, which lives on with the button. The first
        // click builds the screen and later clicks show the same one again.
        openSettings.onClick.AddListener(() =>
        {
            gm.buttonclick.OrNull()?.Play();
            if (settings is null)
            {
                settings = SettingsScreen.Build(root, "SettingsPanel", out var settingsPanel, out _, out _);
                settingsPanel.closed = () => gm.buttonclick.OrNull()?.Play();
                input.settingsPanel = settings;
                // Inside the null test, so that opening the settings again does not add the panel
                // to the list twice.
                input.pointerPanels.Add(settings);
            }
            settings.SetActive(true);
        });

        // Enter is tied to a button in four dialogs: these three and the survival result. The
        // gift, win, failed and pause dialogs get no key handler here.
        Confirm(mission, "OkBtn");
        Confirm(zombie, "OkBtn");
        Confirm(health, "NoThanksBtn", cancel: true);
        var stats = StatDialog(root, gm);
        // On the survival result Enter starts the run again; HOME has to be clicked.
        Confirm(stats, "RestartBtn");
        // A new dialog must be added to this list as well as built. The settings panel is missing
        // from it because it joins when it is first opened.
        input.pointerPanels.AddRange([mission, zombie, gift, win, fail, pause, health, stats]);
    }

    /// <summary>Enter presses a dialog's button (and Esc too, for a "no thanks").</summary>
    static void Confirm(GameObject dialog, string button, bool cancel = false)
    {
        // A name that matches nothing, or an object without a Button, ends the method quietly, and
        // the dialog is then left without key handling. Check the name here first if Enter does
        // nothing.
        var b = Child(dialog.transform, button).OrNull()?.GetComponent<Button>();
        if (b is null)
            return;
        var keys = dialog.AddComponent<DialogKeys>();
        keys.confirmButton = b;
        // Both keys then press the same button, so on the low health dialog Enter declines the
        // video just as Esc does.
        if (cancel)
            keys.cancelButton = b;
    }

    /// <summary>
    /// Searches depth first and returns the first object with the name, or null; the starting
    /// object itself is not tested. Names such as "OkBtn" repeat from dialog to dialog, so start
    /// from one dialog and not from their common root.
    /// </summary>
    static GameObject? Child(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.gameObject.name == name)
                return c.gameObject;
            if (Child(c, name) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>The result screen of a survival run; its component runs when the mission controller first shows it.</summary>
    static GameObject StatDialog(GameObject root, GameManager gm)
    {
        var dim = Dialog(root, "StatScreen", "YOU FELL", "ZOMBIE SURVIVAL", Danger, 760f, 560f, out var card);
        // Dialog returns an inactive object, so the fields below are filled before the component
        // first runs. Activating the dialog earlier would let it run with missing texts.
        var screen = dim.AddComponent<StatScreen>();
        screen.playerName = card.Text("PlayerName", "", 24f, Soft, TextAlign.Top, Place.TopStrip(30f, 104f), bold: true, wrap: false);
        screen.killStreak = StatRow(card, "Kills", "KILLS THIS RUN", 146f, MissionPictures.Skull(Color.White));
        screen.bestStreakText = StatRow(card, "Best", "BEST RUN", 206f, MissionPictures.Star(Gold));
        var reward = card.Panel("RewardRow", Place.Top(266f, 560f, 56f), new Color(1f, 0.84f, 0.29f, 0.12f), cornerRadius: 10f);
        reward.Image("Icon", MissionPictures.Coin(), rect: Place.Left(18f, 36f, 36f), preserveAspect: true);
        // Starts with the component's own prefix, so the label and the code that uses RewardPrefix
        // share one wording.
        screen.totalRewardText = reward.Text("Reward", StatScreen.RewardPrefix + "0", 32f, Gold, TextAlign.Center, bold: true, wrap: false);
        // This panel and the three "try again" notices below take the same slot at 336, so no more
        // than one of them should be visible. They all start hidden.
        var best = card.Panel("NewBest", Place.Top(336f, 560f, 56f), Color.Hex("#3A2C06"), active: false, cornerRadius: 12f);
        best.Image("StarL", MissionPictures.Star(Gold), rect: Place.Left(16f, 40f, 40f), preserveAspect: true);
        best.Image("StarR", MissionPictures.Star(Gold), rect: Place.Right(16f, 40f, 40f), preserveAspect: true);
        best.Text("Label", "NEW BEST RUN!", 30f, Gold, bold: true);
        screen.highesStreak = best;
        foreach (var (name, line) in new[]
        {
            ("TryAgain0", "So close. The horde is waiting: try again!"),
            ("TryAgain1", "They only get stronger. Go one more round!"),
            ("TryAgain2", "Every run makes you better. Try again!"),
        })
        {
            var notice = card.Panel(name, Place.Top(336f, 560f, 56f), new Color(1f, 1f, 1f, 0.06f), active: false, cornerRadius: 12f);
            notice.Text("Label", line, 24f, Color.White, bold: true);
            screen.tryAgain.Add(notice);
        }
        // The slot above ends at 336 + 56 = 392, and the buttons run from 444 to 512 on a card 560
        // high.
        NavRow(card, gm, withNext: false, 444f);
        gm.statScreen = dim;
        return dim;
    }

    /// <summary>A modal dialog: the world dimmed behind a card with a coloured title.</summary>
    static GameObject Dialog(GameObject root, string name, string title, string subtitle, Color titleColor, float width, float height,
        out GameObject card)
    {
        // Returns the dimmed layer, which is what gets switched on and off, and gives out the
        // card, which is what callers fill. It starts inactive, so a dialog can be filled without
        // being seen.
        var dim = root.Panel(name, color: Dim, active: false);
        card = dim.Panel("Card", Place.Center(width, height), CardColor, cornerRadius: 18f);
        // The strip is 44 narrower than the card, 22 on either side: a card of 760 gets a strip of
        // 716.
        card.Image("Accent", color: titleColor, rect: Place.Top(0f, width - 44f, 5f), cornerRadius: 2f);
        card.Text("Title", title, 44f, titleColor, TextAlign.Top, Place.TopStrip(56f, 24f), bold: true, wrap: false);
        // An empty subtitle creates no object at all, and the space under the title stays free.
        if (subtitle.Length > 0)
            card.Text("Subtitle", subtitle, 18f, Soft, TextAlign.Top, Place.TopStrip(24f, 78f), bold: true, wrap: false);
        return dim;
    }

    /// <summary>
    /// Makes the empty text that will hold a mission's objective, with the typing sound on the same
    /// object. The bottom inset of 100 clears the OK button, which reaches 24 + 60 = 84 up from the
    /// card's edge.
    /// </summary>
    static Text ObjectiveText(GameObject card, Runtime runtime)
    {
        var text = card.Text("Text", "", 28f, Color.White, TextAlign.TopLeft, Place.Stretch(40f, 118f, 40f, 100f));
        var typing = text.gameObject.AddComponent<AudioSource>();
        typing.clip = runtime.Audio.Clip(SoundBank.TypingTick);
        typing.volume = 0.5f;
        return text;
    }

    /// <summary>
    /// Returns just the value's text, which starts at "0" and is filled by its owner. The row is
    /// named with "Row" added, so a search for the plain name finds the text and not the panel
    /// around it.
    /// </summary>
    static Text StatRow(GameObject card, string name, string caption, float y, Picture? icon)
    {
        var row = card.Panel(name + "Row", Place.Top(y, 560f, 50f), new Color(1f, 1f, 1f, 0.05f), cornerRadius: 10f);
        row.Text("Caption", caption, 24f, Soft, TextAlign.Left, Place.Stretch(22f, 0f, 0f, 0f), bold: true);
        // The icon lies 150 to 184 from the right edge and the value ends 22 from it. That leaves
        // about 128 units for digits before they reach the icon.
        if (icon is not null)
            row.Image("Icon", icon, rect: Place.Right(150f, 34f, 34f), preserveAspect: true);
        return row.Text(name, "0", 32f, Color.White, TextAlign.Right, Place.Stretch(0f, 0f, 22f, 0f), bold: true, wrap: false);
    }

    /// <summary>
    /// Lays the buttons out symmetrically around the card's middle, with offsets counted from
    /// there. Three buttons of 200 stand at -220, 0 and 220; two of 250 stand at -135 and 135. In
    /// both cases the gap is 20.
    /// </summary>
    static void NavRow(GameObject card, GameManager gm, bool withNext, float y)
    {
        float w = withNext ? 200f : 250f;
        float gap = 20f;
        // Half the distance between the outer buttons, taken to the left: one full step of width
        // plus gap for three buttons, half a step for two.
        float x0 = withNext ? -(w + gap) : -(w + gap) / 2f;
        card.Button("HomeBtn", "HOME", gm.Home, Place.Top(y, w, 68f, x0), color: Neutral);
        card.Button("RestartBtn", "RESTART", gm.Restart, Place.Top(y, w, 68f, x0 + w + gap), color: Neutral);
        if (withNext)
            card.Button("NextBtn", "NEXT", gm.Next, Place.Top(y, w, 68f, x0 + 2f * (w + gap)), color: Go);
    }
}
