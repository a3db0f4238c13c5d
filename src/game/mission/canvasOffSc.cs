using Ironstrike.Engine;

namespace Ironstrike.Game.Mission;

/// <summary>
/// A short-lived notice: each time it is shown it hides itself a second later, or, with
/// <see cref="DestroyObj"/>, removes itself (sooner on the kill that completes the mission, so the
/// win banner has the screen to itself).
/// </summary>
#pragma warning disable IDE1006 // the game's own name for this notice
public sealed class canvasOffSc : Behaviour
#pragma warning restore IDE1006
{
    /// <summary>Remove the object instead of hiding it.</summary>
    public bool DestroyObj;

    protected override void OnEnable()
    {
        if (!DestroyObj)
        {
            // A delayed call rather than a routine: a notice shown at every kill makes no garbage.
            CancelInvoke(nameof(Hide));
            Invoke(nameof(Hide), 1f);
            return;
        }
        var gm = GameManager.instance;
        bool finalKill = gm is not null && gm && gm.kill == gm.killsToComplete;
        Destroy(gameObject, finalKill ? 0.5f : 1f);
    }

    // Shown again before it was due, the notice starts its second over; hidden by someone else, it stays hidden.
    protected override void OnDisable() => CancelInvoke(nameof(Hide));

    void Hide() => gameObject.SetActive(false);
}
