using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Input;
using Ironstrike.Engine.Physics;

namespace Ironstrike.Game.Combat;

/// <summary>
/// A teleport pad: whatever stands on it (of <see cref="objectTag"/>, or anything when the tag is
/// empty) is sent to a destination pad at once, after <see cref="teleportTime"/> on the pad, or when
/// the button <see cref="buttonName"/> goes down. A subject that arrives by teleport must step off
/// the pad before it can be sent on, so two pads that name each other do not bounce it back.
/// </summary>
public sealed class CustomTeleporter : Behaviour
{
    /// <summary>The tag a pad has when the scene sets none: a pad left so takes only colliders tagged with this very text.</summary>
    public const string DefaultObjectTag = "if empty, any object will tp";

    public bool instantTeleport;
    public bool delayedTeleport;
    public bool buttonTeleport;

    /// <summary>The engine input button of the button mode: an action name ("Interact" is F) or a named button.</summary>
    public string buttonName = nameof(InputAction.Interact);

    public bool randomTeleport;
    public float teleportTime = 3f;
    public string objectTag = DefaultObjectTag;
    public Transform[] destinationPad = [];
    public float teleportationHeightOffset = 1f;
    public bool teleportPadOn = true;
    public AudioSource? teleportSound;
    public float curTeleportTime;
    public bool inside;
    public bool arrived;
    public Transform? subject;

    InputAction? action;
    string? actionFor;
    bool warned;

    protected override void Start() => curTeleportTime = teleportTime;

    protected override void Update()
    {
        if (inside && !arrived && teleportPadOn)
            Teleport();
    }

    bool Takes(Collider trig) => objectTag.Length == 0 || trig.CompareTag(objectTag);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Takes(other))
            return;
        subject = other.transform;
        inside = true;
        if (buttonTeleport)
            arrived = false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Takes(other))
            return;
        inside = false;
        curTeleportTime = teleportTime;
        if (ReferenceEquals(other.transform, subject))
            arrived = false;
        subject = null;
    }

    void Teleport()
    {
        if (instantTeleport)
        {
            Go();
            return;
        }
        if (delayedTeleport)
        {
            curTeleportTime -= Time.deltaTime;
            if (curTeleportTime > 0f)
                return;
            curTeleportTime = teleportTime;
            Go();
            return;
        }
        if (buttonTeleport && ButtonDown())
            Go();
    }

    bool ButtonDown()
    {
        if (!ReferenceEquals(actionFor, buttonName))
        {
            actionFor = buttonName;
            action = Enum.TryParse<InputAction>(buttonName, ignoreCase: false, out var a) ? a : null;
        }
        return action is { } known ? Input.Pressed(known) : Input.NamedPressed(buttonName);
    }

    void Go()
    {
        var pad = destinationPad.Length == 0 ? null : destinationPad[randomTeleport ? Random.Range(0, destinationPad.Length) : 0];
        if (pad is null || !pad || subject is null || !subject)
        {
            // Said once: an instant pad would otherwise say it every frame its subject stands there.
            if (!warned)
                Log.Warning($"CustomTeleporter '{gameObject.name}': no destination pad, or nothing to send; nothing happens");
            warned = true;
            return;
        }
        if (pad.GetComponent<CustomTeleporter>() is { } there)
            there.arrived = true;
        var to = pad.position + new Vector3(0f, teleportationHeightOffset, 0f);
        subject.position = to;
        teleportSound.OrNull()?.Play();
    }
}
