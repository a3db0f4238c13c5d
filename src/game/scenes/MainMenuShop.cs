/*
 * Builds the shop pages of the main menu in code and connects them to the components that run
 * them. Build is the one public method: it makes the level page, the gun rack, the mode page and
 * the armoury in that order, and hands finished pieces to the later ones that refer to them. The
 * pages share no state of their own here; they are tied together by fields on the menu's
 * controller and by click handlers that show and hide panels. Siblings made later lie above
 * earlier ones, so the order of creation is also the stacking order.
 */
using System.Globalization;
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Content;
using Ironstrike.Game.Menus;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Scenes;

/// <summary>
/// The shop screens of the main menu: the robot screen (the armoury) in the weapon panel, the mode
/// screen, the map and level screen with its loading screen, and the gun rack. Called by
/// <see cref="MainMenu.Build"/> once the menu's own panels exist.
/// </summary>
public static class MainMenuShop
{
    /// <summary>The play maps' names as the map cards show them, by map index.</summary>
    public static readonly IReadOnlyList<string> MapTitles = MapTitlesInOrder();

    /// <summary>The mission of each level, by level index (four per map).</summary>
    public static readonly IReadOnlyList<string> MissionTitles =
    [
        "Street Sweep", "Rooftop Watch", "Bank Job", "Downtown Siege",
        "Crane Yard", "Container Maze", "Cargo Run", "Last Ship",
        "Front Gate", "Pool House", "Bodyguards", "The Boss",
        "Night Patrol", "Neon Alley", "Market Raid", "Blackout",
        "Dry Wells", "Supply Drop", "Radar Hill", "Final Stand",
    ];

    /// <summary>
    /// Runs from the MapTitles initialiser while the class is being initialised, so it may read
    /// other types but no static field declared further down this class, which would still be null
    /// at that moment.
    /// </summary>
    static string[] MapTitlesInOrder()
    {
        // The map cards are counted from these titles, so a map added to the catalogue also needs
        // an entry at the same index in MainMenu.Environments, which the card loop reads beside
        // them.
        var titles = new string[SceneCatalogue.MissionMaps.Count];
        for (int i = 0; i < titles.Length; i++)
            titles[i] = SceneCatalogue.MissionMaps[i].title;
        return titles;
    }

    /// <summary>The guns of the gun rack, by gun id, with the kit's look of each.</summary>
    public static readonly IReadOnlyList<string> GunNames = ["Assault Rifle", "Sniper Rifle", "Marksman Rifle", "SMG", "Light Machine Gun"];

    /// <summary>
    /// One line per gun id, read beside GunNames. The rack's loop runs to GunNames.Count, so a gun
    /// added there without a line here would throw while the menu is being built.
    /// </summary>
    static readonly string[] GunLines =
    [
        "Steady all-rounder for any fight.", "Long-range precision, one shot at a time.", "Punchy semi-auto for careful aim.",
        "Close-quarters spray with a fast trigger.", "Suppressing fire from a big box magazine.",
    ];

    /// <summary>
    /// The picture's outline by gun id, in step with GunNames. Ids 0 and 2 share the rifle outline
    /// and the same colours, so on the rack those two are told apart by their name and text, not by
    /// their picture.
    /// </summary>
    static readonly GunShape[] GunRackShapes = [GunShape.Rifle, GunShape.Sniper, GunShape.Rifle, GunShape.Smg, GunShape.HeavyMachineGun];

    /// <summary>The tips of the level screen's loading screen.</summary>
    public static readonly IReadOnlyList<string> LoadingTips =
    [
        "Aim for the head: a head shot pays 150 coins, a kill 100.",
        "Every four solo levels open the next map.",
        "Buy the Machine Gun in the armoury to open the Machine-Gun missions.",
        "Clear 16 solo levels and the Zombie missions open.",
        "Crouch behind cover to reload in safety.",
    ];

    // Where the armoury's gun turns: in front of the menu camera, right of centre, inside the open view.
    static readonly Vector3 ShowcasePosition = new(1.25f, 1.5f, 2.6f);

    /// <summary>
    /// The length along Z that FitModel scales a gun to. A gun that would need more than five times
    /// its built size to reach it stays shorter.
    /// </summary>
    const float ShowcaseLength = 1.7f;
    // The top of the stand under the turning gun, clear of the lowest grip or magazine of any weapon.
    const float StandTop = 0.92f;
    /// <summary>
    /// Page content is placed by hand below this bar: the hints start at 104 and the level grid at
    /// 100, so a taller header means moving those too.
    /// </summary>
    const float HeaderHeight = 84f;

    /// <summary>
    /// Each call adds a new set of panels and listeners, so it should run once per menu, after the
    /// controller has its notice and characters, because both are read from it during the build.
    /// </summary>
    public static void Build(MainMenuContext context)
    {
        var menu = context.mainPanel;
        var click = context.clickSource;

        // Copied into the level screen and the gun rack now, so a notice set on the controller
        // after this call would not reach them.
        var notice = menu.sceneMissingNotice;

        // Made before the gun rack, so the rack lies above this page when it is opened from it.
        var levelRoot = context.shopLayer.Panel("LevelSelectionPanel", color: MenuTheme.Page, active: false);
        var levels = LevelScreen(context, levelRoot, notice);

        var gunRoot = context.shopLayer.Panel("GunSelectionPanel", color: MenuTheme.Page, active: false);
        GunScreen(context, gunRoot, notice);
        // The level screen makes this button without an action, because the gun page does not
        // exist yet at that point. The level page stays active underneath, so closing the rack
        // brings the player back to it.
        levels.gunButton.onClick.AddListener(() =>
        {
            menu.ClickButton();
            gunRoot.SetActive(true);
        });

        // The mode buttons switch between the level screen's two pages, and the armoury holds a
        // reference to the mode panel, so these calls cannot change places with each other or move
        // above LevelScreen.
        var modes = ModeScreen(context, levelRoot, levels.envPanel, levels.levelPanel);
        RobotScreen(context, modes, click);

        // Made last, so it covers every shop page.
        var (dialog, bar) = LevelLoadingScreen(context.shopLayer);
        // The selection was built long before this screen, so its two references are filled in
        // here. Without them it would have no loading page to show and no bar to fill.
        levels.selection.LoadingDailog = dialog;
        levels.selection.LoadingFiller = bar;
    }

