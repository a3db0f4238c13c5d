using Ironstrike.Engine;

namespace Ironstrike.Game.Combat;

/// <summary>
/// Runs a sequence of checkpoints: only the current one is shown (so only it can be reached), the
/// guide arrow faces it, and reaching it moves on to the next; after the last the arrow goes too.
/// </summary>
public sealed class CheckpointController : Behaviour
{
    /// <summary>The checkpoints in the order they must be reached.</summary>
    public Checkpoint[] CheckpointsList = [];

    public LookAtTargetController? Arrow;

    public Checkpoint? CurrentCheckpoint;

    public int CheckpointId;

    readonly Action onReached;

    public CheckpointController() => onReached = CheckpointActivated;

    protected override void Start()
    {
        if (CheckpointsList.Length == 0)
            return;
        for (int i = 0; i < CheckpointsList.Length; i++)
            if (CheckpointsList[i] is { } c && c)
                c.gameObject.SetActive(false);
        CheckpointId = 0;
        SetCurrentCheckpoint(CheckpointsList[0]);
    }

    /// <summary>Makes <paramref name="checkpoint"/> the one to reach.</summary>
    public void SetCurrentCheckpoint(Checkpoint? checkpoint)
    {
        LeaveCurrent();
        if (checkpoint is null || !checkpoint)
        {
            Log.Warning($"CheckpointController: entry {CheckpointId} of the list is empty; the sequence stops here");
            return;
        }
        CurrentCheckpoint = checkpoint;
        checkpoint.CheckpointActivated.AddListener(onReached);
        if (Arrow is not null && Arrow)
            Arrow.Target = checkpoint.transform;
        checkpoint.gameObject.SetActive(true);
    }

    /// <summary>The current checkpoint was reached.</summary>
    public void CheckpointActivated()
    {
        CheckpointId++;
        if (CheckpointId < CheckpointsList.Length)
        {
            SetCurrentCheckpoint(CheckpointsList[CheckpointId]);
            return;
        }
        LeaveCurrent();
        if (Arrow is not null && Arrow)
            Arrow.gameObject.SetActive(false);
    }

    void LeaveCurrent()
    {
        var current = CurrentCheckpoint;
        if (current is null)
            return;
        current.CheckpointActivated.RemoveListener(onReached);
        if (current)
            current.gameObject.SetActive(false);
        CurrentCheckpoint = null;
    }
}
