using Ironstrike.Engine;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Platform;
using Ironstrike.Engine.Settings;
using Ironstrike.Engine.Storage;
using Ironstrike.Game;
using Ironstrike.Game.Scenes;
using Ironstrike.Game.State;

namespace Ironstrike.Desktop;

/// <summary>Makes the running game the same way for the window and for <c>--headless</c>.</summary>
public static class GameBoot
{
    public const string DemoScene = SceneCatalogue.DemoStreet;

    public static Runtime CreateRuntime(LaunchOptions options, Log log, IPlatformServices platform, ISoundOutput sound,
        TimeProvider clock, IPrefsBackend backend, string? dataFolder = null, SettingsService? settings = null)
    {
        StaticState.ResetAll();
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed ?? Environment.ProcessId ^ (int)(clock.GetUtcNow().ToUnixTimeSeconds() & 0x7FFFFFFF),
            Log = log,
            Clock = clock,
            Store = new PrefsStore(backend, log),
            Platform = platform,
            SoundOutput = sound,
        });
        // The settings come before any scene, so the first frame is already drawn and heard as set.
        settings?.Install(runtime);
        GameSetup.Install(runtime, dataFolder);
        PresetMission(runtime, options);
        return runtime;
    }

    /// <summary>The mode and level asked for on the command line, stored as the menus would store them.</summary>
    public static void PresetMission(Runtime runtime, LaunchOptions options)
    {
        if (options.Mode is int mode)
        {
            Game.State.Preferences.For(runtime.Store).Mode = mode;
            runtime.Log.Info($"Mode preset to {mode}");
        }
        if (options.Level is int level)
        {
            runtime.Store.SetInt(Game.State.PrefsKeys.CurrentLevel, level);
            runtime.Log.Info($"Level preset to index {level}");
        }
    }

    /// <summary>
    /// The scene to start in: the one asked for; past the intro, the main menu; otherwise build
    /// position 0 — or the demo street while the build list holds nothing else.
    /// </summary>
    public static string? StartScene(Runtime runtime, LaunchOptions options, out string? error)
    {
        error = null;
        var scenes = runtime.Scenes;
        if (options.Scene is string asked)
        {
            if (scenes.HasScene(asked))
                return asked;
            error = SceneCatalogue.Find(asked) is { } row
                ? $"scene '{asked}' ({row.kind}) is not in this build yet; the scenes are: {SceneNames(runtime)}"
                : $"no scene '{asked}' in the build list; the scenes are: {SceneNames(runtime)}";
            return null;
        }
        if (options.SkipIntro && scenes.HasScene(SceneCatalogue.MainMenu))
            return SceneCatalogue.MainMenu;
        for (int i = 0; i < scenes.sceneCountInBuildSettings; i++)
            if (scenes.GetSceneName(i) != DemoScene)
                return scenes.GetSceneName(0);
        if (scenes.HasScene(DemoScene))
            return DemoScene;
        error = "the build list is empty";
        return null;
    }

    /// <summary>The build list's scenes for a message: the player's, then the developers' apart.</summary>
    /// <summary>
    /// A player's run past the intro starts at the main menu, not in the splash that makes the
    /// advertising manager, so the manager is made here; a developer's <c>--scene</c> run has none
    /// (its screenshots stay free of ads, and every caller does without one).
    /// </summary>
    public static void StartAds(Runtime runtime, LaunchOptions options, string start)
    {
        if (options.Scene is null && start != SceneCatalogue.Splash && Game.Ads.AdsManager.Instance is null)
            Game.Ads.HouseAds.CreateManager(runtime.PersistentScene);
    }

    public static string SceneNames(Runtime runtime)
    {
        var names = new List<string>();
        var development = new List<string>();
        foreach (var e in runtime.Scenes.BuildList)
            (SceneCatalogue.Find(e.Name) is { IsDevelopment: true } ? development : names).Add(e.Name);
        string player = names.Count == 0 ? "(none)" : string.Join(", ", names);
        return development.Count == 0 ? player : player + "; development scenes: " + string.Join(", ", development);
    }
}
