using Ironstrike.Engine.Render;

namespace Ironstrike.Game.Menus;

/// <summary>
/// The menu scene's look: one dark steel palette with an amber accent, so every screen of the menu,
/// whoever builds it, reads as one game.
/// </summary>
public static class MenuTheme
{
    /// <summary>Full-screen dim behind a dialog.</summary>
    public static Color Overlay => new(0.02f, 0.03f, 0.05f, 0.6f);

    /// <summary>Background of a page that covers the whole screen.</summary>
    public static Color Page => Color.Hex("#0F141B");

    /// <summary>A dialog's card.</summary>
    public static Color Card => Color.Hex("#1A222D");

    /// <summary>A raised box on a card (a tile, a row).</summary>
    public static Color Tile => Color.Hex("#26313F");

    public static Color TileHighlight => Color.Hex("#35465A");

    /// <summary>Thin lines and borders.</summary>
    public static Color Line => Color.Hex("#3A4A5E");

    public static Color Accent => Color.Hex("#F2A93B");

    public static Color AccentDark => Color.Hex("#B8741A");

    /// <summary>The button that moves the player on (play, confirm, claim).</summary>
    public static Color Primary => Color.Hex("#E8862A");

    /// <summary>Ordinary buttons.</summary>
    public static Color Secondary => Color.Hex("#2E3B4C");

    /// <summary>Buttons that leave or refuse (back, no).</summary>
    public static Color Danger => Color.Hex("#B7382F");

    public static Color Good => Color.Hex("#3FA65A");

    public static Color Text => Color.Hex("#F3F5F8");

    public static Color TextDim => Color.Hex("#9AA7B8");

    public static Color TextDark => Color.Hex("#141A22");

    public static Color Coin => Color.Hex("#FFC83D");

    public const float TitleSize = 44f;

    public const float HeadingSize = 30f;

    public const float BodySize = 24f;

    public const float SmallSize = 18f;

    public const float ButtonSize = 26f;

    public const float Radius = 14f;
}
