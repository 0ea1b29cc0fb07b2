/*
 * Checks the synthesiser by measuring the sample arrays it returns: peak, RMS and sign changes
 * stand in for listening. Notes are rendered from a waveform, frequency, length and envelope, then
 * passed through reverb, filtering, levelling or mixing, and the result is compared with what the
 * note asked for. No host or audio device is involved, and the arrays hold 44100 samples a second.
 */
using PuzzleTrio.Engine.Audio;

namespace PuzzleTrio.Engine.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// Max throws on an empty array, so an empty sound is given a peak of 0.
    /// </summary>
    private static float Peak(float[] s) => s.Length == 0 ? 0 : s.Max(MathF.Abs);
    private static float Rms(float[] s) => MathF.Sqrt(s.Sum(x => x * x) / s.Length);

    /// <summary>
    /// Counts sign changes between neighbouring samples, two for each cycle of a plain wave. Zero
    /// counts as positive, so falling to exactly zero and rising again is no crossing.
    /// </summary>
    private static int ZeroCrossings(float[] s, int from, int to)
    {
        int n = 0;
        for (int i = from + 1; i < to; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }

    [Fact]
    public void Finished_sounds_start_and_end_at_silence_and_hit_the_peak()
    {
        // Square waves with no attack jump straight to full level: the fades must still catch them.
        var flat = new Adsr(0, 0, 1, 0);
        foreach (var wave in Enum.GetValues<Waveform>())
        foreach (var env in new[] { Adsr.Pluck, Adsr.Soft, Adsr.Hit, flat })
        {
            var note = new Note(wave, 660, 0.3f) { Envelope = env, Harmonics = [0.5f, 0.25f], SweepTo = 990 };
            var s = Synth.Finish(Synth.Reverb(Synth.Render(note)), 0.7f);
            string what = $"{wave} {env}";
            // Reverb lengthens the sound by a quarter-second tail, and Finish leaves the length
            // alone.
            Assert.Equal(Synth.Samples(0.3f) + Synth.Samples(0.25f), s.Length);
            Assert.All(s, x => Assert.True(float.IsFinite(x), what));
            Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f, what);
            // The first and last half millisecond stay well below the peak: no click.
            Assert.True(Peak(s[..22]) < 0.2f * 0.7f && Peak(s[^22..]) < 0.2f * 0.7f, what);
            Assert.Equal(0.7f, Peak(s), 1e-4f);
        }
    }

    [Fact]
    public void Pitch_and_sweep_come_out_at_the_asked_frequencies()
    {
        var flat = new Adsr(0, 0, 1, 0);
        var a = Synth.Render(new Note(Waveform.Sine, 440, 1) { Envelope = flat });
        // 440 cycles cross zero about 880 times; the range allows for the crossings at the two
        // ends.
        Assert.InRange(ZeroCrossings(a, 0, a.Length), 876, 882);
        // Note numbers follow MIDI: 69 is the A at 440 Hz, and twelve steps up doubles the
        // frequency.
        Assert.Equal(440f, Synth.Hz(69), 1e-3f);
        Assert.Equal(880f, Synth.Hz(81), 1e-2f);

        var up = Synth.Render(new Note(Waveform.Triangle, 200, 1) { Envelope = flat, SweepTo = 800 });
        // 4410 samples are 0.1 s, so crossings are a fifth of the frequency: 214 Hz gives about 43
        // and 747 Hz about 149.
        int early = ZeroCrossings(up, 0, 4410), late = ZeroCrossings(up, up.Length - 4410, up.Length);
        Assert.InRange(early, 40, 46);   // about 214 Hz on average over the first 0.1 s
        Assert.InRange(late, 143, 155);  // about 747 Hz over the last 0.1 s
    }

    [Fact]
    public void Normalising_reaches_the_peak_or_loudness_asked_and_leaves_silence_silent()
    {
        var s = Synth.Render(new Note(Waveform.Sine, 300, 0.5f) { Envelope = Adsr.Soft, Gain = 0.1f });
        Assert.Equal(0.9f, Peak(Synth.Normalize(s, 0.9f)), 1e-4f);
        var loud = Synth.NormalizeRms(s, 0.25f);
        Assert.Equal(0.25f, Rms(loud), 1e-3f);
        // The RMS of a steady sine is its peak / √2, at most about 0.67 under this cap, so the
        // peak limit decides the level.
        var capped = Synth.NormalizeRms(s, 0.9f, maxPeak: 0.95f); // a sine cannot reach RMS 0.9 under the cap
        Assert.Equal(0.95f, Peak(capped), 1e-4f);
        // Silence has no level to scale by, and must not turn into NaN. For the empty array
        // Assert.All has nothing to check, so that case only shows that the calls do not throw.
        foreach (var quiet in new[] { new float[100], Array.Empty<float>() })
        {
            Assert.All(Synth.Normalize(quiet), x => Assert.Equal(0f, x));
            Assert.All(Synth.NormalizeRms(quiet), x => Assert.Equal(0f, x));
            Assert.All(Synth.Finish(quiet), x => Assert.Equal(0f, x));
        }
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_and_mixing_places_parts_at_their_times()
    {
        var n1 = Synth.Render(new Note(Waveform.Noise, 1, 0.1f) { Seed = 7 });
        var n2 = Synth.Render(new Note(Waveform.Noise, 1, 0.1f) { Seed = 7 });
        var n3 = Synth.Render(new Note(Waveform.Noise, 1, 0.1f) { Seed = 8 });
        Assert.Equal(n1, n2);
        Assert.NotEqual(n1, n3);
        Assert.True(Peak(Synth.LowPass(n1, 500)) < Peak(n1));

        var click = new float[] { 1, 1 };
        var mix = Synth.Mix((0f, click), (0.5f, click));
        // The length is set by the end of the last part: it starts at sample 22050 and has two
        // samples.
        Assert.Equal(22050 + 2, mix.Length);
        Assert.Equal(1f, mix[22050]);
        Assert.Equal(0f, mix[100]);
        Assert.Equal(4, Synth.Chain(click, click).Length);
    }
}
