namespace PuzzleTrio.Engine.Audio;

public enum Waveform { Sine, Triangle, Square, Saw, Noise }

/// <summary>Attack, decay and release in seconds; sustain is a level (0..1) held between decay and release.</summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Quick rise, short fall to a low level: clicks, plucks, coins.</summary>
    public static readonly Adsr Pluck = new(0.004f, 0.08f, 0.35f, 0.08f);
    /// <summary>Soft rise and long hold: pads and chimes.</summary>
    public static readonly Adsr Soft = new(0.03f, 0.1f, 0.7f, 0.15f);
    /// <summary>Hit and die away: drums, thuds, bursts.</summary>
    public static readonly Adsr Hit = new(0.002f, 0.15f, 0f, 0.05f);

    /// <summary>Envelope level at time t of a note that lasts the given seconds (release at the end).</summary>
    public float Level(float t, float seconds)
    {
        float releaseStart = MathF.Max(0f, seconds - Release);
        float held;
        if (t < Attack) held = Attack > 0 ? t / Attack : 1f;
        else if (t < Attack + Decay) held = 1f - (1f - Sustain) * ((t - Attack) / MathF.Max(Decay, 1e-6f));
        else held = Sustain;
        if (t < releaseStart) return held;
        // Release from wherever the envelope stood when it began.
        float atRelease = releaseStart < Attack ? (Attack > 0 ? releaseStart / Attack : 1f)
            : releaseStart < Attack + Decay ? 1f - (1f - Sustain) * ((releaseStart - Attack) / MathF.Max(Decay, 1e-6f))
            : Sustain;
        float r = Release > 0 ? Math.Clamp((t - releaseStart) / Release, 0f, 1f) : 1f;
        return MathF.Min(held, atRelease * (1f - r));
    }
}

/// <summary>
/// One synthesised note: a wave at a frequency (optionally sweeping to another), shaped by an
/// envelope, with extra harmonics mixed in.
/// </summary>
public sealed record Note(Waveform Waveform, float Frequency, float Seconds)
{
    /// <summary>Frequency reached at the end (an exponential sweep); 0 keeps the pitch.</summary>
    public float SweepTo { get; init; }
    public Adsr Envelope { get; init; } = Adsr.Pluck;
    /// <summary>Levels of the 2nd, 3rd, … harmonics relative to the fundamental.</summary>
    public float[] Harmonics { get; init; } = [];
    public float Gain { get; init; } = 1f;
    /// <summary>Seed for the noise wave, so a sound is the same every run.</summary>
    public int Seed { get; init; } = 1;
}

