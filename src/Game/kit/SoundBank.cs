using PuzzleTrio.Engine.Audio;

namespace PuzzleTrio.Game.Kit;

/// <summary>
/// The game's sounds, synthesised on first use. Effects share one loudness (RMS) so none
/// jumps out; every clip starts and ends at silence.
/// </summary>
public static class SoundBank
{
    public const string Music = "bgm";

    /// <summary>Every effect name the screens play.</summary>
    public static readonly string[] Effects =
    [
        "btn_click", "btn_bubble", "btn_bo", "btn_start", "coin", "addstar", "level_up", "gameover",
        "victory", "finish", "warning", "d0", "d1", "d2", "d3", "d4", "d5",
        "eff_item_star", "eff_item_hammer", "eff_item_bomb",
    ];

    // Loudness is measured as the loudest 50 ms of a clip: that is what the ear compares, and a
    // long reverb tail must not make a sound's attack louder than a short click's.
    private const float EffectRms = 0.24f;
    private const float MusicRms = 0.14f;
    public const float LoudnessWindow = 0.05f;

    public static void Register()
    {
        Fx("btn_click", Click);
        Fx("btn_bubble", Bubble);
        Fx("btn_bo", Bo);
        Fx("btn_start", Start);
        Fx("coin", Coin);
        Fx("addstar", AddStar);
        Fx("level_up", LevelUp);
        Fx("gameover", GameOver);
        Fx("victory", Victory);
        Fx("finish", Finish);
        Clip("warning", () => Level(Warning(), EffectRms * 0.8f, fade: false));
        int[] steps = [72, 74, 76, 79, 81, 84]; // a pentatonic climb: each step of a path sounds higher
        for (int i = 0; i < steps.Length; i++)
        {
            int note = steps[i];
            Fx("d" + i, () => Step(note));
        }
        Fx("eff_item_star", MagicStar);
        Fx("eff_item_hammer", Hammer);
        Fx("eff_item_bomb", Bomb);
        Clip(Music, () => Level(MusicLoop(), MusicRms, fade: false));
        Prewarm();
    }

    private static void Fx(string name, Func<float[]> make) => Clip(name, () => Level(make(), EffectRms, fade: true));

    // The samples never change, so they are made once per process even when the engine is reset.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, float[]> Made = new();

    private static readonly Dictionary<string, Func<float[]>> s_recipes = new();

    private static void Clip(string name, Func<float[]> make)
    {
        s_recipes[name] = make;
        AudioClips.Register(name, () => Made.GetOrAdd(name, _ => make()));
    }

    private static float[] Level(float[] s, float rms, bool fade)
    {
        var f = fade ? Synth.Fade(s, 2f, 12f) : s;
        float loud = Loudness(f), peak = 0;
        foreach (var x in f) peak = MathF.Max(peak, MathF.Abs(x));
        if (loud <= 1e-9f) return f;
        float g = MathF.Min(rms / loud, 0.9f / peak);
        var o = new float[f.Length];
        for (int i = 0; i < f.Length; i++) o[i] = f[i] * g;
        return o;
    }

    /// <summary>The RMS of the loudest window of a clip (the whole clip when shorter).</summary>
    public static float Loudness(float[] s)
    {
        int w = Math.Max(1, Math.Min(s.Length, Synth.Samples(LoudnessWindow)));
        double sum = 0, best = 0;
        for (int i = 0; i < s.Length; i++)
        {
            sum += s[i] * (double)s[i];
            if (i >= w) sum -= s[i - w] * (double)s[i - w];
            if (i >= w - 1) best = Math.Max(best, sum);
        }
        return (float)Math.Sqrt(Math.Max(0, best) / w);
    }

    /// <summary>
    /// Makes every sound on a worker once at boot, so the first play does not wait for it; without a
    /// device nothing is heard, so nothing is made until something plays.
    /// </summary>
    public static void Prewarm()
    {
        if (!PuzzleTrio.Engine.Audio.Audio.Backend.Audible) return;
        var recipes = s_recipes.ToArray();
        System.Threading.Tasks.Task.Run(() =>
        {
            foreach (var (name, make) in recipes)
            {
                try { Made.GetOrAdd(name, _ => make()); }
                catch (Exception) { return; } // the main thread makes (and reports) it on first use
            }
        });
    }

    private static float[] Tone(Waveform w, int midi, float seconds, Adsr env, float gain = 1f, float[]? harmonics = null, float sweepTo = 0) =>
        Synth.Render(new Note(w, Synth.Hz(midi), seconds) { Envelope = env, Gain = gain, Harmonics = harmonics ?? [], SweepTo = sweepTo });

    private static float[] Bell(int midi, float seconds, float gain = 1f) =>
        Synth.Mix((0, Tone(Waveform.Sine, midi, seconds, new Adsr(0.003f, seconds * 0.5f, 0.2f, seconds * 0.45f), gain, [0.35f, 0.0f, 0.12f])),
                  (0, Tone(Waveform.Sine, midi + 24, seconds * 0.4f, Adsr.Hit, gain * 0.12f)));

