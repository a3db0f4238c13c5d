/*
 * Checks how player settings pass between a JSON file, the SettingsService that holds them in
 * force, and the running game. Tests that need a disk file get a path in a fresh folder, write raw
 * JSON there, drive SettingsFile or SettingsService, and load the file again to see what was
 * really stored. Bad input and failed saves are expected as lines in the Log, with usable settings
 * still returned, so many tests check values and log together. The sound test needs no file: it
 * runs a headless host and reads the levels from a recording output.
 */
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Settings;

namespace Ironstrike.Engine.Tests.Settings;

public class SettingsFileTests
{
    /// <summary>
    /// Creates the folder but not the file, so each test decides what the file holds before the
    /// first load. The GUID in the name keeps tests that run at the same time out of each other's
    /// files.
    /// </summary>
    static string TempFile()
    {
        string dir = Path.Combine(Path.GetTempPath(), "ironstrike-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, SettingsFile.FileName);
    }

    /// <summary>
    /// The second column is a piece of the expected log line. Text that does not parse "is
    /// damaged"; "[1, 2]" parses, but as an array it has no named members to read, so it gets a
    /// message of its own.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "is damaged")]
    [InlineData("[1, 2]", "does not hold an object")]
    [InlineData("", "is damaged")]
    public void A_damaged_file_is_logged_ignored_and_left_as_it_was(string text, string logged)
    {
        string path = TempFile();
        File.WriteAllText(path, text);
        var log = new Log();

        var s = SettingsFile.Load(path, log);

        Assert.Equal((1280, 720, false, 60, true, 75, 100), (s.width, s.height, s.fullscreen, s.fpsCap, s.vsync, s.fieldOfView, s.hudScale));
        Assert.True(s.keys.IsDefault());
        Assert.Contains(log.Lines, l => l.Contains(logged, StringComparison.Ordinal));
        // Comparing with the text first written proves that loading does not replace a damaged
        // file with defaults.
        Assert.Equal(text, File.ReadAllText(path));
    }

    [Fact]
    public void Bad_values_are_skipped_one_by_one_and_good_ones_kept()
    {
        var log = new Log();
        // Parse takes the text itself, and the name "settings.json" serves the log lines. Each bad
        // value falls back to its default and is not clamped: width -5 gives 1280, not the lower
        // limit 320, and hudScale 400 gives 100. The good neighbours, such as height 800, must
        // still be read.
        var s = SettingsFile.Parse("""
            { "width": -5, "height": 800, "vsync": "no", "fieldOfView": 90, "hudScale": 400, "crosshairStyle": "dot",
              "crosshairColor": "green", "quality": "ultra", "masterVolume": 0.5,
              "keys": { "Jump": ["J"], "Fire": "MouseLeft", "Fly": ["G"], "Reload": ["Escape", "T"] } }
            """, "settings.json", log);
        Assert.Equal((1280, 800, true, 90, 100, CrosshairStyle.Dot, "#FFFFFF", GraphicsQuality.High, 0.5f),
            (s.width, s.height, s.vsync, s.fieldOfView, s.hudScale, s.crosshairStyle, s.crosshairColor, s.quality, s.masterVolume));
        Assert.Equal("J", s.keys.Get(BindAction.Jump, 0));
        // "Fire" holds a bare string where a list is required, so its default stands, which is
        // MouseLeft too; the log line checked below shows that the entry was refused.
        Assert.Equal("MouseLeft", s.keys.Get(BindAction.Fire, 0));
        // A reserved key in the file is dropped; the rest of the list stands.
        Assert.Equal("T", s.keys.Get(BindAction.Reload, 0));
        // The whole line is matched here, so the file name, key, allowed range and kept value are
        // all part of what must stay the same.
        Assert.Contains("Settings file 'settings.json': 'width' must be a number from 320 to 7680; kept 1280", log.Lines);
        Assert.Contains("Settings file 'settings.json': 'vsync' must be true or false; kept true", log.Lines);
        Assert.Contains(log.Lines, l => l.Contains("'quality' must be one of low, high", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Contains("no action 'Fly'", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Contains("keys of 'Fire' must be a list", StringComparison.Ordinal));
    }

    [Fact]
    public void What_is_written_reads_back_the_same_and_keeps_the_keys_of_others()
    {
        string path = TempFile();
        // "adUnits" is no player setting and must survive the save. The field of view of 80 is not
        // touched by the change below, so it shows that loaded values are written back too.
        File.WriteAllText(path, """{ "adUnits": { "banner": "house-1" }, "fieldOfView": 80 }""");
        var log = new Log();
        var service = SettingsService.FromFile(path, log);
        service.Change(SettingsChange.All, s =>
        {
            s.masterVolume = 0.25f;
            s.crosshairStyle = CrosshairStyle.Circle;
            s.crosshairColor = "#5BFF6B";
            s.quality = GraphicsQuality.Low;
            s.keys.Rebind(BindAction.Jump, 1, "J");
        });

        // Nothing is flushed or awaited between the change and this load: Change must have written
        // the file before it returned.
        var back = SettingsFile.Load(path, log);
        Assert.Equal((0.25f, CrosshairStyle.Circle, "#5BFF6B", GraphicsQuality.Low, 80, "J"),
            (back.masterVolume, back.crosshairStyle, back.crosshairColor, back.quality, back.fieldOfView, back.keys.Get(BindAction.Jump, 1)));
        Assert.Contains("\"adUnits\"", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.False(File.Exists(path + ".tmp"));
        // One log serves both the service and the second load, so this also shows that the foreign
        // key draws no complaint.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_run_only_override_is_in_force_but_never_written()
    {
        string path = TempFile();
        File.WriteAllText(path, """{ "fullscreen": false, "fpsCap": 60 }""");
        var service = SettingsService.FromFile(path, new Log());
        // The override alters what is in force, while the values from the file are kept apart for
        // the next save.
        service.Override(s =>
        {
            s.fullscreen = true;
            s.fpsCap = 0;
        });
        Assert.True(service.Current.fullscreen);

        // The player changes something else: the file gets that, not the flags.
        service.Change(SettingsChange.View, s => s.fieldOfView = 95);

        var back = SettingsFile.Load(path, new Log());
        // The same change lands in both sets: the file keeps false and 60 and gains 95, while the
        // running settings keep the overridden true and 0 and gain 95.
        Assert.Equal((false, 60, 95), (back.fullscreen, back.fpsCap, back.fieldOfView));
        Assert.Equal((true, 0, 95), (service.Current.fullscreen, service.Current.fpsCap, service.Current.fieldOfView));
    }

    [Fact]
    public void A_settings_file_that_cannot_be_written_is_logged_and_the_change_still_applies()
    {
        string dir = Path.GetDirectoryName(TempFile())!;
        // A folder where the file should be: the move onto it fails.
        string path = Path.Combine(dir, "blocked");
        Directory.CreateDirectory(path);
        var log = new Log();
        // Built from plain defaults, not with FromFile, so the blocked path first matters when the
        // change is saved.
        var service = new SettingsService(new PlayerSettings(), path, log);
        service.Change(SettingsChange.Sound, s => s.effectsVolume = 0.4f);
        Assert.Equal(0.4f, service.Current.effectsVolume);
        // One save was tried and failed, so Writes counts the saves that succeeded, not the
        // attempts.
        Assert.Equal(0, service.Writes);
        Assert.Contains(log.Lines, l => l.Contains("Settings could not be saved", StringComparison.Ordinal));
    }

    [Fact]
    public void Sound_levels_reach_the_output_at_once_and_music_keeps_its_own()
    {
        var output = new RecordingSoundOutput();
        using var host = Hosting.HeadlessHost.Start(new Hosting.HeadlessOptions { SoundOutput = output });
        var runtime = host.Runtime;
        var service = new SettingsService(new PlayerSettings(), null, runtime.Log);
        service.Install(runtime);
        // 4410 samples at 44100 per second last a tenth of a second; both sources loop so that the
        // clip's end does not stop them.
        var clip = new AudioClip("hum", new float[4410], 44100);
        var go = host.Scene.Create("Sources");
        var effect = go.AddComponent<AudioSource>();
        effect.clip = clip;
        effect.loop = true;
        var music = go.AddComponent<AudioSource>();
        music.clip = clip;
        music.loop = true;
        music.music = true;
        host.Step();
        effect.Play();
        music.Play();

        service.Change(SettingsChange.Sound, s =>
        {
            s.masterVolume = 0.5f;
            s.effectsVolume = 0.2f;
        });

        // No frame is stepped after the change, so the levels must arrive within the call. Master
        // volume goes to the output as a whole and is not multiplied into the voices: the effect
        // reads 0.2, not 0.5 * 0.2 = 0.1. Voices are numbered in the order they were played, so 2
        // is the music, which ignores the effects level.
        Assert.Equal(0.5f, output.MasterVolume);
        Assert.Equal(0.2f, output.VolumeOf(1), 3);
        Assert.Equal(1f, output.VolumeOf(2), 3);
    }

    [Theory]
    [InlineData("{ \"quality\": \"low\" }", true)]
    [InlineData("{ \"width\": 1600 }", false)]
    [InlineData("{ not json", false)]
    public void A_file_without_a_quality_leaves_it_to_be_chosen(string text, bool chosen)
    {
        string path = TempFile();
        File.WriteAllText(path, text);
        var s = SettingsFile.Load(path, new Log());
        Assert.Equal(chosen, s.qualityChosen);
        // A copy that lost the flag would make a chosen quality look unchosen.
        Assert.Equal(chosen, s.Clone().qualityChosen);

        // Once saved, the file holds the quality and the next start does not measure again.
        SettingsFile.Save(path, s, new Dictionary<string, string>(), new Log());
        // For the rows that began as false this turns true, because Save writes the quality even
        // when the loaded file had none.
        Assert.True(SettingsFile.Load(path, new Log()).qualityChosen);
    }
}
