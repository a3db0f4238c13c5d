namespace Ironstrike.Engine.Settings;

/// <summary>Which group of settings a change touched, so each listener applies only what concerns it.</summary>
[Flags]
public enum SettingsChange
{
    None = 0,
    Window = 1,
    Sound = 2,
    View = 4,
    Aim = 8,
    Crosshair = 16,
    Hud = 32,
    Quality = 64,
    Keys = 128,
    All = 255,
}
