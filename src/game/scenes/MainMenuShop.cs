namespace Ironstrike.Game.Scenes;

/// <summary>
/// The shop screens of the main menu: the robot screen in the weapon panel, the mode screen, the map
/// and level screen and the gun screen. Called by <see cref="MainMenu.Build"/> once the menu's own
/// panels exist.
/// </summary>
public static class MainMenuShop
{
    public static void Build(MainMenuContext context)
    {
        _ = context;
    }
}
