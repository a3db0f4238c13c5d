namespace Ironstrike.Engine.Audio;

/// <summary>One request a <see cref="RecordingSoundOutput"/> received, with the voice's values after it.</summary>
public readonly record struct SoundCall(
    SoundCallKind Kind,
    int Voice,
    string ClipName,
    float Volume,
    float Pitch,
    bool Loop,
    double Time);
