/*
 * Wraps one app-open advertisement from request to dismissal. Load builds the object privately and
 * starts the request, so the caller first receives it through the completion callback. Server
 * answers reach Raise as AdEvent values: the two load results go to the completion, the later
 * kinds to the public events. Subscribers can therefore attach inside the completion, before they
 * call Show.
 */
namespace Ironstrike.Engine.Sdk.Ads;

/// <summary>A full-screen advertisement shown when the app opens or comes back to the foreground.</summary>
public sealed class AppOpenAd : AdObject
{
    Action<AppOpenAd?, AdError?>? completion;

    AppOpenAd(IAdServer server, string unitId, ScreenOrientation orientation) : base(server, AdFormat.AppOpen, unitId) =>
        Orientation = orientation;

    public ScreenOrientation Orientation { get; }

    /// <summary>Dismissed by the player.</summary>
    public event Action? OnAdDidDismissFullScreenContent;

    public event Action<AdError>? OnAdFailedToPresentFullScreenContent;

    public event Action? OnAdDidPresentFullScreenContent;

    public event Action? OnAdDidRecordImpression;

    public event Action<AdValue>? OnPaidEvent;

    /// <summary>
    /// Loads an app-open advertisement; <paramref name="completion"/> is called once (on the server's
    /// thread) with the advertisement, or with null and the error.
    /// </summary>
    public static void Load(IAdServer server, string unitId, ScreenOrientation orientation, AdRequest request,
        Action<AppOpenAd?, AdError?> completion)
    {
        // The completion is stored before StartLoad, so an answer arriving at once on another
        // thread still finds it.
        var ad = new AppOpenAd(server, unitId, orientation) { completion = completion };
        ad.StartLoad(request);
    }

    public void Show() => StartShow();

    protected override void Raise(AdEvent e)
    {
        switch (e.Kind)
        {
            case AdEventKind.Loaded:
                TakeCompletion()?.Invoke(this, null);
                break;
            case AdEventKind.FailedToLoad:
                TakeCompletion()?.Invoke(null, e.Error);
                break;
            case AdEventKind.Opening:
                OnAdDidPresentFullScreenContent?.Invoke();
                break;
            case AdEventKind.FailedToShow:
                OnAdFailedToPresentFullScreenContent?.Invoke(e.Error!);
                break;
            case AdEventKind.Impression:
                OnAdDidRecordImpression?.Invoke();
                break;
            case AdEventKind.Paid:
                OnPaidEvent?.Invoke(e.Value!);
                break;
            case AdEventKind.Closed:
                OnAdDidDismissFullScreenContent?.Invoke();
                break;
        }
    }

    /// <summary>
    /// Interlocked.Exchange reads and clears the field in one atomic step, so of two load results
    /// only the first gets the callback; the second gets null and its ?. call does nothing.
    /// </summary>
    Action<AppOpenAd?, AdError?>? TakeCompletion() => Interlocked.Exchange(ref completion, null);
}
