using Ironstrike.Engine.Render;

namespace Ironstrike.Engine.Settings;

/// <summary>
/// The player's own settings, kept in <c>settings.json</c> beside (never inside) the progress store:
/// the window, sound levels, view, aiming, the crosshair, the HUD's size, the quality of the look and
/// the key bindings. Plain values; <see cref="SettingsService"/> owns the copy in force and the copy on disk.
/// </summary>
public sealed class PlayerSettings
{
    public const int MinFieldOfView = 60;
    public const int MaxFieldOfView = 110;
    public const int MinHudScale = 75;
    public const int MaxHudScale = 150;

    /// <summary>Frame caps the panel offers; 0 is none.</summary>
    public static readonly IReadOnlyList<int> FpsCaps = [30, 60, 120, 144, 0];

    /// <summary>Crosshair colours the panel offers, bright enough to stand out on any ground.</summary>
    public static readonly IReadOnlyList<string> CrosshairColors = ["#FFFFFF", "#5BFF6B", "#FFE14A", "#4AE3FF", "#FF4A4A", "#FF5CF0"];

    public int width = 1280;
    public int height = 720;
    public bool fullscreen;
    public bool vsync = true;

    /// <summary>Frames per second at most; 0 for no cap.</summary>
    public int fpsCap = 60;

    /// <summary>Scales every sound, music included (0..1).</summary>
    public float masterVolume = 1f;

    /// <summary>Scales every sound but the music (0..1).</summary>
    public float effectsVolume = 1f;

    /// <summary>Vertical field of view of the player's view in degrees.</summary>
    public int fieldOfView = 75;

    public bool invertY;

    /// <summary>Look speed while aiming down the sights, as a share of the normal look speed (0.25..2).</summary>
    public float aimSensitivity = 1f;

    public CrosshairStyle crosshairStyle = CrosshairStyle.Cross;

    /// <summary>Crosshair colour as "#RRGGBB"; a dark outline is always drawn round it.</summary>
    public string crosshairColor = "#FFFFFF";

    /// <summary>Size of the play display in percent.</summary>
    public int hudScale = 100;

    public GraphicsQuality quality = GraphicsQuality.High;

    /// <summary>False until the file holds a quality: on the first start the window measures and picks one.</summary>
    public bool qualityChosen;

    /// <summary>A small frames-per-second counter in a corner of the window.</summary>
    public bool showFps;

    public readonly KeyBindings keys = new();

    public Color CrosshairColour => Color.Hex(crosshairColor);

    public PlayerSettings Clone()
    {
        var c = new PlayerSettings();
        c.CopyFrom(this);
        return c;
    }

    public void CopyFrom(PlayerSettings o)
    {
        width = o.width;
        height = o.height;
        fullscreen = o.fullscreen;
        vsync = o.vsync;
        fpsCap = o.fpsCap;
        masterVolume = o.masterVolume;
        effectsVolume = o.effectsVolume;
        fieldOfView = o.fieldOfView;
        invertY = o.invertY;
        aimSensitivity = o.aimSensitivity;
        crosshairStyle = o.crosshairStyle;
        crosshairColor = o.crosshairColor;
        hudScale = o.hudScale;
        quality = o.quality;
        qualityChosen = o.qualityChosen;
        showFps = o.showFps;
        keys.CopyFrom(o.keys);
    }
}
