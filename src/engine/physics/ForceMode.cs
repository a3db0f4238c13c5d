namespace Ironstrike.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the next physics step (divided by mass).</summary>
    Force,

    /// <summary>An instant push in newton-seconds (divided by mass).</summary>
    Impulse,

    /// <summary>Like <see cref="Force"/>, ignoring mass.</summary>
    Acceleration,

    /// <summary>Like <see cref="Impulse"/>, ignoring mass.</summary>
    VelocityChange,
}
