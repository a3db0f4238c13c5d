namespace Ironstrike.Engine.Sdk.Ads;

/// <summary>
/// The network behind the advertisement objects. Calls come from the main thread; a server answers
/// through <see cref="AdObject.Deliver"/>, from whichever thread it likes (the house network: its worker).
/// </summary>
public interface IAdServer
{
    /// <summary>Starts the network; <paramref name="onComplete"/> runs on the server's thread when it is ready.</summary>
    void Initialize(Action<InitializationStatus>? onComplete);

    void Load(AdObject ad, AdRequest request);

    /// <summary>Puts a loaded full-screen ad on screen (interstitial, rewarded, app-open).</summary>
    void Show(AdObject ad);

    void SetBannerVisible(BannerView banner, bool visible);

    void Destroy(AdObject ad);
}
