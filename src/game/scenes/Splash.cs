using Ironstrike.Engine;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Ads;
using Ironstrike.Game.Content;
using Ironstrike.Game.Menus;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Scenes;

/// <summary>The first scene: the game's emblem and name for a few seconds, then the loading screen.</summary>
public static class Splash
{
    public const string Name = SceneCatalogue.Splash;

    public static void Build(Scene scene)
    {
        var timer = scene.Create(Name);
        var start = timer.AddComponent<StartNextScene>();
        start.mNextScene = scene.runtime.Scenes.IndexOf(Loading.Name) is int at and >= 0 ? at : 1;
        start.mPlaySceneInSeconds = 3f;

        // The advertising manager lives from here on, through every scene change; it also carries the
        // app-open controller's listener for the window regaining focus.
        HouseAds.CreateManager(scene);

        var canvas = scene.Canvas("SplashCanvas");
        var page = Loading.Backdrop(canvas.gameObject);
        page.Image("Emblem", MenuPictures.Emblem, rect: Place.Center(240f, 240f, y: -80f), preserveAspect: true);
        page.Text("Title", "IRONSTRIKE", 88f, MenuTheme.Text, rect: Place.Center(900f, 100f, y: 110f), bold: true, shadow: true);
        page.Text("Tagline", "A first-person shooter", MenuTheme.BodySize, MenuTheme.Accent, rect: Place.Center(900f, 40f, y: 170f));
        page.Text("Footer", "Made with care by the Ironstrike team", MenuTheme.SmallSize, MenuTheme.TextDim, rect: Place.Bottom(28f, 900f, 30f));
    }
}
