using Ironstrike.Engine;
using Ironstrike.Engine.UI;

namespace Ironstrike.Game.Combat;

/// <summary>
/// Tells the player what a teleport pad under their feet wants: the key on a button pad, the
/// seconds left on a delayed one. Texts are made once, so showing them costs nothing per frame.
/// </summary>
public sealed class PadHint : Behaviour
{
    public GameObject? hint;
    public Text? label;
    public CustomTeleporter[] buttonPads = [];
    public CustomTeleporter[] delayedPads = [];

    static readonly string[] Countdown = ["TELEPORTING...", "TELEPORT IN 1", "TELEPORT IN 2", "TELEPORT IN 3", "TELEPORT IN 4", "TELEPORT IN 5"];
    const string PressKey = "PRESS  F  TO TELEPORT";

    protected override void Update()
    {
        string? say = null;
        for (int i = 0; i < buttonPads.Length && say is null; i++)
            if (Waiting(buttonPads[i]))
                say = PressKey;
        for (int i = 0; i < delayedPads.Length && say is null; i++)
            if (Waiting(delayedPads[i]))
                say = Countdown[Math.Clamp((int)MathF.Ceiling(delayedPads[i].curTeleportTime), 0, Countdown.Length - 1)];
        if (hint is null || !hint)
            return;
        if (say is null)
        {
            if (hint.activeSelf)
                hint.SetActive(false);
            return;
        }
        if (!hint.activeSelf)
            hint.SetActive(true);
        if (label is not null && !ReferenceEquals(label.text, say))
            label.text = say;
    }

    static bool Waiting(CustomTeleporter? pad) => pad is not null && pad && pad.inside && !pad.arrived && pad.teleportPadOn;
}