    // ---------------------------------------------------------------- the armoury (robot screen)

    static RobotSelection RobotScreen(MainMenuContext context, GameObject modeScreen, AudioSource? click)
    {
        // One RobotSelection runs the page, and this method fills its fields piece by piece. The
        // items must be added before Tabs, which reads them by index, and the dialogs come last so
        // that they lie above the tabs and the card.
        var menu = context.mainPanel;
        var panel = context.weaponPanel;
        // The panel is see-through: the hangar behind it is the stage the weapons turn on.
        var panelImage = panel.GetComponent<Image>();
        if (panelImage is not null)
            panelImage.color = Color.Clear;

        var screen = panel.Element("RobotScreen");
        var shop = screen.AddComponent<RobotSelection>();
        shop.Mode_Selection = modeScreen;
        // Taken once, at build time, whereas the back button below reads the menu's characters
        // again on each click.
        shop.heros = menu.menuCharacters;
        shop.normalClickSound = click;
        shop.nextbtnSound = click;

        screen.Image("Shade", new Picture("ShopShade", 64, 4).Gradient(Color.Hex("#0B0F15").WithAlpha(0.92f), Color.Hex("#0B0F15").WithAlpha(0.12f), vertical: false),
            rect: Place.Fraction(0f, 0f, 1f, 1f));

        // Leaving runs the shop's own Back first, then the controller's, and shows the characters
        // last; that final step is skipped when the menu has none.
        var header = Header(screen, "ARMOURY", () =>
        {
            shop.Back();
            menu.WeaponBackBtn();
            menu.menuCharacters.OrNull()?.SetActive(true);
        }, "ShopBack");
        shop.scoresText = MenuWidgets.CoinBadge(header, "ShopCoins", Place.TopRight(24f, 12f, 220f, 60f));

        // The open view: a thin frame round the stage, with the lock mark in its corner.
        // Placed from the centre, where the camera puts the turning weapon whatever the window's width.
        var view = screen.Element("View", Place.Center(748f, 472f, x: 242f, y: -20f));
        // The height has to repeat the view's own 472, because Frame places the side lines with a
        // fixed length. Change one and the sides stop short or run past the bottom line.
        Frame(view, 472f, MenuTheme.Line, 2f);
        view.Text("Hint", "Pick a tab below to look at another weapon.", MenuTheme.SmallSize, MenuTheme.TextDim, TextAlign.Left,
            Place.BottomLeft(16f, 10f, 600f, 28f));
        var lockMark = view.Image("LockMark", MenuPictures.Lock, rect: Place.TopRight(18f, 16f, 72f, 72f));
        lockMark.gameObject.Text("Caption", "LOCKED", MenuTheme.SmallSize, MenuTheme.Accent, rect: Place.Bottom(-30f, 120f, 26f), bold: true);
        shop.LockImage = lockMark;

        // The item card on the left.
        var card = screen.Panel("InfoCard", Place.TopLeft(24f, 104f, 460f, 596f), MenuTheme.Card, cornerRadius: MenuTheme.Radius);
        card.Image("Rim", color: MenuTheme.Accent, rect: Place.TopStrip(6f), cornerRadius: 3f);
        shop.robotName = card.Text("ItemName", "", 36f, MenuTheme.Text, TextAlign.Left, Place.TopLeft(28f, 26f, 404f, 48f), bold: true, wrap: false);
        shop.damage = StatRow(card, "Damage", 0, 196f);
        shop.Power = StatRow(card, "Power", 1, 196f);
        shop.RangeImage = StatRow(card, "Range", 2, 196f);

        var priceTag = card.Image("PriceTag", color: Color.Hex("#0B1016"), rect: Place.TopLeft(28f, 384f, 196f, 56f), cornerRadius: 28f);
        priceTag.gameObject.Image("Coin", MenuPictures.Coin, rect: Place.Right(8f, 40f, 40f));
        shop.priceShowImage = priceTag;
        shop.RobotPrice = card.Text("Price", "", 32f, MenuTheme.Coin, TextAlign.Left, Place.TopLeft(48f, 384f, 300f, 56f), bold: true, wrap: false);

        // BUY and SELECT have the same rectangle, so the shop is given both objects to switch
        // between them. If both were active, SELECT, made second, would lie over BUY.
        var buy = MenuWidgets.Primary(card, "BuyItem", "BUY", shop.BuyFun, Place.BottomLeft(28f, 32f, 404f, 80f), 34f);
        shop.BuyBtn = buy.gameObject;
        var select = card.Button("SelectItem", "SELECT", shop.SelectBtn, Place.BottomLeft(28f, 32f, 404f, 80f), MenuTheme.Good, MenuTheme.Text, 34f);
        shop.selectBtn = select.gameObject;

        // The items: each one an element of this page with its turning model and its line of text.
        var display = screen.Element("RobotDisplay", active: false);
        shop.robotsObject = display;
        // Made before the stand and the items, because both register their transforms with it as
        // they are built.
        var fit = display.AddComponent<ShowcaseFit>();
        fit.centre = ShowcasePosition;
        Stand(display, fit);
        // Added in catalogue order, so Robots[i] is the weapon at index i. Tabs pairs its buttons
        // with the items by that rule.
        for (int i = 0; i < ShopCatalogue.Count; i++)
            shop.Robots.Add(Item(display, i, fit));

        Tabs(screen, shop, click);
        PurchaseDialogs(screen, shop);
        return shop;
    }

