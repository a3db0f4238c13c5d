namespace Ironstrike.Engine.Platform;

/// <summary>How well the device reaches the network.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaLocalAreaNetwork,
}

/// <summary>Application services of the platform the game runs on.</summary>
public interface IPlatformServices
{
    /// <summary>Ends the program after the current frame.</summary>
    void Quit();

    bool QuitRequested { get; }

    /// <summary>Opens an http or https address in the desktop's browser; anything else is refused.</summary>
    bool OpenUrl(string address);

    /// <summary>
    /// Opens an address like <see cref="OpenUrl(string)"/> and calls <paramref name="whenFailed"/> on the
    /// main thread if no browser could be opened, at once or once the opener has said so, so the player
    /// can be told instead of waiting for a browser that never comes.
    /// </summary>
    void OpenUrl(string address, Action whenFailed)
    {
        if (!OpenUrl(address))
            whenFailed();
    }

    /// <summary>Asks the desktop to keep the screen awake while playing.</summary>
    void KeepScreenAwake(bool awake);

    /// <summary>Installed memory in megabytes.</summary>
    int SystemMemorySizeMB { get; }

    string OperatingSystem { get; }

    NetworkReachability InternetReachability { get; }
}
