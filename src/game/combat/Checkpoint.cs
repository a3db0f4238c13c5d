using Ironstrike.Engine;
using Ironstrike.Engine.Physics;

namespace Ironstrike.Game.Combat;

/// <summary>A place the player must reach: anything entering its trigger reports it.</summary>
public sealed class Checkpoint : Behaviour
{
    /// <summary>Raised each time something enters the checkpoint.</summary>
    public readonly EngineEvent CheckpointActivated = new();

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info("Activate");
        if (CheckpointActivated.Count > 0)
            CheckpointActivated.Invoke(Log, nameof(CheckpointActivated));
    }
}
