namespace Ironstrike.Engine.Sdk.Ads;

/// <summary>
/// Tells subscribers when the app goes to the background or comes back to the foreground; on the
/// desktop that is the window losing and regaining focus. One per running game, on the main thread.
/// </summary>
public sealed class AppStateEventNotifier
{
    AppStateEventNotifier(Runtime runtime) =>
        runtime.ApplicationPauseChanged += paused => AppStateChanged?.Invoke(paused ? AppState.Background : AppState.Foreground);

    public event Action<AppState>? AppStateChanged;

    public static AppStateEventNotifier Of(Runtime runtime)
    {
        var n = runtime.GetService<AppStateEventNotifier>();
        if (n is null)
        {
            n = new AppStateEventNotifier(runtime);
            runtime.SetService(n);
        }
        return n;
    }
}
