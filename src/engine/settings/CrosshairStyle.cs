namespace Ironstrike.Engine.Settings;

/// <summary>How the aiming mark in the middle of the view is drawn.</summary>
public enum CrosshairStyle
{
    /// <summary>Four bars that open with the weapon's spread.</summary>
    Cross,

    /// <summary>A single dot.</summary>
    Dot,

    /// <summary>The four bars with a dot in the middle.</summary>
    CrossAndDot,

    /// <summary>A ring that opens with the spread.</summary>
    Circle,
}
