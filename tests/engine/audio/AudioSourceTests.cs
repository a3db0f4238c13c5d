/*
 * Drives an AudioSource in a headless host with simulated time and checks what it asks of the
 * sound output and when it counts as playing. Most tests read the calls and sounding voices kept
 * by a RecordingSoundOutput, whose clock is the host's unscaled time. Time moves only when a test
 * steps the host, so a clip ends through RunFor and not by waiting.
 */
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Hosting;

namespace Ironstrike.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The timing rows stop 0.1 s before or after the expected end, which is two of these frames,
    /// so rounding to whole frames does not decide them.
    /// </summary>
    const float Frame = 0.05f;

    /// <summary>
    /// The caller owns the host and must dispose of it. With recording false the source plays into
    /// a NullSoundOutput, and the returned recorder receives nothing.
    /// </summary>
    static (HeadlessHost host, RecordingSoundOutput output, AudioSource source) Fixture(bool recording = true)
    {
        var output = new RecordingSoundOutput();
        var host = HeadlessHost.Start(new HeadlessOptions
        {
            FrameTime = Frame,
            SoundOutput = recording ? output : new NullSoundOutput(),
        });
        // Set only now because the clock belongs to the host, which itself needs the output in
        // order to start.
        output.TimeSource = () => host.Runtime.Time.unscaledTime;
        var source = host.Scene.Create("speaker").AddComponent<AudioSource>();
        host.Step();
        return (host, output, source);
    }

    /// <summary>
    /// At 1000 samples a second the length is easy to read: 0.5 s becomes 500 silent samples.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    [Theory]
    [InlineData(true, 1f, 0.9f, true)]     // still within the clip
    [InlineData(true, 1f, 1.1f, false)]    // the clip has ended
    [InlineData(true, 2f, 0.6f, false)]    // double speed: over in half the time
    [InlineData(true, 0.5f, 1.9f, true)]   // half speed: twice as long
    [InlineData(false, 1f, 0.9f, true)]    // the silent output: the source keeps the time itself
    [InlineData(false, 1f, 1.1f, false)]
    [InlineData(false, 2f, 0.6f, false)]
    public void A_clip_plays_for_its_length_at_its_pitch(bool recording, float pitch, float after, bool playing)
    {
        var (host, _, source) = Fixture(recording);
        using var _host = host;
        source.clip = Clip("tone", 1f);
        source.pitch = pitch;
        source.Play();
        Assert.True(source.isPlaying);

        // A one-second clip lasts 1 / pitch seconds: 0.5 s at pitch 2, so it is over after 0.6 s,
        // and 2 s at pitch 0.5, so it still plays after 1.9 s.
        host.RunFor(after);

        Assert.Equal(playing, source.isPlaying);
    }

    [Fact]
    public void Play_records_the_clip_volume_and_loop_and_a_loop_plays_until_stopped()
    {
        var (host, output, source) = Fixture();
        using var _host = host;
        source.clip = Clip("engine", 0.5f);
        source.loop = true;
        source.volume = 0.4f;
        source.Play();
        // Six times the length of the clip, so only the loop can keep it playing.
        host.RunFor(3f);
        Assert.True(source.isPlaying);

        source.Stop();

        Assert.False(source.isPlaying);
        var play = output.Calls[0];
        Assert.Equal((SoundCallKind.Play, "engine", 0.4f, true), (play.Kind, play.ClipName, play.Volume, play.Loop));
        Assert.Equal(SoundCallKind.Stop, output.Calls[^1].Kind);
        Assert.Empty(output.Playing());
    }

    [Fact]
    public void Playing_again_restarts_the_main_voice_instead_of_stacking_it()
    {
        var (host, output, source) = Fixture();
        using var _host = host;
        source.clip = Clip("music", 5f);
        source.Play();
        source.Play();

        // Both plays are recorded, but only one voice may still be sounding.
        Assert.Equal(new[] { "music" }, output.Playing());
        Assert.Equal(2, output.PlayCount("music"));
    }

    [Fact]
    public void One_shots_sound_over_the_main_voice_and_stop_with_it()
    {
        var (host, output, source) = Fixture();
        using var _host = host;
        source.clip = Clip("ambience", 10f);
        source.loop = true;
        source.Play();
        source.PlayOneShot(Clip("shot", 1f));
        source.PlayOneShot(Clip("shot", 1f), 0.5f);

        Assert.Equal(new[] { "ambience", "shot", "shot" }, output.Playing());
        // Index 2 is the second shot, after the ambience and the first shot, and carries the scale
        // passed to PlayOneShot.
        Assert.Equal(0.5f, output.Calls[2].Volume);

        // Longer than the one-second shots, so they end by themselves while the loop goes on.
        host.RunFor(1.5f);
        Assert.Equal(new[] { "ambience" }, output.Playing());
        Assert.True(source.isPlaying);

        source.PlayOneShot(Clip("shot", 1f));
        source.Stop();
        Assert.Empty(output.Playing());
    }

    [Fact]
    public void Volume_and_mute_reach_every_voice_that_is_still_sounding()
    {
        var (host, output, source) = Fixture();
        using var _host = host;
        source.clip = Clip("theme", 10f);
        source.Play();
        source.PlayOneShot(Clip("shout", 5f), 0.5f);
        int main = output.Calls[0].Voice;
        int shot = output.Calls[1].Voice;

        source.volume = 0.6f;
        // A one-shot sounds at the source's volume times its own scale: 0.6 x 0.5 = 0.3.
        Assert.Equal((0.6f, 0.3f), (output.VolumeOf(main), output.VolumeOf(shot)));

        source.mute = true;
        Assert.Equal((0f, 0f), (output.VolumeOf(main), output.VolumeOf(shot)));
        source.mute = false;
        Assert.Equal(0.6f, output.VolumeOf(main));

        // Volume is held to a range: 7 comes back as 1, and NaN as 0.
        source.volume = 7f;
        Assert.Equal(1f, source.volume);
        source.volume = float.NaN;
        Assert.Equal(0f, source.volume);
    }

    [Fact]
    public void A_pitch_change_while_playing_reaches_the_voice_and_changes_when_it_ends()
    {
        var (host, output, source) = Fixture();
        using var _host = host;
        source.clip = Clip("siren", 2f);
        source.Play();
        host.RunFor(1f);

        source.pitch = 2f;

        Assert.Equal((SoundCallKind.SetPitch, 2f), (output.Calls[^1].Kind, output.Calls[^1].Pitch));
        // One second of the clip is left when the pitch doubles, so it ends 0.5 s later. At the
        // old pitch it would still be playing here.
        host.RunFor(0.6f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_disabled_source_is_silent_and_disabling_stops_what_it_plays()
    {
        var (host, output, source) = Fixture();
        using var _host = host;
        source.clip = Clip("alarm", 5f);
        source.Play();
        source.PlayOneShot(Clip("beep", 5f));

        source.gameObject.SetActive(false);

        Assert.Empty(output.Playing());
        source.Play();
        source.PlayOneShot(Clip("beep", 5f));
        // Still the two plays from before the object was switched off: the calls made since then
        // never reached the output.
        Assert.Equal(2, output.Calls.Count(c => c.Kind == SoundCallKind.Play));
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_each_time_the_object_is_enabled()
    {
        var (host, output, _) = Fixture();
        using var _host = host;
        var obj = host.Scene.Create("radio");
        // Switched off before the component is added, so that clip and playOnAwake are set by the
        // time the source is first enabled.
        obj.SetActive(false);
        var radio = obj.AddComponent<AudioSource>();
        radio.clip = Clip("song", 30f);
        radio.playOnAwake = true;

        obj.SetActive(true);
        obj.SetActive(false);
        obj.SetActive(true);

        // Two enablings give two plays, yet one voice is left, because switching the object off in
        // between stopped the first.
        Assert.Equal(2, output.PlayCount("song"));
        Assert.Equal(new[] { "song" }, output.Playing());
    }
}
