namespace Ironstrike.Engine.Settings;

/// <summary>How much the renderer may spend on the look of the world.</summary>
public enum GraphicsQuality
{
    Low,
    High,
}
