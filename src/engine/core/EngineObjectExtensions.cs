namespace Ironstrike.Engine;

public static class EngineObjectExtensions
{
    /// <summary>
    /// The object, or null when it is missing or destroyed: <c>door.OrNull()?.SetActive(true)</c>.
    /// A bare <c>door?.SetActive(true)</c> tests the reference only and would still call a destroyed
    /// object (the build refuses it).
    /// </summary>
    public static T? OrNull<T>(this T? obj) where T : EngineObject => obj is not null && !obj.IsDestroyed ? obj : null;
}
