using Ironstrike.Engine;

namespace Ironstrike.Game.Autoplay;

/// <summary>Runs the city bot once a frame, before the fighters read the input.</summary>
internal sealed class CityBotDriver : Behaviour
{
    public CityBot? bot;

    protected override void Update() => bot?.Tick();
}
