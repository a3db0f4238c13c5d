namespace Ironstrike.Engine.Platform;

/// <summary>Platform services with no desktop: records what was asked so tests can see it.</summary>
public sealed class HeadlessPlatform : IPlatformServices
{
    readonly Log log;

    public HeadlessPlatform(Log log) => this.log = log;

    public List<string> OpenedUrls { get; } = new();

    public bool QuitRequested { get; private set; }

    public bool KeepAwake { get; private set; }

    public int SystemMemorySizeMB { get; set; } = 8192;

    public string OperatingSystem { get; set; } = "Headless";

    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public void Quit()
    {
        QuitRequested = true;
        log.Info("Quit requested");
    }

    /// <summary>False: the machine has no browser, and every opening fails (for tests of the notice).</summary>
    public bool BrowserAvailable { get; set; } = true;

    public bool OpenUrl(string address)
    {
        if (!BrowserAvailable)
        {
            log.Warning($"Could not open address '{address}': no browser");
            return false;
        }
        if (!UrlPolicy.TryNormalize(address, out string absolute))
        {
            log.Warning($"Refused to open address '{address}': only http and https are opened");
            return false;
        }
        OpenedUrls.Add(absolute);
        return true;
    }

    public void KeepScreenAwake(bool awake) => KeepAwake = awake;
}
