namespace Ironstrike.Game;

/// <summary>The game assembly marker; the game's folders fill it.</summary>
public static class GameInfo
{
    public const string Title = "Ironstrike";
}
