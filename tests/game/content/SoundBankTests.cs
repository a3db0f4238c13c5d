/*
 * Checks the sound bank by its sample data, without playing anything. The first test to need it
 * starts one headless host, installs the bank and keeps the clips in a dictionary by name; the
 * tests share that dictionary through the lazy Bank field, so none of them may write into a sample
 * array. The expected names are read by reflection from the string constants of SoundBank, so a
 * new constant is covered without an edit here. The other checks cover length, loop seams,
 * repeatable making and likeness between clips.
 */
using System.Reflection;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Hosting;
using Ironstrike.Game.Content;

namespace Ironstrike.Game.Tests.Content;

public class SoundBankTests
{
    /// <summary>
    /// The host is disposed before the dictionary is handed out, so the tests rely on clip data
    /// that outlives its runtime. ToDictionary throws on a repeated clip name, and Lazy keeps that
    /// exception and throws it again to later readers.
    /// </summary>
    static readonly Lazy<Dictionary<string, AudioClip>> Bank = new(() =>
    {
        using var host = HeadlessHost.Start();
        SoundBank.Install(host.Runtime);
        return host.Runtime.Audio.Clips.ToDictionary(c => c.name);
    });

    /// <summary>
    /// IsLiteral keeps the const fields and leaves static readonly ones out, so lists such as
    /// Gunshots are not taken for names.
    /// </summary>
    static IEnumerable<string> Names() => typeof(SoundBank)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!);

    [Fact]
    public void Every_named_sound_is_installed_playable_and_within_full_scale()
    {
        var bank = Bank.Value;
        var names = Names().ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        // Sorting both sides makes the order of installation irrelevant, and equality works both
        // ways: a constant without a clip fails, and so does a clip without a constant.
        Assert.Equal(names.OrderBy(n => n), bank.Keys.OrderBy(n => n));
        foreach (var name in names)
        {
            var clip = bank[name];
            Assert.Equal(SoundBank.SampleRate, clip.sampleRate);
            Assert.True(clip.samples.Length > 0, name);
            // The length is declared before the clip is made (a headless run never makes it); a
            // changed sound must change its declared length too.
            Assert.True(clip.sampleCount == clip.samples.Length, $"{name} is declared {clip.sampleCount} samples long but its maker makes {clip.samples.Length}");
            float peak = 0f;
            foreach (var x in clip.samples)
            {
                // Checked before the peak is updated because Math.Max passes NaN on, and the peak
                // test would then report clipping instead of the real cause.
                Assert.True(float.IsFinite(x), $"{name} has a sample that is not a number");
                peak = Math.Max(peak, Math.Abs(x));
            }
            Assert.True(peak <= 1f, $"{name} clips at {peak}");
            // Something audible, not a silent placeholder.
            Assert.True(peak > 0.2f, $"{name} peaks at only {peak}");
        }
        foreach (var list in new[] { SoundBank.Gunshots, SoundBank.Footsteps, SoundBank.EnemyDeathCries, SoundBank.ZombieGroans, SoundBank.Loops })
            Assert.All(list, n => Assert.Contains(n, bank.Keys));
        Assert.True(SoundBank.Footsteps.Count >= 2 && SoundBank.EnemyDeathCries.Count >= 3 && SoundBank.ZombieGroans.Count >= 2);
    }

    [Theory]
    [InlineData(SoundBank.MenuMusic, 8f, 16f)]
    [InlineData(SoundBank.CityAmbience, 4f, 30f)]
    [InlineData(SoundBank.WindAmbience, 4f, 30f)]
    [InlineData(SoundBank.MachineGunShot, 0.05f, 0.3f)]   // short enough to repeat at full fire rate
    [InlineData(SoundBank.HitMarker, 0.01f, 0.15f)]
    [InlineData(SoundBank.TypingTick, 0.01f, 0.08f)]      // one per typed letter
    [InlineData(SoundBank.ButtonClick, 0.02f, 0.2f)]
    [InlineData(SoundBank.VictorySting, 1f, 5f)]
    [InlineData(SoundBank.FailSting, 1f, 5f)]
    public void Clips_last_as_long_as_their_use_needs(string name, float min, float max)
    {
        Assert.InRange(Bank.Value[name].length, min, max);
    }

    [Theory]
    [InlineData(SoundBank.MenuMusic)]
    [InlineData(SoundBank.CityAmbience)]
    [InlineData(SoundBank.WindAmbience)]
    public void Loops_start_and_end_near_silence_and_join_without_a_jump(string name)
    {
        var s = Bank.Value[name].samples;
        Assert.True(Math.Abs(s[0]) < 0.01f && Math.Abs(s[^1]) < 0.01f, $"{name} starts at {s[0]} and ends at {s[^1]}");

        // The step across the seam is no bigger than the steps the loop takes anyway.
        var steps = new List<float>(s.Length);
        for (int i = 1; i < s.Length; i++)
            steps.Add(Math.Abs(s[i] - s[i - 1]));
        steps.Sort();
        // The step that 99 percent of the others do not exceed: with 1,000 steps this reads index
        // 990, leaving at most nine larger ones. Taking the maximum instead would let one click
        // inside the loop excuse a click at the seam.
        float typical = steps[(int)(steps.Count * 0.99)];
        Assert.True(Math.Abs(s[0] - s[^1]) <= typical, $"{name}: seam {Math.Abs(s[0] - s[^1])}, 99th percentile step {typical}");

        // Loud right across the seam: not faded out and in, which would be heard as a dip each time round.
        int quarter = SoundBank.SampleRate / 4;
        double Rms(IEnumerable<float> xs) => Math.Sqrt(xs.Average(x => (double)x * x));
        // A quarter second from each end is joined into one stretch around the seam. With an
        // overall level of 0.10 it must exceed 0.04.
        double edges = Rms(s.Take(quarter).Concat(s.Skip(s.Length - quarter)));
        double whole = Rms(s);
        Assert.True(edges > whole * 0.4, $"{name}: {edges:F4} at the seam against {whole:F4} overall");
    }

    [Fact]
    public void Making_the_bank_again_gives_the_same_samples()
    {
        var again = SoundBank.Create().ToDictionary(c => c.name);
        // The comparison is exact, so any randomness in making a sound has to repeat itself from
        // one making to the next.
        foreach (var (name, clip) in Bank.Value)
            Assert.True(clip.samples.AsSpan().SequenceEqual(again[name].samples), $"{name} differs between makings");
    }

    [Fact]
    public void No_two_sounds_are_copies_of_each_other()
    {
        var clips = Bank.Value.Values.ToList();
        for (int a = 0; a < clips.Count; a++)
        {
            for (int b = a + 1; b < clips.Count; b++)
            {
                var x = clips[a].samples;
                var y = clips[b].samples;
                // Only the common length is compared, aligned at the first sample, so a short
                // sound equal to the opening of a longer one counts as a copy.
                int n = Math.Min(x.Length, y.Length);
                double xy = 0, xx = 0, yy = 0;
                for (int i = 0; i < n; i++)
                {
                    xy += x[i] * y[i];
                    xx += x[i] * x[i];
                    yy += y[i] * y[i];
                }
                // Dividing by both energies cancels loudness: a copy at half volume still scores
                // 1. The small constant keeps two silent stretches from dividing zero by zero;
                // they score 0.
                double correlation = xy / Math.Sqrt(xx * yy + 1e-12);
                Assert.True(correlation < 0.9, $"{clips[a].name} and {clips[b].name} are nearly the same ({correlation:F3})");
            }
        }
    }
}