    // ---- buttons ----

    private static float[] Click() =>
        Synth.Mix((0, Synth.Render(new Note(Waveform.Sine, 1500, 0.06f) { SweepTo = 900, Envelope = new Adsr(0.001f, 0.03f, 0.2f, 0.025f) })),
                  (0, Synth.LowPass(Synth.Render(new Note(Waveform.Noise, 1, 0.012f) { Envelope = Adsr.Hit, Gain = 0.25f, Seed = 7 }), 4000)));

    private static float[] Bubble() =>
        Synth.Render(new Note(Waveform.Sine, 380, 0.11f) { SweepTo = 1150, Envelope = new Adsr(0.004f, 0.05f, 0.5f, 0.05f), Harmonics = [0.15f] });

    private static float[] Bo() =>
        Synth.Render(new Note(Waveform.Triangle, 320, 0.14f) { SweepTo = 170, Envelope = new Adsr(0.003f, 0.07f, 0.3f, 0.06f) });

    private static float[] Start() => Synth.Reverb(Synth.Mix(
        (0f, Tone(Waveform.Triangle, 72, 0.16f, Adsr.Pluck, 1f, [0.25f])),
        (0.09f, Tone(Waveform.Triangle, 79, 0.3f, Adsr.Soft, 1f, [0.25f]))), 0.05f, 0.35f, 0.25f, 0.2f);

    // ---- rewards ----

    private static float[] Coin() => Synth.Reverb(Synth.Chain(
        Tone(Waveform.Square, 83, 0.06f, new Adsr(0.002f, 0.02f, 0.7f, 0.01f), 0.6f),
        Tone(Waveform.Triangle, 88, 0.32f, new Adsr(0.002f, 0.1f, 0.4f, 0.2f), 1f, [0.2f, 0.1f])), 0.06f, 0.3f, 0.2f, 0.15f);

    private static float[] AddStar()
    {
        int[] notes = [84, 88, 91, 96];
        var parts = notes.Select((n, i) => (i * 0.055f, Bell(n, 0.35f, 1f - i * 0.12f))).ToArray();
        return Synth.Reverb(Synth.Mix(parts), 0.07f, 0.4f, 0.3f, 0.3f);
    }

    private static float[] LevelUp()
    {
        int[] notes = [72, 76, 79, 84];
        var parts = notes.Select((n, i) => (i * 0.1f, Tone(Waveform.Triangle, n, 0.22f, Adsr.Pluck, 1f, [0.3f, 0.1f]))).ToList();
        foreach (var n in new[] { 72, 76, 79, 84 }) parts.Add((0.42f, Tone(Waveform.Triangle, n, 0.55f, Adsr.Soft, 0.45f, [0.2f])));
        return Synth.Reverb(Synth.Mix(parts.ToArray()), 0.08f, 0.45f, 0.3f, 0.4f);
    }

    private static float[] GameOver()
    {
        int[] notes = [67, 64, 60];
        var parts = notes.Select((n, i) => (i * 0.24f, Tone(Waveform.Triangle, n, i == 2 ? 0.6f : 0.26f, Adsr.Soft, 1f, [0.2f], i == 2 ? Synth.Hz(n) * 0.97f : 0))).ToArray();
        return Synth.Reverb(Synth.LowPass(Synth.Mix(parts), 3000), 0.09f, 0.45f, 0.3f, 0.4f);
    }

    private static float[] Victory()
    {
        int[] notes = [67, 72, 76, 79];
        var parts = notes.Select((n, i) => (i * 0.09f, Tone(Waveform.Triangle, n, 0.2f, Adsr.Pluck, 1f, [0.3f]))).ToList();
        foreach (var n in new[] { 72, 76, 79, 84 }) parts.Add((0.4f, Bell(n, 0.8f, 0.5f)));
        return Synth.Reverb(Synth.Mix(parts.ToArray()), 0.08f, 0.45f, 0.32f, 0.45f);
    }

    private static float[] Finish()
    {
        var first = new[] { 67, 71, 74 }.Select(n => (0f, Tone(Waveform.Triangle, n, 0.16f, Adsr.Pluck, 0.6f, [0.2f])));
        var second = new[] { 72, 76, 79 }.Select(n => (0.18f, Tone(Waveform.Triangle, n, 0.5f, Adsr.Soft, 0.6f, [0.2f])));
        return Synth.Reverb(Synth.Mix(first.Concat(second).ToArray()), 0.07f, 0.4f, 0.28f, 0.35f);
    }

    // Loops: two soft beeps with silence around them, so the seam is silent.
    private static float[] Warning()
    {
        var beep = new Adsr(0.01f, 0.05f, 0.7f, 0.06f);
        return Synth.Mix(
            (0.02f, Tone(Waveform.Triangle, 81, 0.2f, beep, 1f, [0.15f])),
            (0.32f, Tone(Waveform.Triangle, 76, 0.2f, beep, 1f, [0.15f])),
            (0.8f, new float[Synth.Samples(0.1f)]));
    }

