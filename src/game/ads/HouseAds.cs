using Ironstrike.Engine;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.Sdk.Ads;
using Ironstrike.Game.Content;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Ads;

/// <summary>
/// The game's own ad network: the house network with the game's creatives (its modes, maps, guns and
/// the daily reward), stopping the game while a full-screen ad is up. Everything in the game that
/// needs the network reaches it through <see cref="Of"/>; a test may install another server first.
/// </summary>
public static class HouseAds
{
    /// <summary>The running game's ad server; made with default settings the first time when the host installed none.</summary>
    public static IAdServer Of(Runtime runtime) => runtime.GetService<IAdServer>() ?? Install(runtime, new AdNetworkSettings());

    public static HouseAdNetwork Install(Runtime runtime, AdNetworkSettings settings)
    {
        var network = HouseAdNetwork.Install(runtime, settings);
        network.Creatives.AddRange(Catalogue());
        // The game stands still while a full-screen ad covers it; its own screens keep their reasons.
        network.FullScreenChanged += on =>
        {
            var pause = GamePause.Of(runtime);
            if (on)
                pause.Take(PauseReason.Advertisement);
            else
                pause.Release(PauseReason.Advertisement);
        };
        return network;
    }

    /// <summary>
    /// The advertising manager's object as the first scene makes it: the manager, the app-open
    /// controller's listener beside it, the settings of ads.json applied. It survives every scene change.
    /// </summary>
    public static AdsManager CreateManager(Scene scene)
    {
        var ads = scene.Create("AdsManager");
        var manager = ads.AddComponent<AdsManager>();
        ads.AddComponent<AppOpenAd1>();
        ApplySettings(scene.runtime, manager);
        return manager;
    }

    /// <summary>The unit identifiers and test mode that ads.json gives the manager, over its defaults.</summary>
    public static void ApplySettings(Runtime runtime, AdsManager manager)
    {
        if (runtime.GetService<HouseAdNetwork>() is not { } network)
            return;
        var s = network.Settings;
        manager.TestMode |= s.TestMode;
        foreach (var (name, unit) in s.Units)
        {
            switch (name)
            {
                case nameof(AdsManager.AppId):
                    manager.AppId = unit;
                    break;
                case nameof(AdsManager.InterstitialId):
                    manager.InterstitialId = unit;
                    break;
                case nameof(AdsManager.InterstitialId2):
                    manager.InterstitialId2 = unit;
                    break;
                case nameof(AdsManager.bannerId):
                    manager.bannerId = unit;
                    break;
                case nameof(AdsManager.RewardedAdId):
                    manager.RewardedAdId = unit;
                    break;
                default:
                    runtime.Log.Warning($"ads: ads.json names no unit setting '{name}'; ignored");
                    break;
            }
        }
    }

    /// <summary>What the game advertises about itself.</summary>
    public static IReadOnlyList<HouseCreative> Catalogue() =>
    [
        new HouseCreative
        {
            Id = "zombies", Headline = "The dead are walking", CallToAction = "PLAY ZOMBIES", Advertiser = "Ironstrike · Zombie missions",
            Body = "Twenty zombie missions on five maps. Every kill pays coins.", Accent = Color.Hex("#7BD65A"),
            MakeArt = static () => ShopPictures.Mode(2), MakeIcon = static () => ShopPictures.Mode(2),
        },
        new HouseCreative
        {
            Id = "machine-gun", Headline = "Hold the line with the heavy gun", CallToAction = "TRY IT NOW", Advertiser = "Ironstrike · Machine gun",
            Body = "Mow down every wave before it reaches you.", Accent = Color.Hex("#FFB23A"),
            MakeArt = static () => ShopPictures.Mode(3), MakeIcon = static () => MenuPictures.HeavyGun,
        },
        new HouseCreative
        {
            Id = "missions", Headline = "Twenty missions. Five maps.", CallToAction = "START MISSION", Advertiser = "Ironstrike · Solo missions",
            Body = "From downtown to the desert: clear each map to open the next.", Accent = Color.Hex("#4E8FD8"),
            MakeArt = static () => ShopPictures.Mode(1), MakeIcon = static () => ShopPictures.Mode(1),
        },
        new HouseCreative
        {
            Id = "villa", Headline = "Storm the villa", CallToAction = "PLAY NOW", Advertiser = "Ironstrike · New map",
            Body = "The bodyguards hold the villa. Take it back, room by room.", Accent = Color.Hex("#E8793A"),
            MakeArt = static () => ShopPictures.Map(2), MakeIcon = static () => ShopPictures.Map(2),
        },
        new HouseCreative
        {
            Id = "desert", Headline = "The desert is waiting", CallToAction = "PLAY NOW", Advertiser = "Ironstrike · The last map",
            Body = "Reach the fifth map and face everything at once.", Accent = Color.Hex("#E0B25A"),
            MakeArt = static () => ShopPictures.Map(4), MakeIcon = static () => ShopPictures.Map(4),
        },
        new HouseCreative
        {
            Id = "daily", Headline = "Your daily reward is waiting", CallToAction = "CLAIM NOW", Advertiser = "Ironstrike · Daily reward",
            Body = "Come back every day: coins, guns and a trophy on day 30.", Accent = Color.Hex("#F2C94C"),
            MakeArt = static () => MenuPictures.Gift, MakeIcon = static () => MenuPictures.Gift,
        },
        new HouseCreative
        {
            Id = "armoury", Headline = "New guns in the armoury", CallToAction = "VISIT SHOP", Advertiser = "Ironstrike · Weapon shop",
            Body = "Spend your coins on rifles, shotguns and the heavy machine gun.", Accent = Color.Hex("#D64545"),
            MakeArt = static () => MenuPictures.Crate, MakeIcon = static () => MenuPictures.HeavyGun,
        },
        new HouseCreative
        {
            Id = "survival", Headline = "How long can you last?", CallToAction = "SURVIVE", Advertiser = "Ironstrike · Zombie survival",
            Body = "Endless waves, one life, and your best run on the board.", Accent = Color.Hex("#9B6BE0"),
            MakeArt = static () => MenuPictures.Trophy, MakeIcon = static () => MenuPictures.Trophy,
        },
    ];
}
