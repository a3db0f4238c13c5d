using Ironstrike.Engine;

namespace Ironstrike.Game.Analytics;

/// <summary>Reports a visit: each time its object is shown it sends a start event with <see cref="EnterName"/>.</summary>
public sealed class GACalling : Behaviour
{
    /// <summary>The text of the start event (scene data).</summary>
    public string EnterName = "";

    protected override void OnEnable() => ProgressionEvents.Start(runtime, EnterName);
}