    // ---- dot-join steps: a soft marimba ----

    private static float[] Step(int midi) => Synth.Mix(
        (0, Tone(Waveform.Sine, midi, 0.28f, new Adsr(0.002f, 0.12f, 0.15f, 0.12f), 1f, [0f, 0f, 0.18f])),
        (0, Tone(Waveform.Sine, midi + 12, 0.06f, Adsr.Hit, 0.2f)));

    // ---- props ----

    private static float[] MagicStar()
    {
        var sweep = Synth.Render(new Note(Waveform.Sine, 700, 0.45f) { SweepTo = 2400, Envelope = new Adsr(0.02f, 0.2f, 0.5f, 0.2f), Gain = 0.5f });
        var sparkles = new[] { 91, 96, 100, 103 }.Select((n, i) => (0.08f + i * 0.07f, Bell(n, 0.25f, 0.6f))).ToList();
        sparkles.Insert(0, (0f, sweep));
        return Synth.Reverb(Synth.Mix(sparkles.ToArray()), 0.06f, 0.45f, 0.35f, 0.35f);
    }

    private static float[] Hammer() => Synth.Mix(
        (0, Synth.Render(new Note(Waveform.Sine, 160, 0.22f) { SweepTo = 55, Envelope = Adsr.Hit })),
        (0, Synth.LowPass(Synth.Render(new Note(Waveform.Noise, 1, 0.06f) { Envelope = Adsr.Hit, Gain = 0.5f, Seed = 11 }), 2500)),
        (0.01f, Synth.Render(new Note(Waveform.Sine, 2100, 0.18f) { Envelope = new Adsr(0.001f, 0.05f, 0.2f, 0.1f), Gain = 0.25f, Harmonics = [0f, 0.4f] })));

    private static float[] Bomb() => Synth.Reverb(Synth.Mix(
        (0, Synth.LowPass(Synth.Render(new Note(Waveform.Noise, 1, 0.7f) { Envelope = new Adsr(0.003f, 0.25f, 0.15f, 0.4f), Seed = 23 }), 900)),
        (0, Synth.Render(new Note(Waveform.Sine, 90, 0.5f) { SweepTo = 38, Envelope = new Adsr(0.002f, 0.2f, 0.2f, 0.25f), Gain = 0.9f }))), 0.05f, 0.3f, 0.2f, 0.2f);

    // ---- music: eight soft bars, I–vi–IV–V twice, pads and a light plucked tune ----

    private static float[] MusicLoop()
    {
        const float beat = 60f / 92f;
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        int[] tune = [76, 79, 81, 79, 76, 74, 72, 74, 72, 69, 72, 74, 76, 74, 71, 74];
        // Each note is added to the mix as soon as it is made, so only one note's samples are held
        // at a time beside the mix (the whole set of notes was ~20 MB at once).
        var mix = new Mixdown(Synth.Samples(beat * 4 * 8 + 3f));
        float bar = beat * 4;
        for (int b = 0; b < 8; b++)
        {
            var chord = chords[b % 4];
            float at = b * bar;
            // Pads end a little before the bar line so the loop seam is quiet.
            foreach (var n in chord)
                mix.Add((at, Tone(Waveform.Sine, n, bar * 0.98f, new Adsr(0.25f, 0.4f, 0.75f, 0.6f), 0.22f, [0.15f, 0.05f])));
            mix.Add((at, Tone(Waveform.Triangle, chord[0] - 12, bar * 0.9f, new Adsr(0.02f, 0.3f, 0.5f, 0.4f), 0.3f)));
            for (int k = 0; k < 2; k++)
            {
                int note = tune[(b * 2 + k) % tune.Length];
                mix.Add((at + k * beat * 2, Tone(Waveform.Sine, note, beat * 1.6f, new Adsr(0.005f, 0.25f, 0.3f, 0.5f), 0.16f, [0.2f, 0f, 0.05f])));
            }
        }
        var dry = mix.ToArray();
        int length = Synth.Samples(bar * 8);
        var wet = Synth.Reverb(dry, 0.11f, 0.5f, 0.25f, 1.5f);
        // Fold the tail back onto the start, so the loop carries its own echo across the seam.
        var loop = new float[length];
        for (int i = 0; i < wet.Length; i++) loop[i % length] += wet[i];
        return loop;
    }

    // Adds parts into one buffer in the order given, as Synth.Mix does, without holding the parts.
    private sealed class Mixdown(int capacity)
    {
        private float[] _buf = new float[capacity];
        private int _length;

        public void Add((float At, float[] Samples) part)
        {
            int off = Synth.Samples(Math.Max(0f, part.At));
            int end = off + part.Samples.Length;
            if (end > _buf.Length) Array.Resize(ref _buf, Math.Max(end, _buf.Length * 2));
            for (int i = 0; i < part.Samples.Length; i++) _buf[off + i] += part.Samples[i];
            _length = Math.Max(_length, end);
        }

        public float[] ToArray() => _buf.Length == _length ? _buf : _buf[.._length];
    }
}
