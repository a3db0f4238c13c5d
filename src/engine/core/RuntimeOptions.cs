/*
 * Carries init-only settings that the Runtime constructor reads, putting its own default in place
 * of each service left null.
 */
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Platform;
using Ironstrike.Engine.Storage;

namespace Ironstrike.Engine;

/// <summary>What a host hands to a new <see cref="Runtime"/>.</summary>
public sealed class RuntimeOptions
{
    public int Seed { get; init; } = 12345;

    public Log? Log { get; init; }

    public TimeProvider? Clock { get; init; }

    public PrefsStore? Store { get; init; }

    public IPlatformServices? Platform { get; init; }

    public ISoundOutput? SoundOutput { get; init; }

    /// <summary>
    /// Names the first active scene, whose build index is -1.
    /// </summary>
    public string InitialSceneName { get; init; } = "Untitled";
}
