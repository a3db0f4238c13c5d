namespace Ironstrike.Engine.UI;

/// <summary>How an <see cref="Image"/> shows only part of itself by <see cref="Image.fillAmount"/>.</summary>
public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}
