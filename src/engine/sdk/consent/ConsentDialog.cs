using Ironstrike.Engine.Platform;
using Ironstrike.Engine.Sdk.Analytics;
using Ironstrike.Engine.UI;

namespace Ironstrike.Engine.Sdk.Consent;

/// <summary>
/// The start-up consent step: initialises the analytics service, asks once for consent (until it is
/// accepted), and moves on to the scene at <see cref="nextSceneIndex"/>. Its two links open the
/// privacy policy and the terms of use in the browser.
/// </summary>
public sealed class ConsentDialog : Behaviour
{
    /// <summary>1 once the player accepted; the dialog is not shown again.</summary>
    public const string IsFirstTimeKey = "IsFirstTime";

    /// <summary>The dialog itself, shown only while consent was never given.</summary>
    public GameObject? dialog;

    /// <summary>Shown in the dialog's place once consent is given.</summary>
    public GameObject? splashPicture;

    /// <summary>Build position of the scene that follows.</summary>
    public int nextSceneIndex = 1;

    /// <summary>The privacy policy's address (a setting; only http and https are opened).</summary>
    public string privacyPolicyUrl = "https://ironstrike.example/privacy";

    /// <summary>The terms of use's address (a setting; only http and https are opened).</summary>
    public string termsOfUseUrl = "https://ironstrike.example/terms";

    /// <summary>Called when the player accepts, after the dialog is hidden (the loading bar jumps to full).</summary>
    public readonly EngineEvent onAccepted = new();

    protected internal override void Start()
    {
        var analytics = runtime.GetService<AnalyticsService>();
        if (analytics is null)
            runtime.Log.Info("consent: no analytics service to initialise");
        else if (!analytics.IsInitialized)
            analytics.Initialize();

        bool firstTime = runtime.Store.GetInt(IsFirstTimeKey) == 0;
        dialog.OrNull()?.SetActive(firstTime);
        splashPicture.OrNull()?.SetActive(!firstTime);
    }

    /// <summary>Accept: remembered for good; the dialog gives way to the splash picture.</summary>
    public void Yes()
    {
        runtime.Store.SetInt(IsFirstTimeKey, 1);
        dialog.OrNull()?.SetActive(false);
        splashPicture.OrNull()?.SetActive(true);
        try
        {
            onAccepted.Invoke();
        }
        catch (EventHandlerException ex)
        {
            runtime.Log.Error("consent: an accept handler failed: " + Runtime.Describe(ex.InnerException ?? ex));
        }
    }

    /// <summary>Proceed: hide the dialog and load the next scene.</summary>
    public void No()
    {
        dialog.OrNull()?.SetActive(false);
        if (!runtime.Scenes.LoadScene(nextSceneIndex))
            runtime.Log.Warning($"consent: there is no scene at build position {nextSceneIndex} to go on to");
    }

    public void OpenPrivacyPolicy() => Open(privacyPolicyUrl, "privacy policy");

    public void OpenTermsOfUse() => Open(termsOfUseUrl, "terms of use");

    void Open(string address, string what)
    {
        // The platform checks again; refusing here too keeps a bad setting from reaching any opener.
        if (!UrlPolicy.IsOpenable(address))
        {
            runtime.Log.Warning($"consent: the {what} address '{address}' is not an http or https address; not opened");
            return;
        }
        runtime.Platform.OpenUrl(address, () =>
        {
            if (noBrowserNotice is { } notice && notice)
            {
                notice.SetActive(false);
                notice.SetActive(true);
            }
        });
    }

    /// <summary>Shown when a link could not be opened because no browser could be started.</summary>
    public GameObject? noBrowserNotice;
}
