using Ironstrike.Engine;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Menus;

namespace Ironstrike.Game.Scenes;

/// <summary>
/// What the main menu's builder hands to the builders of the shop screens (<see cref="MainMenuShop"/>):
/// the canvas, the menu's controller, the empty panels it keeps for them, and the shared sounds.
/// The look and the recurring pieces are <see cref="MenuTheme"/> and <see cref="MenuWidgets"/>.
/// </summary>
public sealed class MainMenuContext
{
    public MainMenuContext(Scene scene, Canvas canvas, MainPanel mainPanel, GameObject shopLayer, GameObject weaponPanel,
        GameObject modeSelectionPanel, GameObject mainPage, AudioSource clickSource)
    {
        this.scene = scene;
        this.canvas = canvas;
        this.mainPanel = mainPanel;
        this.shopLayer = shopLayer;
        this.weaponPanel = weaponPanel;
        this.modeSelectionPanel = modeSelectionPanel;
        this.mainPage = mainPage;
        this.clickSource = clickSource;
    }

    public Scene scene { get; }

    /// <summary>The menu's one canvas.</summary>
    public Canvas canvas { get; }

    /// <summary>The controller; its fields for the shop screens (<c>envPanel</c>, <c>levelPanel</c>, <c>modeOne</c>, ...) are the shop builder's to set.</summary>
    public MainPanel mainPanel { get; }

    /// <summary>
    /// Where the shop's full-screen pages go: above the main page and below the menu's dialogs
    /// (settings, profile, daily rewards), the loading screen and the notices.
    /// </summary>
    public GameObject shopLayer { get; }

    /// <summary>The weapon panel the Play button opens (<c>MainPanel.WeaponPanel</c>); empty and hidden: the robot screen goes inside.</summary>
    public GameObject weaponPanel { get; }

    /// <summary>The mode screen's panel (<c>MainPanel.ModeSelectionPanel</c>); empty and hidden.</summary>
    public GameObject modeSelectionPanel { get; }

    /// <summary>The main page (<c>MainPanel.MainMenuPanel</c>, also <c>mainmenupanel</c>).</summary>
    public GameObject mainPage { get; }

    /// <summary>The menu's click source (<c>MainPanel.audioSource</c>).</summary>
    public AudioSource clickSource { get; }

    /// <summary>A clip of the game's sound bank by name, or null in a game without sounds.</summary>
    public AudioClip? Clip(string name) => scene.runtime.Audio.Clip(name);
}