    /// <summary>
    /// Builds one shop item: its data, its blurb, its turning model and the glow behind it. The
    /// index counts from 0 for the catalogue's lists, while names and RobotId count from 1, so
    /// index 7 becomes Item8 with RobotId 8.
    /// </summary>
    static GameObject Item(GameObject display, int index, ShowcaseFit fit)
    {
        var profile = ShopCatalogue.Weapon(index);
        var item = display.Element("Item" + (index + 1));
        var state = item.AddComponent<RobotState>();
        state.RobotId = index + 1;
        state.RobotName = profile.name;
        // The three bar values and the grip come from the same profile that shapes the model
        // further down, so a change to a weapon's profile moves its bars and its looks together.
        // Price and description are separate lists and must be kept in step by index.
        state.Damge = ShopCatalogue.DamageBar(profile);
        state.Power = ShopCatalogue.PowerBar(profile);
        state.Range = ShopCatalogue.RangeBar(profile);
        state.grip = ShopCatalogue.Grip(profile);
        state.Price = ShopCatalogue.Prices[index];
        state.Description = ShopCatalogue.Blurbs[index];
        // Only the pistol is everyone's from the start; the rest is worked out from the keys.
        state.Locked = index != 0;
        // The constant is a one-based item number like RobotId. Compared with the bare index it
        // would put the component on the weapon after the intended one.
        if (index + 1 == UnlockHMG.Item)
            item.AddComponent<UnlockHMG>();

        // Measured from the page, not from the card: 52 is the card's left edge at 24 plus its
        // margin of 28, and 180 is its top at 104 plus 76, just under the name, which ends at 74.
        // Moving the card means moving this too. As a child of the item, the text shows and hides
        // with it.
        item.Text("Blurb", state.Description, MenuTheme.BodySize * 0.85f, MenuTheme.TextDim, TextAlign.TopLeft, Place.TopLeft(52f, 180f, 404f, 80f));

        // A turning model of the weapon, made of the kit's own gun parts.
        var pivot = item.CreateChild("Model");
        pivot.transform.localPosition = ShowcasePosition;
        pivot.transform.localEulerAngles = new Vector3(0f, -140f, 0f);
        pivot.AddComponent<ShopTurntable>();
        fit.Add(pivot.transform);
        // The gun is a child of the pivot so that the two can be placed separately. The pivot
        // keeps the showcase position and turns, while FitModel shifts the gun inside it; without
        // the split, an off-centre gun would swing round the axis instead of turning on the spot.
        var gun = pivot.CreateChild("Gun");
        FpsKitBuilder.BuildGunModel(gun, profile, viewModel: false);
        FitModel(gun);
        Brighten(gun);
        // A soft disc behind the gun lifts its dark metal off the hangar.
        var glow = item.CreateChild("Glow");
        // A flat cylinder, 2.3 across and 0.01 thick, tipped by 90 degrees so that its round face
        // looks along Z. It hangs on the item and not on the pivot, so it stays still while the
        // gun turns.
        glow.transform.localPosition = ShowcasePosition + new Vector3(0f, 0f, -1.4f);
        glow.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        var disc = glow.AddComponent<MeshRenderer>();
        disc.shape = MeshShape.Cylinder;
        disc.meshScale = new Vector3(2.3f, 0.01f, 2.3f);
        disc.castShadow = false;
        disc.material = new Material(Color.Hex("#3A4E66")) { unlit = true, alpha = 0.28f };
        fit.Add(glow.transform);
        return item;
    }

    /// <summary>
    /// The round stand the weapons turn above: a low disc with a lit rim just under the gun, wholly inside the
    /// open view, so whichever weapon is shown stands on it and none of it is cut by the view's frame.
    /// </summary>
    static void Stand(GameObject display, ShowcaseFit fit)
    {
        // The point is the top of the disc, and each part hangs below it. The disc, 0.1 high and
        // centred 0.05 lower, spans 0.82 to 0.92; the rim spans 0.81 to 0.86 and is wider, so it
        // shows as a ring; the foot spans 0.62 to 0.82 and meets the disc's underside.
        var at = new Vector3(ShowcasePosition.X, StandTop, ShowcasePosition.Z);
        fit.Add(ModelPart.Add(display, "Stand", MeshShape.Cylinder, at - new Vector3(0f, 0.05f, 0f), new Vector3(1.5f, 0.1f, 1.5f),
            Color.Hex("#2E3744")).transform);
        var rim = ModelPart.Add(display, "StandRim", MeshShape.Cylinder, at - new Vector3(0f, 0.085f, 0f), new Vector3(1.62f, 0.05f, 1.62f),
            Color.Hex("#F2A93B"));
        rim.GetComponent<MeshRenderer>()!.material.emissive = Color.Hex("#5A3A10");
        fit.Add(rim.transform);
        fit.Add(ModelPart.Add(display, "StandFoot", MeshShape.Cylinder, at - new Vector3(0f, 0.2f, 0f), new Vector3(0.5f, 0.2f, 0.5f),
            Color.Hex("#1E252E")).transform);
    }

