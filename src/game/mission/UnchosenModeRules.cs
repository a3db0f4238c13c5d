using Ironstrike.Game.State;

namespace Ironstrike.Game.Mission;

/// <summary>
/// A mission started with no mode stored (or a number no mode has): no opening and no events, enemies
/// by level, the player's own weapons. The defaults of <see cref="ModeRules"/>, unchanged.
/// </summary>
public sealed class UnchosenModeRules : ModeRules
{
    public override int mode => GameMode.None;
}
