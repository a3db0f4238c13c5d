using Ironstrike.Engine;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Menus;

/// <summary>
/// Sits on the heavy machine gun's item: the seventh-day prize stores 2 under its key rather than its
/// id, and this opens the item whenever it is shown.
/// </summary>
public sealed class UnlockHMG : Behaviour
{
    /// <summary>The heavy machine gun's item id, whose key the seventh-day prize writes.</summary>
    public const int Item = 9;

    /// <summary>What the seventh-day prize stores under the item's key.</summary>
    public const int PrizeMark = 2;

    protected override void OnEnable()
    {
        if (Store.GetInt(PrefsKeys.RobotId(Item)) != PrizeMark)
            return;
        var state = GetComponent<RobotState>();
        if (state is not null)
            state.Locked = false;
    }
}
