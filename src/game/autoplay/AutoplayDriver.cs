using Ironstrike.Engine;

namespace Ironstrike.Game.Autoplay;

/// <summary>Runs the bot once a frame; it sits on an object that survives scene loads.</summary>
internal sealed class AutoplayDriver : Behaviour
{
    public AutoplayBot? bot;

    protected override void Update() => bot?.Tick();
}
