namespace Ironstrike.Game.Analytics;

/// <summary>
/// The publisher's services as the splash and level screens call them. No publisher is behind it
/// in this game: every operation returns at once and does nothing, so no event or advertisement
/// goes out through here (the game's own events go through <see cref="ProgressionEvents"/>).
/// </summary>
public sealed class PublisherServices
{
    static PublisherServices? instance;

    PublisherServices()
    {
    }

    /// <summary>The one facade, made on first use.</summary>
    public static PublisherServices Instance => instance ??= new PublisherServices();

    public void GameAnalyticeEventStart(string eventName)
    {
    }

    public void GameAnalyticeEventEnd(string eventName)
    {
    }

    public void showBanner(int indexNo)
    {
    }

    public void showInterstitial(int indexNo)
    {
    }

    public void HideBanner()
    {
    }

    /// <summary>The publisher's more-games page.</summary>
    public void MoreGames()
    {
    }

    /// <summary>The game's rating page.</summary>
    public void RateUs()
    {
    }
}