    /// <summary>Scales a gun to the showcase length and centres it on its pivot, whatever its shape.</summary>
    static void FitModel(GameObject gun)
    {
        // Measures the gun as a box along Y and Z from the parts' offsets and mesh sizes. Rotation
        // and transform scale of the parts are not taken into account, and X is not measured, so
        // the gun is not centred sideways.
        var parts = new List<MeshRenderer>();
        gun.GetComponentsInChildren(parts, includeInactive: true);
        float minZ = float.MaxValue, maxZ = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var r in parts)
        {
            var local = r.transform.localPosition + r.meshOffset;
            var parent = r.transform.parent;
            // A part may sit directly on the gun or one level deeper, and in the second case its
            // parent's offset is added to bring it into the gun's space. Offsets from any deeper
            // nesting would not be counted.
            if (parent is not null && parent != gun.transform)
                local += parent.localPosition;
            float halfZ = r.meshScale.Z * 0.5f, halfY = r.meshScale.Y * 0.5f;
            minZ = MathF.Min(minZ, local.Z - halfZ);
            maxZ = MathF.Max(maxZ, local.Z + halfZ);
            minY = MathF.Min(minY, local.Y - halfY);
            maxY = MathF.Max(maxY, local.Y + halfY);
        }
        // Without parts, or with no extent along Z, the gun keeps its size and place; this also
        // keeps a zero length out of the division below.
        if (parts.Count == 0 || maxZ <= minZ)
            return;
        // Short guns would grow as tall as they are long; keep the pistol pistol-sized.
        float scale = MathF.Min(ShowcaseLength / (maxZ - minZ), 5f);
        gun.transform.localScale = new Vector3(scale);
        // The offset is multiplied by the scale because a position is not affected by the object's
        // own scale. A gun from Z -0.2 to 0.65 is 0.85 long and gets scale 2; its middle at 0.225
        // is moved by -0.45 to land on the pivot. A pistol 0.2 long would ask for 8.5, gets 5 and
        // is shown 1.0 long.
        gun.transform.localPosition = new Vector3(0f, -(minY + maxY) * 0.5f * scale, -(minZ + maxZ) * 0.5f * scale);
    }

    /// <summary>The hangar's light is dim for a showcase; the gun's own colours glow a little so its shape reads.</summary>
    static void Brighten(GameObject gun)
    {
        var parts = new List<MeshRenderer>();
        gun.GetComponentsInChildren(parts, includeInactive: true);
        foreach (var r in parts)
        {
            // Works on a clone, so other objects that use the same material keep their look. The
            // glow is 45 percent of each colour channel: a red of 0.4 gives 0.18.
            var m = r.material.Clone();
            m.emissive = new Color(m.color.r * 0.45f, m.color.g * 0.45f, m.color.b * 0.45f);
            r.material = m;
            r.castShadow = false;
        }
    }

    /// <summary>
    /// Adds a label, a track and a bar over it, and returns the bar, which starts empty for the
    /// caller's component to fill. Rows are 58 apart, so with a top of 196 row 2 has its label at
    /// 312 and its bar at 346 to 360, clear of the price tag at 384.
    /// </summary>
    static Image StatRow(GameObject card, string label, int row, float top, float width = 404f)
    {
        float y = top + row * 58f;
        card.Text(label + "Label", label, MenuTheme.BodySize, MenuTheme.Text, TextAlign.Left, Place.TopLeft(28f, y, 200f, 30f), bold: true);
        card.Image(label + "Track", color: MenuTheme.Tile, rect: Place.TopLeft(28f, y + 34f, width, 14f), cornerRadius: 7f);
        return card.Image(label + "Bar", color: MenuTheme.Accent, rect: Place.TopLeft(28f, y + 34f, width, 14f), fill: FillMethod.Horizontal, fillAmount: 0f,
            cornerRadius: 7f);
    }

    static void Tabs(GameObject screen, RobotSelection shop, AudioSource? click)
    {
        // Under the view, which sits by the centre.
        var strip = screen.Element("Tabs", Place.Center(748f, 104f, x: 242f, y: 288f));
        var on = ShopPictures.TabFrame(true);
        var off = ShopPictures.TabFrame(false);
        // One list shared by all the tabs. Each tab receives it while it is still being filled,
        // which works because they hold the same list and it is complete before anyone can click.
        var images = new List<Image?>();
        // Tabs keep a small gap between them however many items there are.
        float size = MathF.Min(76f, (748f - (ShopCatalogue.Count - 1) * 6f) / ShopCatalogue.Count);
        // Spreads what is left of the 748 width between the tabs, so the last one ends at the
        // strip's right edge. Eight items would be 76 wide with gaps of 20; ten would shrink to
        // 69.4 with gaps of 6. It divides by the count less one, so the shop needs at least two
        // items.
        float gap = (748f - ShopCatalogue.Count * size) / (ShopCatalogue.Count - 1);
        for (int i = 0; i < ShopCatalogue.Count; i++)
        {
            var profile = ShopCatalogue.Weapon(i);
            var b = strip.Button("Tab" + (i + 1), "", null, Place.TopLeft(i * (size + gap), 14f, size, size), Color.White, picture: off);
            b.Image("Icon", ShopPictures.Gun(profile.shape, 120, 60, Color.Hex("#C8D0DA"), Color.Hex("#B8843A")), rect: Place.Stretch(3f, 10f, 3f, 20f),
                preserveAspect: true);
            b.Text("Number", (i + 1).ToString(CultureInfo.InvariantCulture), MenuTheme.SmallSize, MenuTheme.TextDim, rect: Place.BottomStrip(22f, 2f),
                bold: true);
            var tab = b.gameObject.AddComponent<weaponEnableSc>();
            // Ties the tab to the state of the item at the same index, so the items have to be in
            // shop.Robots already.
            tab.SameWeapon = shop.Robots[i].OrNull()?.GetComponent<RobotState>();
            tab.selectWeapon = on;
            tab.UnSelectWeapon = off;
            tab.clickSound = click;
            tab.allWeaponImages = images;
            b.onClick.AddListener(tab.click);
            images.Add(b.GetComponent<Image>());
        }
    }

    /// <summary>
    /// Makes the two dialogs of a purchase, the question and the refusal, and gives them to the
    /// shop, whose own methods are the buttons' actions. Nothing here checks or takes coins.
    /// </summary>
    static void PurchaseDialogs(GameObject screen, RobotSelection shop)
    {
        var buy = MenuWidgets.Dialog(screen, "BuyPanel", "Buy this weapon?", 560f, 300f, out var card);
        var question = card.Text("Body", "The price is taken from your coins. The weapon is yours for good.", MenuTheme.BodySize, MenuTheme.Text,
            rect: Place.Stretch(40f, 84f, 40f, 120f));
        buy.AddComponent<BuyPrompt>().question = question;
        var yes = MenuWidgets.Primary(card, "BuyYes", "Buy", shop.BuyYes, Place.BottomLeft(40f, 32f, 220f, 68f));
        var no = MenuWidgets.Secondary(card, "BuyNo", "Not now", shop.buyNo, Place.BottomRight(40f, 32f, 220f, 68f));
        MenuWidgets.Keys(buy, cancel: no, confirm: yes);
        shop.buyPanel = buy;

        var poor = MenuWidgets.Dialog(screen, "InsufficientPanel", "Not enough coins", 560f, 300f, out var card2);
        card2.Text("Body", "Win missions or claim your daily reward, then come back.", MenuTheme.BodySize, MenuTheme.TextDim,
            rect: Place.Stretch(40f, 84f, 40f, 120f));
        var ok = MenuWidgets.Primary(card2, "InsufficientOk", "OK", shop.InsufficientOk, Place.Bottom(32f, 220f, 68f));
        // With a single button, the cancel key and the confirm key both lead to OK, so either one
        // closes the dialog by the same path as a click.
        MenuWidgets.Keys(poor, cancel: ok, confirm: ok);
        shop.InsufficientPanel = poor;
    }

    // ---------------------------------------------------------------- the mode screen

    static GameObject ModeScreen(MainMenuContext context, GameObject levelRoot, GameObject envPanel, GameObject levelPanel)
    {
        // Fills the empty mode panel with three cards, numbered 1 to 3 as SetMode expects them.
        // The arrays of texts below are read at k - 1, while the hover list is read at the mode
        // number itself.
        var menu = context.mainPanel;
        var panel = context.modeSelectionPanel;
        var screen = panel.Element("ModeScreen");
        var modes = screen.AddComponent<ModeSelection>();
        modes.nextScreen = levelRoot;
        // Reaching this screen retires the main page's marker on the play button.
        screen.AddComponent<PlusPrefs>().modeOne = true;

        Header(screen, "CHOOSE A MISSION TYPE", () =>
        {
            menu.ClickButton();
            // Only this panel is hidden. When the player came through the armoury, its panel is
            // still active and appears again by itself; otherwise the main page has to be switched
            // on.
            panel.SetActive(false);
            // Opened straight from the main page (back from the last level): go back there.
            if (context.weaponPanel.activeSelf == false)
                context.mainPage.SetActive(true);
        }, "ModesBack");
        screen.Text("Hint", "Pick how you fight. Locked modes say what opens them.", MenuTheme.BodySize, MenuTheme.TextDim, rect: Place.Top(104f, 1100f, 36f));

        string[] names = ["Solo Missions", "Zombie Missions", "Machine-Gun Missions"];
        string[] lines =
        [
            "Twenty missions over five maps. Clear a level to open the next.",
            "The dead walk on every map. Twenty levels of their own.",
            "Hold the line with a spinning-barrel machine gun.",
        ];
        string[] locks = ["", "Clear 16 solo levels to open", "Buy the Machine Gun (item 8) in the armoury"];
        // The null at index 0 is a filler, so that each mode's frame sits at its own number, 1 to
        // 3. Removing it would shift the frames by one.
        var hovers = new List<GameObject?> { null };
        var lockImages = new GameObject?[2];
        for (int k = 1; k <= 3; k++)
        {
            // A copy for the click handler. The loop variable is shared by all passes, so handlers
            // that captured k would all send 4 once the loop had ended.
            int mode = k;
            var b = screen.Button("Mode" + k, "", () =>
            {
                // The mode is set before any page appears. The map page is then switched on and
                // the level page off, because the level screen may have been left on its level
                // page, and only after that is the root shown.
                modes.SetMode(mode);
                envPanel.SetActive(true);
                levelPanel.SetActive(false);
                levelRoot.SetActive(true);
            }, Place.Top(160f, 380f, 500f, (k - 2) * 404f), MenuTheme.Card);
            b.Image("Picture", ShopPictures.Mode(k), rect: Place.Top(16f, 348f, 206f));
            b.Text("Name", names[k - 1], MenuTheme.HeadingSize, MenuTheme.Text, rect: Place.Top(238f, 348f, 44f), bold: true);
            b.Text("Line", lines[k - 1], MenuTheme.BodySize * 0.9f, MenuTheme.TextDim, TextAlign.Top, Place.Top(290f, 330f, 90f));
            b.Text("Go", "PLAY  >", MenuTheme.ButtonSize, MenuTheme.Accent, rect: Place.Bottom(24f, 300f, 40f), bold: true);
            var hover = b.Image("Hover", ShopPictures.SelectedFrame(380, 500, 6), rect: Place.Stretch(0f));
            hover.gameObject.SetActive(false);
            hovers.Add(hover.gameObject);
            if (k >= 2)
            {
                // Locked: the picture dims under a lock; what opens the mode covers its description.
                var locked = b.Element("LockedImg");
                var shade = locked.Image("Shade", color: Color.Hex("#0B0F15").WithAlpha(0.8f), rect: Place.Top(16f, 348f, 206f), cornerRadius: 12f);
                shade.gameObject.Image("Lock", MenuPictures.Lock, rect: Place.Center(104f, 104f, y: -14f));
                shade.gameObject.Text("Locked", "LOCKED", MenuTheme.BodySize, MenuTheme.Accent, rect: Place.Bottom(12f, 300f, 32f), bold: true);
                // Reaches from 286 to 490 on the 500-high card, so it hides both the description,
                // which starts at 290, and the PLAY line, leaving the mode's name readable.
                var footer = locked.Image("Footer", color: MenuTheme.Card, rect: Place.Bottom(10f, 360f, 204f), cornerRadius: MenuTheme.Radius);
                var needs = footer.gameObject.Image("NeedsBox", color: MenuTheme.Tile, rect: Place.Center(320f, 100f), cornerRadius: 12f);
                needs.gameObject.Text("Needs", locks[k - 1], MenuTheme.BodySize, MenuTheme.Text, rect: Place.Stretch(14f, 6f, 14f, 6f), bold: true);
                // Entry 0 is the machine-gun mode's overlay, entry 1 the zombie mode's.
                lockImages[k == 3 ? 0 : 1] = locked;
            }
            // Both start closed; the screen opens them when it is shown and the player has earned them.
            if (k >= 2)
                b.interactable = false;
            if (k == 2)
                modes.ZombieMode = b;
            if (k == 3)
                modes.MachineMode = b;
        }
        modes.Hovers.AddRange(hovers);
        modes.LockImage.AddRange(lockImages);
        // The whole panel is returned, not the screen element inside it, since the panel is what
        // was handed over hidden and what the back button hides.
        return panel;
    }

    // ---------------------------------------------------------------- the map and level screen

    sealed record LevelScreenParts(LevelSelection selection, GameObject envPanel, GameObject levelPanel, Button gunButton);

    /// <summary>
    /// Builds the map page and the level page under one root with one LevelSelection, and stores
    /// both pages on the controller as well. The root starts hidden, and within it the map page is
    /// on and the level page off.
    /// </summary>
    static LevelScreenParts LevelScreen(MainMenuContext context, GameObject root, GameObject? notice)
    {
        var menu = context.mainPanel;
        var levels = root.AddComponent<LevelSelection>();
        var clickSource = root.AddComponent<AudioSource>();
        clickSource.clip = context.Clip(SoundBank.ButtonClick);
        levels.sceneMissingNotice = notice;
        // Titles and pictures are added in step, so one level index finds both. The level tiles
        // further down are counted from the same list.
        for (int m = 0; m < MissionTitles.Count; m++)
        {
            levels.levelTitle.Add(MissionTitles[m]);
            levels.levelRender.Add(ShopPictures.Mission(m));
        }

        // The map page.
        var maps = root.Element("MapPage");
        menu.envPanel = maps;
        Header(maps, "CHOOSE A MAP", () =>
        {
            menu.ClickButton();
            root.SetActive(false);
        }, "MapsBack");
        maps.Text("Hint", "Solo missions open a new map every four levels. Zombie and Machine-Gun missions fight on any map.", MenuTheme.BodySize,
            MenuTheme.TextDim, rect: Place.Top(104f, 1200f, 36f));
        for (int i = 0; i < MapTitles.Count; i++)
        {
            int map = i;
            // The same map is known by a scene name to the level selection and by an index to the
            // controller. Both are declared inside the loop, so each button's handler keeps its
            // own pair.
            string scene = MainMenu.Environments[i];
            var b = maps.Button("Map" + (i + 1), "", () =>
            {
                levels.SelectMap(scene);
                menu.SelectMap(map);
            }, Place.Top(172f, 232f, 420f, (i - 2) * 244f), MenuTheme.Card);
            b.Image("Picture", ShopPictures.Map(i), rect: Place.Top(14f, 204f, 226f));
            b.Text("Name", MapTitles[i], 22f, MenuTheme.Text, rect: Place.Top(246f, 216f, 56f), bold: true);
            // Four levels to a map: the third card, i = 2, reads "Levels 9-12", and its lock text
            // below asks for solo level 8, the last level of the map before it.
            b.Text("Levels", "Levels " + (i * 4 + 1).ToString(CultureInfo.InvariantCulture) + "-" + (i * 4 + 4).ToString(CultureInfo.InvariantCulture),
                MenuTheme.BodySize, MenuTheme.TextDim, rect: Place.Top(304f, 216f, 32f));
            b.Text("Go", "GO  >", MenuTheme.ButtonSize, MenuTheme.Accent, rect: Place.Bottom(22f, 200f, 40f), bold: true);
            var hover = b.Image("Hover", ShopPictures.SelectedFrame(232, 420, 6), rect: Place.Stretch(0f));
            hover.gameObject.SetActive(false);
            // Hover and MapButton each get one entry per pass, so a map's frame and its button
            // share the map index.
            levels.Hover.Add(hover.gameObject);
            // Locked: the picture dims under a lock, and what opens the map takes the place of "GO".
            var locked = b.Element("LockedImg");
            var shade = locked.Image("Shade", color: Color.Hex("#0B0F15").WithAlpha(0.78f), rect: Place.Top(14f, 204f, 226f), cornerRadius: 12f);
            shade.gameObject.Image("Lock", MenuPictures.Lock, rect: Place.Center(96f, 96f, y: -16f));
            shade.gameObject.Text("Locked", "LOCKED", MenuTheme.BodySize, MenuTheme.Accent, rect: Place.Bottom(18f, 200f, 32f), bold: true);
            var footer = locked.Image("Footer", color: MenuTheme.Card, rect: Place.Bottom(8f, 224f, 80f), cornerRadius: MenuTheme.Radius);
            string needs = i == 0 ? "" : "Win solo level " + (i * 4).ToString(CultureInfo.InvariantCulture) + " to open";
            footer.gameObject.Text("Needs", needs, MenuTheme.SmallSize, MenuTheme.Text, rect: Place.Stretch(10f, 4f, 10f, 4f), bold: true);
            levels.MapButton.Add(b.gameObject);
        }

        // The level page.
        var page = root.Element("LevelPage", active: false);
        menu.levelPanel = page;
        var header = Header(page, "CHOOSE A MISSION", () =>
        {
            // Steps back one page inside the same root, unlike the map page's back button, which
            // hides the root itself.
            menu.ClickButton();
            page.SetActive(false);
            maps.SetActive(true);
        }, "LevelsBack");
        var heading = page.AddComponent<MissionPageTitle>();
        // Looks the text up by the child name "Title" that Header gives it. If that name changed,
        // the lookup would find nothing and the heading would have no text to write to.
        heading.title = header.transform.Find("Title").OrNull()?.GetComponent<Text>();
        // Entries 1 to 3 stand at the mode numbers that the mode buttons pass to SetMode; entry 0
        // matches none of those buttons. Keep the order when adding a mode.
        heading.modeNames.AddRange(["MISSIONS", "SOLO", "ZOMBIE", "MACHINE GUN"]);
        heading.mapTitles.AddRange(MapTitles);
        // Made with no action; Build adds the listener once the gun page exists, which is why the
        // button is part of the returned record.
        var gun = MenuWidgets.Secondary(header, "GunRack", "Quick Play", null, Place.TopRight(24f, 14f, 220f, 56f), 24f);
        var grid = page.Grid("Levels", 5, new Vector2(232f, 134f), new Vector2(12f, 12f), Place.Stretch(20f, 100f, 20f, 16f));
        var selected = ShopPictures.SelectedFrame(232, 134, 5);
        for (int j = 0; j < MissionTitles.Count; j++)
        {
            int levelNo = j + 1;
            // The stored ids count from 0, while the tile's name, its caption and the call to
            // SelectLevel count from 1: the first tile stores 0 and selects level 1.
            levels.missionID.Add(j);
            var b = grid.Button("Level" + levelNo, "", () => levels.SelectLevel(levelNo), color: MenuTheme.Card);
            // The children's places are fixed: 0 caption, 2 picture, 4 title.
            b.Text("Caption", "LEVEL " + levelNo.ToString(CultureInfo.InvariantCulture), 20f, MenuTheme.Text, TextAlign.Left, Place.TopLeft(126f, 14f, 102f, 30f),
                bold: true, wrap: false);
            b.Image("PictureBack", color: MenuTheme.Line, rect: Place.TopLeft(8f, 19f, 112f, 96f), cornerRadius: 10f);
            b.Image("Picture", ShopPictures.Mission(j), rect: Place.TopLeft(10f, 21f, 108f, 92f));
            b.Image("Rule", color: MenuTheme.Accent, rect: Place.TopLeft(126f, 48f, 80f, 3f));
            b.Text("Title", MissionTitles[j], MenuTheme.SmallSize, MenuTheme.TextDim, TextAlign.TopLeft, Place.TopLeft(126f, 58f, 100f, 64f));
            var locked = b.Panel("LockedImg", Place.Stretch(0f), Color.Hex("#0B0F15").WithAlpha(0.92f), cornerRadius: UiStyle.CornerRadius);
            // The overlay covers the whole tile, so it is taken out of pointer hits and leaves
            // them to the button beneath.
            locked.GetComponent<Image>()!.raycastTarget = false;
            // The padlock sits on the picture and the caption where the open tile has its own, so
            // neither covers the dimmed mission title.
            locked.Image("Lock", MenuPictures.Lock, rect: Place.TopLeft(36f, 39f, 56f, 56f));
            locked.Text("Level", "LEVEL " + levelNo.ToString(CultureInfo.InvariantCulture), 20f, MenuTheme.TextDim, TextAlign.Left,
                Place.TopLeft(126f, 14f, 102f, 30f), bold: true, wrap: false);
            locked.SetActive(false);
            var mark = b.Image("selected", selected, rect: Place.Stretch(0f));
            mark.gameObject.SetActive(false);
            // Added in level order, so the tile at index j belongs to missionID[j] and to the
            // title and picture at j.
            levels.levelBtns.Add(b.gameObject);
        }
        return new LevelScreenParts(levels, maps, page, gun);
    }

    /// <summary>
    /// Returns the page and its bar together, because the level selection needs both: one to show
    /// and one to fill. The bar has the same rectangle as the track and is made after it, so it
    /// covers the track as it fills.
    /// </summary>
    static (GameObject dialog, Image bar) LevelLoadingScreen(GameObject parent)
    {
        var screen = parent.Panel("LevelLoading", color: MenuTheme.Page, active: false);
        screen.Image("Emblem", MenuPictures.Emblem, rect: Place.Center(180f, 180f, y: -120f), preserveAspect: true);
        screen.Text("LoadingTitle", "DEPLOYING", MenuTheme.HeadingSize, MenuTheme.Text, rect: Place.Center(600f, 50f, y: 20f), bold: true);
        screen.Image("Track", color: MenuTheme.Tile, rect: Place.Center(640f, 18f, y: 74f), cornerRadius: 9f);
        var bar = screen.Image("Bar", color: MenuTheme.Accent, rect: Place.Center(640f, 18f, y: 74f), fill: FillMethod.Horizontal, fillAmount: 0f,
            cornerRadius: 9f);
        var tip = screen.Text("Tip", "", MenuTheme.BodySize, MenuTheme.TextDim, rect: Place.Center(900f, 60f, y: 140f));
        var tips = screen.AddComponent<LoadingInsTexts>();
        // The tips are copied into the component, and the text itself starts empty, so what the
        // player reads is left to that component.
        tips.ins.AddRange(LoadingTips);
        tips.loadingText = tip;
        return (screen, bar);
    }

    // ---------------------------------------------------------------- the gun rack

    static void GunScreen(MainMenuContext context, GameObject root, GameObject? notice)
    {
        // The page is built in layers: the two cards with their buttons and bars, then one hidden
        // element per gun over them, and the loading page last so that it covers everything else.
        var menu = context.mainPanel;
        var guns = root.AddComponent<GunSelection>();
        var clickSource = root.AddComponent<AudioSource>();
        clickSource.clip = context.Clip(SoundBank.ButtonClick);
        guns.myAudio = clickSource;
        guns.sceneMissingNotice = notice;

        Header(root, "QUICK PLAY", () =>
        {
            menu.ClickButton();
            root.SetActive(false);
        }, "GunsBack");
        root.Text("Hint", "Pick your favourite gun, then jump into the chosen map at your highest open level.", MenuTheme.BodySize, MenuTheme.TextDim,
            rect: Place.Top(104f, 1200f, 36f));

        var show = root.Panel("Showcase", Place.TopLeft(24f, 156f, 700f, 540f), MenuTheme.Card, cornerRadius: MenuTheme.Radius);
        show.Image("Rim", color: MenuTheme.Accent, rect: Place.TopStrip(6f), cornerRadius: 3f);
        var side = root.Panel("GunCard", Place.TopRight(24f, 156f, 508f, 540f), MenuTheme.Card, cornerRadius: MenuTheme.Radius);
        side.Text("Pick", "Guns", MenuTheme.BodySize, MenuTheme.TextDim, TextAlign.Left, Place.TopLeft(28f, 18f, 300f, 30f), bold: true);
        for (int g = 0; g < GunNames.Count; g++)
        {
            // A copy per pass, so each button selects its own gun and not the value the loop ends
            // on.
            int id = g;
            MenuWidgets.Secondary(side, "Gun" + (g + 1), GunNames[g], () =>
            {
                guns.PlayClickSound();
                guns.SelectGun(id);
            }, Place.TopLeft(28f, 54f + g * 54f, 452f, 46f), 22f);
        }
        // The last button ends at 54 + 4 * 54 + 46 = 316, so the bars can start at 340. A sixth
        // gun would end at 370 and run into them.
        guns.damage = StatRow(side, "Damage", 0, 340f, 452f);
        guns.accuracy = StatRow(side, "Accuracy", 1, 340f, 452f);
        guns.bulleteRate = StatRow(side, "Fire rate", 2, 340f, 452f);
        show.Image("Backdrop", new Picture("GunBackdrop", 64, 64).Gradient(Color.Hex("#26313F"), Color.Hex("#1A222D")), rect: Place.TopLeft(28f, 120f, 644f, 300f),
            cornerRadius: 12f);
        MenuWidgets.Primary(show, "GunPlay", "PLAY", guns.NextScene, Place.BottomRight(28f, 28f, 280f, 72f), 34f);

        // Each gun on show: its picture and name in the showcase, and a mark on its button.
        var mark = ShopPictures.SelectedFrame(452, 46, 4);
        // These elements belong to the root, not to the cards, so that one switch shows or hides a
        // gun's picture, texts and button mark together. They are added in id order and start
        // hidden.
        for (int g = 0; g < GunNames.Count; g++)
        {
            var gun = root.Element("GunModel" + (g + 1), active: false);
            var picture = ShopPictures.Gun(GunRackShapes[g], 600, 300, g == 1 ? Color.Hex("#4E5E46") : g == 4 ? Color.Hex("#545A4E") : Color.Hex("#5C584E"),
                Color.Hex("#8A7250"));
            // Placed in page coordinates over the backdrop. That one lies at 28, 120 in a card at
            // 24, 156, which makes 52, 276; the picture is set in from there by 20 and 10 and
            // leaves the same border on the far sides.
            gun.Image("Picture", picture, rect: Place.TopLeft(72f, 286f, 604f, 280f), preserveAspect: true);
            gun.Text("Name", GunNames[g], MenuTheme.TitleSize, MenuTheme.Text, TextAlign.Left, Place.TopLeft(56f, 178f, 640f, 56f), bold: true);
            gun.Text("Line", GunLines[g], MenuTheme.BodySize, MenuTheme.TextDim, TextAlign.Left, Place.TopLeft(56f, 232f, 640f, 34f));
            // Adds the card's offset to the button's so that the frame falls exactly on the
            // button. The button's right margin is also 28, since 508 - 28 - 452 = 28; for g = 2
            // the frame is 52 from the right and 318 from the top.
            gun.Image("Mark", mark, rect: Place.TopRight(24f + 28f, 156f + 54f + g * 54f, 452f, 46f));
            guns.guns.Add(gun);
        }

        var dialog = root.Panel("GunLoading", color: MenuTheme.Page, active: false);
        dialog.Image("Emblem", MenuPictures.Emblem, rect: Place.Center(180f, 180f, y: -60f), preserveAspect: true);
        dialog.Text("LoadingTitle", "DEPLOYING", MenuTheme.HeadingSize, MenuTheme.Text, rect: Place.Center(600f, 50f, y: 80f), bold: true);
        guns.LoadingDailog = dialog;
    }

    // ---------------------------------------------------------------- pieces

    /// <summary>A page header: the bar, its back button and its title. Returns the bar.</summary>
    static GameObject Header(GameObject page, string title, Action onBack, string backName)
    {
        // The title's margins, 130 on the left and 300 on the right, leave room for the back
        // button and for a widget such as the coin badge or Quick Play. Callers use the returned
        // bar to add such a widget or to find the title.
        var bar = page.Panel("Header", Place.TopStrip(HeaderHeight), Color.Hex("#151C25"));
        bar.Image("Rim", color: MenuTheme.Accent, rect: Place.BottomStrip(3f));
        bar.Text("Title", title, MenuTheme.TitleSize * 0.8f, MenuTheme.Text, TextAlign.Left, Place.Stretch(130f, 0f, 300f, 0f), bold: true);
        MenuWidgets.Back(bar, onBack, backName);
        return bar;
    }

    /// <summary>
    /// Draws four thin images along the edges. The top and bottom strips follow the box's width,
    /// but the side lines need its height passed in as h.
    /// </summary>
    static void Frame(GameObject box, float h, Color color, float width)
    {
        box.Image("FrameTop", color: color, rect: Place.TopStrip(width));
        box.Image("FrameBottom", color: color, rect: Place.BottomStrip(width));
        box.Image("FrameLeft", color: color, rect: Place.TopLeft(0f, 0f, width, h));
        box.Image("FrameRight", color: color, rect: Place.TopRight(0f, 0f, width, h));
    }
}
