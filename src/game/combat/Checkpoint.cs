using Ironstrike.Engine;
using Ironstrike.Engine.Physics;

namespace Ironstrike.Game.Combat;

/// <summary>A place the player must reach: anything entering its trigger reports it.</summary>
public sealed class Checkpoint : Behaviour
{
    /// <summary>Raised each time something enters the checkpoint.</summary>
    public event Action? CheckpointActivated;

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info("Activate");
        CheckpointActivated?.Invoke();
    }
}
