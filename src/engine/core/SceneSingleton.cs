namespace Ironstrike.Engine;

/// <summary>
/// The class-wide <c>instance</c> reference of a scene component that others must reach (the mission
/// controller, the spawner): the component claims it when it is created or on its first frame (the
/// last one wins) and releases it when it is destroyed, so a reference never outlives its object.
/// <code>
/// public static Spawner? instance;
/// protected override void Awake() => SceneSingleton.Claim(ref instance, this);
/// protected override void OnDestroy() => SceneSingleton.Release(ref instance, this);
/// </code>
/// Register the reset in the static constructor too (<c>StaticState.Register(static () => instance = null)</c>).
/// </summary>
public static class SceneSingleton
{
    /// <summary>Makes <paramref name="self"/> the reference, whatever it named before.</summary>
    public static void Claim<T>(ref T? slot, T self) where T : Component => slot = self;

    /// <summary>Clears the reference if it still names <paramref name="self"/>; a later claimant's is kept.</summary>
    public static void Release<T>(ref T? slot, T self) where T : Component
    {
        if (ReferenceEquals(slot, self))
            slot = null;
    }
}