/// <summary>
/// Makes the game's sounds in code: mono float samples at 44100 Hz in -1..1. Compose notes with
/// <see cref="Render"/> and <see cref="Mix"/>, colour them with <see cref="LowPass"/> and
/// <see cref="Reverb"/>, and end with <see cref="Finish"/> (short fades against clicks, then a
/// peak level).
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>Frequency of a MIDI note number (69 = A 440 Hz).</summary>
    public static float Hz(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    public static int Samples(float seconds) => Math.Max(0, (int)MathF.Round(seconds * SampleRate));

    public static float[] Render(Note n)
    {
        int count = Samples(n.Seconds);
        var buf = new float[count];
        if (count == 0) return buf;
        double phase = 0;
        uint noise = (uint)n.Seed * 2654435761u | 1u;
        float f0 = MathF.Max(1f, n.Frequency);
        float f1 = n.SweepTo > 0 ? n.SweepTo : f0;
        float norm = 1f;
        foreach (var h in n.Harmonics) norm += MathF.Abs(h);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float u = count > 1 ? i / (float)(count - 1) : 0f;
            double freq = f0 * Math.Pow(f1 / f0, u);
            float s;
            if (n.Waveform == Waveform.Noise)
            {
                noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                s = (noise / (float)uint.MaxValue) * 2f - 1f;
            }
            else
            {
                s = Osc(n.Waveform, phase);
                for (int k = 0; k < n.Harmonics.Length; k++) s += n.Harmonics[k] * Osc(n.Waveform, phase * (k + 2));
                s /= norm;
            }
            buf[i] = s * n.Envelope.Level(t, n.Seconds) * n.Gain;
            phase += freq / SampleRate;
            if (phase > 1e6) phase -= Math.Floor(phase);
        }
        return buf;
    }

    /// <summary>One cycle per unit of phase.</summary>
    private static float Osc(Waveform w, double phase)
    {
        double p = phase - Math.Floor(phase);
        return w switch
        {
            Waveform.Sine => (float)Math.Sin(2 * Math.PI * p),
            Waveform.Triangle => (float)(p < 0.25 ? 4 * p : p < 0.75 ? 2 - 4 * p : 4 * p - 4),
            Waveform.Square => p < 0.5 ? 1f : -1f,
            Waveform.Saw => (float)(2 * p - 1),
            _ => 0f,
        };
    }

    /// <summary>Adds parts together, each starting at its time in seconds; the result is as long as the longest.</summary>
    public static float[] Mix(params (float At, float[] Samples)[] parts)
    {
        int len = 0;
        foreach (var (at, s) in parts) len = Math.Max(len, Samples(Math.Max(0f, at)) + s.Length);
        var buf = new float[len];
        foreach (var (at, s) in parts)
        {
            int off = Samples(Math.Max(0f, at));
            for (int i = 0; i < s.Length; i++) buf[off + i] += s[i];
        }
        return buf;
    }

    /// <summary>Notes one after the other.</summary>
    public static float[] Chain(params float[][] parts)
    {
        var buf = new float[parts.Sum(p => p.Length)];
        int off = 0;
        foreach (var p in parts) { p.CopyTo(buf, off); off += p.Length; }
        return buf;
    }

    /// <summary>A gentle one-pole low-pass: takes the hiss off noise bursts.</summary>
    public static float[] LowPass(float[] s, float cutoffHz)
    {
        var buf = new float[s.Length];
        float a = 1f - MathF.Exp(-2f * MathF.PI * MathF.Max(1f, cutoffHz) / SampleRate);
        float y = 0;
        for (int i = 0; i < s.Length; i++) { y += a * (s[i] - y); buf[i] = y; }
        return buf;
    }

    /// <summary>
    /// A small room: feedback echoes every delay seconds, mixed in at wet; the tail is added
    /// to the end so the echoes die out instead of being cut.
    /// </summary>
    public static float[] Reverb(float[] s, float delay = 0.045f, float feedback = 0.45f, float wet = 0.3f, float tail = 0.25f)
    {
        int d = Math.Max(1, Samples(delay));
        feedback = Math.Clamp(feedback, 0f, 0.95f);
        var buf = new float[s.Length + Samples(Math.Max(0f, tail))];
        var line = new float[d];
        for (int i = 0; i < buf.Length; i++)
        {
            float dry = i < s.Length ? s[i] : 0f;
            float echo = line[i % d];
            line[i % d] = dry + echo * feedback;
            buf[i] = dry + echo * wet;
        }
        return buf;
    }

    /// <summary>Fades the first and last few milliseconds so the clip starts and ends at silence.</summary>
    public static float[] Fade(float[] s, float inMs = 3f, float outMs = 8f)
    {
        var buf = (float[])s.Clone();
        int fin = Math.Min(buf.Length / 2, Samples(inMs / 1000f));
        int fout = Math.Min(buf.Length / 2, Samples(outMs / 1000f));
        for (int i = 0; i < fin; i++) buf[i] *= i / (float)fin;
        for (int i = 0; i < fout; i++) buf[buf.Length - 1 - i] *= i / (float)fout;
        return buf;
    }

    /// <summary>Scales so the loudest sample is at peak. Silence stays silence.</summary>
    public static float[] Normalize(float[] s, float peak = 0.8f)
    {
        float max = 0;
        foreach (var x in s) max = MathF.Max(max, MathF.Abs(x));
        return Scale(s, max > 1e-9f ? Math.Clamp(peak, 0f, 1f) / max : 0f);
    }

    /// <summary>Scales to an RMS loudness, never letting a sample go past maxPeak.</summary>
    public static float[] NormalizeRms(float[] s, float rms = 0.2f, float maxPeak = 0.95f)
    {
        double sum = 0;
        float max = 0;
        foreach (var x in s) { sum += x * x; max = MathF.Max(max, MathF.Abs(x)); }
        if (s.Length == 0 || max <= 1e-9f) return Scale(s, 0f);
        float current = (float)Math.Sqrt(sum / s.Length);
        float g = MathF.Min(rms / current, Math.Clamp(maxPeak, 0f, 1f) / max);
        return Scale(s, g);
    }

    /// <summary>The usual last step: fades against clicks, then the peak level.</summary>
    public static float[] Finish(float[] s, float peak = 0.8f) => Normalize(Fade(s), peak);

    private static float[] Scale(float[] s, float g)
    {
        var buf = new float[s.Length];
        for (int i = 0; i < s.Length; i++) buf[i] = s[i] * g;
        return buf;
    }
}
