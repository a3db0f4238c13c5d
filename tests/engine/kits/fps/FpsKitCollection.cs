namespace Ironstrike.Engine.Tests.Kits.Fps;

/// <summary>
/// The kit keeps class-wide counters and flags (head shots, the pickup flag) that every host start
/// resets; these tests run alone so no other test's host resets them halfway.
/// </summary>
[CollectionDefinition(nameof(FpsKitCollection), DisableParallelization = true)]
public sealed class FpsKitCollection
{
}
