namespace Ironstrike.Engine.Audio;

/// <summary>Shape of a synthesiser oscillator.</summary>
public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,

    /// <summary>White noise, or stepped noise held at the tone's frequency when one is given.</summary>
    Noise,
}
