using Ironstrike.Engine;

namespace Ironstrike.Game.Autoplay;

/// <summary>Runs an <see cref="AdScreenPlayer"/> once a frame from an object that survives scene loads.</summary>
internal sealed class AdScreenDriver : Behaviour
{
    public AdScreenPlayer? player;

    protected override void Update() => player?.Tick();
}
