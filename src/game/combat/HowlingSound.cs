using Ironstrike.Engine;
using Ironstrike.Engine.Audio;

namespace Ironstrike.Game.Combat;

/// <summary>Plays its object's sound for <see cref="starttime"/> seconds, is silent for <see cref="rpeatTime"/>, and again.</summary>
public sealed class HowlingSound : Behaviour
{
    public AudioSource? howlingsnd;
    public float starttime = 4f;
    public float rpeatTime = 6f;

    protected override void Start()
    {
        howlingsnd = GetComponent<AudioSource>();
        Invoke(nameof(OnRepeat), starttime);
    }

    void OnRepeat()
    {
        howlingsnd.OrNull()?.Play();
        Invoke(nameof(OnStopAudio), starttime);
    }

    void OnStopAudio()
    {
        howlingsnd.OrNull()?.Stop();
        Invoke(nameof(OnRepeat), rpeatTime);
    }
}
