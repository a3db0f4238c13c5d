using Ironstrike.Engine.Sdk.Ads;

namespace Ironstrike.Game.Tests.Ads;

/// <summary>
/// An ad server a test drives by hand: it answers nothing by itself. The test fills or fails each
/// load it picks, and opens, pays and closes each show, so every order of events can be staged.
/// Answers are raised on the calling thread (the test's), so they still go through the game's
/// hand-over to the main thread.
/// </summary>
internal sealed class ScriptedAdServer : IAdServer
{
    public readonly List<AdObject> Loads = new();
    public readonly List<AdObject> Shows = new();
    public readonly List<AdObject> Destroyed = new();
    public int Initialized;

    public void Initialize(Action<InitializationStatus>? onComplete)
    {
        Initialized++;
        onComplete?.Invoke(new InitializationStatus(true));
    }

    public void Load(AdObject ad, AdRequest request) => Loads.Add(ad);

    public void Show(AdObject ad) => Shows.Add(ad);

    public void SetBannerVisible(BannerView banner, bool visible)
    {
    }

    public void Destroy(AdObject ad) => Destroyed.Add(ad);

    public List<T> LoadsOf<T>() where T : AdObject => Loads.OfType<T>().ToList();

    public T Last<T>() where T : AdObject => Loads.OfType<T>().Last();

    public static void Fill(AdObject ad) => ad.Deliver(new AdEvent(AdEventKind.Loaded, Creative: new HouseCreative()));

    public static void Fail(AdObject ad, string message = "No fill.") =>
        ad.Deliver(new AdEvent(AdEventKind.FailedToLoad, new AdError(AdError.NoFill, message)));

    public static void Open(AdObject ad) => ad.Deliver(new AdEvent(AdEventKind.Opening));

    public static void Earn(AdObject ad, string type = "Reward", double amount = 1d) =>
        ad.Deliver(new AdEvent(AdEventKind.EarnedReward, Reward: new Reward(type, amount)));

    public static void Close(AdObject ad) => ad.Deliver(new AdEvent(AdEventKind.Closed));
}
