namespace Ironstrike.Engine.Settings;

/// <summary>A window size the settings can offer.</summary>
public readonly record struct Resolution(int width, int height)
{
    public override string ToString() => width.ToString(System.Globalization.CultureInfo.InvariantCulture) + " x "
        + height.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
