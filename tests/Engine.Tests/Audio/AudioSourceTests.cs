/*
 * Drives AudioSource components on a headless host and checks what reaches the audio backend as
 * frames are stepped. Setup creates the host, installs a RecordingAudioBackend and returns a
 * source whose clip has a chosen length; a test then plays it, changes a property or steps frames,
 * and compares the source's isPlaying with the recorder's voices and events. The clip registry,
 * the mixer's backend, the listener settings and the clock are static, so tests must not overlap,
 * and each host is disposed before another is created.
 */
using PuzzleTrio.Engine.Audio;
using PuzzleTrio.Engine.Hosting;
using Mixer = PuzzleTrio.Engine.Audio.Audio;

namespace PuzzleTrio.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The host comes first, because a new host records sound by itself and starts without the
    /// clips of the one before it. The caller owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost host, RecordingAudioBackend rec, AudioSource src) Setup(float clipSeconds = 0.5f, string name = "coin")
    {
        var host = HeadlessHost.Create(persist: false);
        var rec = new RecordingAudioBackend();
        Mixer.Backend = rec;
        // Only the length counts here: 0.5 s gives an array of 22050 zeros.
        AudioClips.Register(name, new float[(int)(clipSeconds * 44100)]);
        var src = new Node("+Sound").AddComponent<AudioSource>();
        src.clip = AudioClips.Get(name);
        return (host, rec, src);
    }

    [Fact]
    public void Clips_are_found_by_name_made_once_on_first_use_and_forgotten_by_the_next_host()
    {
        int made = 0;
        using (var host = HeadlessHost.Create(persist: false))
        {
            AudioClips.Register("btn_click", () => { made++; return new float[441]; });
            // The exception stays inside Get, which logs the clip's name and returns null, the
            // same answer as for a name that was never registered.
            AudioClips.Register("broken", () => throw new InvalidOperationException("bad recipe"));
            Assert.Equal(0, made);
            var clip = AudioClips.Get("btn_click");
            Assert.Same(clip, AudioClips.Get("btn_click"));
            Assert.Equal(1, made);
            Assert.Equal(0.01f, clip!.Length, 1e-4f);
            Assert.Null(AudioClips.Get("nope"));
            Assert.Null(AudioClips.Get("broken"));
            Assert.True(host.LogLines.Contains("could not make broken"));
        }
        using var next = HeadlessHost.Create(persist: false);
        Assert.Null(AudioClips.Get("btn_click"));
    }

    [Theory]
    [InlineData(false)] // no device: nothing is heard, so nothing is made
    [InlineData(true)]  // something listens (the headless host records): the clip is made and plays for its length
    public void A_clip_first_played_without_a_device_is_never_made_and_plays_out_at_once(bool recording)
    {
        using var host = HeadlessHost.Create(persist: false);
        if (!recording) Mixer.Backend = new SilentAudioBackend();
        int made = 0;
        AudioClips.Register("fanfare", () => { made++; return new float[44100]; });
        var src = new Node("+Sound").AddComponent<AudioSource>();
        // Find must not run the recipe: without a device, made is still 0 after Play. Get would
        // run it, as the test above shows.
        src.clip = AudioClips.Find("fanfare");
        src.Play();
        // Four frames are far less than the clip's one second, so a source that is no longer
        // playing ended without waiting for its length.
        host.Frames(4);
        Assert.Equal(recording ? 1 : 0, made);
        Assert.Equal(recording, src.isPlaying);
    }

    /// <summary>
    /// FramesPlaying is the frame on which a clip that does not loop ends: 0.5 s / pitch × 60, so
    /// 15 at pitch 2. For the looping case it is only how long to watch, here 10 s or twenty rounds
    /// of the clip.
    /// </summary>
    private sealed record RunCase(string Name, float Pitch, bool Loop, int FramesPlaying);

    [Fact]
    public void A_clip_plays_for_its_length_divided_by_pitch_and_then_ends_by_itself()
    {
        // 0.5 s clip at 60 frames a second.
        RunCase[] cases =
        [
            new("normal", 1f, false, 30),
            new("double speed", 2f, false, 15),
            new("half speed", 0.5f, false, 60),
            new("looping", 1f, true, 600),
        ];
        foreach (var c in cases)
        {
            var (host, rec, src) = Setup();
            using var _ = host;
            src.pitch = c.Pitch;
            src.loop = c.Loop;
            host.Frame();
            src.Play();
            Assert.True(src.isPlaying, c.Name);
            // Stops one frame short, so the asserts on both sides of the next Frame pin the end to
            // exactly one frame.
            host.Frames(c.FramesPlaying - 1);
            Assert.True(src.isPlaying, $"{c.Name} still playing");
            Assert.True(rec.IsPlaying("coin"), c.Name);
            host.Frame();
            Assert.Equal(c.Loop, src.isPlaying);
            Assert.Equal(c.Loop, rec.IsPlaying("coin"));
            if (!c.Loop)
            {
                var stop = Assert.Single(rec.Events, e => e.Kind == AudioEventKind.Stop);
                var play = Assert.Single(rec.Events, e => e.Kind == AudioEventKind.Play);
                // At pitch 2 the gap is 0.25 s. The 1 ms tolerance is far below a frame of about
                // 16.7 ms, so ending a frame early or late fails.
                Assert.Equal(0.5f / c.Pitch, stop.Time - play.Time, 1e-3f);
                Assert.Equal(c.Pitch, play.Pitch);
            }
        }
    }

    [Fact]
    public void Changing_pitch_mid_clip_speeds_up_only_what_is_left()
    {
        var (host, rec, src) = Setup(1f);
        using var _ = host;
        src.Play();
        host.Frames(30);      // half the clip at normal speed
        src.pitch = 2f;       // the other half takes 0.25 s
        // The new pitch reaches the voice already playing at once, before another frame runs.
        Assert.Equal(2f, rec.Playing.Single().Pitch);
        // Fourteen frames at double speed use up 28/60 s of the clip, which makes 0.97 s with the
        // first half; the fifteenth completes the second.
        host.Frames(14);
        Assert.True(src.isPlaying);
        host.Frame();
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Play_restarts_one_shots_layer_and_stop_ends_everything()
    {
        var (host, rec, src) = Setup(1f);
        using var _ = host;
        AudioClips.Register("d0", new float[4410]);
        src.Play();
        host.Frames(30);
        src.PlayOneShot(AudioClips.Get("d0"), 0.5f);
        src.Play(); // restarts its own voice; the one-shot carries on
        Assert.Equal(2, rec.Playing.Count);
        // Played lists each start in order, including the voice that was cut off, while Playing
        // holds only the voices sounding now. That is why there are three names here but two
        // voices above.
        Assert.Equal(["coin", "d0", "coin"], rec.Played);
        Assert.Equal(0.5f, rec.Playing.Single(v => v.Clip == "d0").Volume);
        Assert.Equal(1, rec.CountPlaying("coin"));
        host.Frames(6); // the 0.1 s one-shot has played out
        Assert.False(rec.IsPlaying("d0"));
        Assert.True(src.isPlaying);
        // Thirty-six frames have passed since the first Play but only six since the restart, so
        // 0.1 s shows that the position went back to zero.
        Assert.Equal(0.1f, src.time, 0.02f);
        src.PlayOneShot(AudioClips.Get("d0"));
        src.Stop();
        Assert.Empty(rec.Playing);
        Assert.False(src.isPlaying);
        // A null clip, passed in or left on the source, starts no voice and raises nothing.
        src.PlayOneShot(null);
        src.clip = null;
        src.Play();
        Assert.Empty(rec.Playing);
    }

    [Fact]
    public void Listener_volume_source_volume_and_mute_multiply_on_every_voice()
    {
        var (host, rec, src) = Setup(2f);
        using var _ = host;
        var other = new Node("music").AddComponent<AudioSource>();
        // Both sources play the same clip, so the asserts tell their voices apart by number. They
        // rely on src, which is played first, having the lower one.
        other.clip = src.clip;
        src.volume = 0.5f;
        src.Play();
        other.Play();
        AudioListener.volume = 0.5f;
        Assert.Equal([0.25f, 0.5f], rec.Playing.OrderBy(v => v.Voice).Select(v => v.Volume));
        src.mute = true;
        other.volume = 0.2f;
        // Mute brings src to 0 without changing its volume; other gets 0.2 × 0.5 = 0.1.
        Assert.Equal([0f, 0.1f], rec.Playing.OrderBy(v => v.Voice).Select(v => v.Volume));
        src.mute = false;
        src.volume = 3f; // kept in range
        // The setter clamps 3 to 1, so the voice gets 1 × 0.5 from the listener.
        Assert.Equal(1f, src.volume);
        Assert.Equal(0.5f, rec.Playing.OrderBy(v => v.Voice).First().Volume);
    }

    [Fact]
    public void Pause_holds_every_voice_and_time_scale_does_not_touch_sound()
    {
        var (host, rec, src) = Setup(0.5f);
        using var _ = host;
        src.Play();
        host.Frames(15);
        AudioListener.pause = true;
        Assert.True(rec.Paused);
        // Two seconds pass here, four times the clip's length, yet none of it counts: the 15
        // frames left before the pause are still left after it.
        host.Frames(120);
        Assert.True(src.isPlaying);
        AudioListener.pause = false;
        // With game time stopped the last 15 frames still run out, so voices are timed by a clock
        // that ignores timeScale.
        Time.timeScale = 0;
        host.Frames(14);
        Assert.True(src.isPlaying);
        host.Frame();
        Assert.False(src.isPlaying);
        Assert.False(rec.Paused);
    }

    [Fact]
    public void Hiding_or_destroying_the_source_stops_it_and_a_hidden_source_stays_silent()
    {
        var (host, rec, src) = Setup(2f);
        using var _ = host;
        src.Play();
        src.node.SetActive(false);
        Assert.Empty(rec.Playing);
        // Playing while hidden starts nothing, so the Play event counted below is still the one
        // from before SetActive.
        src.Play();
        Assert.Empty(rec.Playing);
        Assert.Single(rec.Events, e => e.Kind == AudioEventKind.Play);
        src.node.SetActive(true);
        src.loop = true;
        src.Play();
        // Destruction waits for the end of the frame, hence the Frame before the asserts. The clip
        // loops, so it could not have ended by itself.
        Node.Destroy(src.node);
        host.Frame();
        Assert.Empty(rec.Playing);
        Assert.Equal(0, Mixer.PlayingCount);
        Assert.Equal(0, World.ExceptionCount);
    }

    /// <summary>
    /// Fails when a voice starts or stops and on each Update; volume, pitch and pause calls go
    /// through quietly.
    /// </summary>
    private sealed class BrokenBackend : IAudioBackend
    {
        public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop) => throw new IOException("no device");
        public void Stop(int voice) => throw new IOException("no device");
        public void SetVolume(int voice, float volume) { }
        public void SetPitch(int voice, float pitch) { }
        public void SetPaused(bool paused) { }
        public void Update() => throw new IOException("no device");
    }

    [Fact]
    public void A_failing_sound_device_is_logged_once_and_the_game_goes_on()
    {
        var (host, _, src) = Setup(0.1f);
        using var h = host;
        Mixer.Backend = new BrokenBackend();
        src.Play();
        // The source keeps its own time without a working device: the 0.1 s clip counts as playing
        // for six frames and is over well within the ten stepped here.
        Assert.True(src.isPlaying);
        host.Frames(10);
        Assert.False(src.isPlaying);
        Assert.Single(host.LogLines.Lines, l => l.Message.Contains("sound device failed"));
        Assert.Equal(0, World.ExceptionCount);
    }
}
