/*
 * Runs the game on a headless host with a recording audio backend and checks SoundHelper's channel
 * limits, switches and volumes, their storage in Prefs, and the sample data of the clips. Boot
 * starts the host, optionally after a callback has written preferences, and then puts a
 * RecordingAudioBackend into the static Audio.Backend. Tests call SoundHelper's static members and
 * read the result from the recorder, the preferences or the host's log. Because that state is
 * static, a host has to be booted before SoundHelper is used, and it is disposed when the test
 * ends.
 */
using PuzzleTrio.Engine.Audio;
using PuzzleTrio.Engine.Logging;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Tests.Frontend;

public class SoundTests
{
    /// <summary>
    /// The callback runs as beforeStart, so preferences it writes exist by the time start-up reads
    /// them. The recorder goes in after the boot, so a sound played during start-up would not be in
    /// its counts. The caller owns the returned host and has to dispose it.
    /// </summary>
    private static (PuzzleTrio.Engine.Hosting.HeadlessHost host, RecordingAudioBackend rec) Boot(Action? stored = null)
    {
        var host = FrontHost.Boot(beforeStart: stored);
        var rec = new RecordingAudioBackend();
        Audio.Backend = rec;
        return (host, rec);
    }

    [Fact]
    public void A_clip_never_overlaps_itself_beyond_its_channel_limit()
    {
        var (host, rec) = Boot();
        using var _ = host;
        SoundHelper.Play("btn_click");
        SoundHelper.Play("btn_click");              // still sounding: skipped
        SoundHelper.Play("coin");                   // another clip plays alongside
        Assert.Equal(1, rec.PlayCount("btn_click"));
        Assert.Equal(1, rec.CountPlaying("coin"));
        Assert.True(host.LogLines.Contains("SoundHelper : ChannelCount(1) for clip[btn_click] exceeded. skipping.."));

        // Running for the clip's length plus 0.05 s takes the first voice past its end and frees
        // the channel, so the next play is accepted and the total becomes 2.
        host.Run(AudioClips.Get("btn_click")!.Length + 0.05f);
        SoundHelper.Play("btn_click");
        Assert.Equal(2, rec.PlayCount("btn_click"));

        // With a limit of 3, four plays with no time between them give three voices and one logged
        // skip.
        SoundHelper.SetMaxChannelForClip("d3", 3);
        for (int i = 0; i < 4; i++) SoundHelper.Play("d3");
        Assert.Equal(3, rec.CountPlaying("d3"));
        Assert.True(host.LogLines.Contains("ChannelCount(3) for clip[d3] exceeded"));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]     // only exactly 1 means on
    [InlineData(-1, false)]
    public void The_stored_effects_switch_decides_whether_effects_play(int? stored, bool plays)
    {
        // A null stored value leaves the key unwritten, so that case covers the default, which is
        // on.
        var (host, rec) = Boot(() => { if (stored is { } v) Prefs.SetInt(SettingsStore.KEY_ENABLE_SFX, v); });
        using var _ = host;
        Assert.Equal(plays, SoundHelper.EnableSFX);
        SoundHelper.Play("coin");
        Assert.Equal(plays ? 1 : 0, rec.PlayCount("coin"));

        // Example with 2 stored: it reads as off, so coin is not played; the switch then goes on,
        // 1 is stored and addstar plays once. The fallback -9 makes a missing key fail instead of
        // passing for a stored 0.
        SoundHelper.EnableSFX = !plays;              // later plays follow the switch, stored at once
        Assert.Equal(!plays ? 1 : 0, Prefs.GetInt(SettingsStore.KEY_ENABLE_SFX, -9));
        // A second clip is used because coin may still be sounding, and its channel limit would
        // then skip the play whatever the switch says.
        SoundHelper.Play("addstar");
        Assert.Equal(!plays ? 1 : 0, rec.PlayCount("addstar"));
    }

    [Fact]
    public void Music_off_stops_every_channel_and_on_again_does_not_restart_it()
    {
        var (host, rec) = Boot();
        using var _ = host;
        SoundHelper.PlayBGM(SoundBank.Music, 0);
        SoundHelper.PlayBGM("warning", 1);
        host.Frame();
        Assert.True(SoundHelper.IsPlayingBGM(0) && SoundHelper.IsPlayingBGM(1));

        SoundHelper.EnableBGM = false;
        // Playing holds the voices sounding now, so an empty list shows that channel 1 stopped as
        // well as channel 0.
        Assert.Empty(rec.Playing);
        Assert.Equal(0, Prefs.GetInt(SettingsStore.KEY_ENABLE_BGM, -9));
        // A request made while music is off is dropped, not kept for later: switching music on
        // below still leaves silence.
        SoundHelper.PlayBGM(SoundBank.Music, 0);
        Assert.Empty(rec.Playing);

        SoundHelper.EnableBGM = true;
        Assert.Empty(rec.Playing);
        Assert.False(SoundHelper.IsPlayingBGM(0));
    }

    [Fact]
    public void Volumes_reach_the_voices_and_unchanged_values_store_nothing()
    {
        var (host, rec) = Boot();
        using var _ = host;
        // Both volumes are already 1 after a fresh boot, so these assignments change nothing and
        // no key may appear.
        SoundHelper.VolumeSFX = 1f;
        SoundHelper.VolumeMaster = 1f;
        Assert.False(Prefs.HasKey(SettingsStore.KEY_VOLUME_SFX));
        Assert.False(Prefs.HasKey(SettingsStore.KEY_VOLUME_MASTER));

        // The music starts before the volumes change and the coin after, so the test covers both
        // updating a sounding voice and setting up a new one.
        SoundHelper.PlayBGM(SoundBank.Music);
        SoundHelper.VolumeSFX = 0.5f;
        SoundHelper.VolumeBGM = 0.25f;
        SoundHelper.VolumeMaster = 0.8f;
        SoundHelper.Play("coin");
        // A voice's volume is its group's volume times the master: 0.5 * 0.8 = 0.4 for the coin
        // and 0.25 * 0.8 = 0.2 for the music.
        Assert.Equal(0.5f * 0.8f, rec.Playing.Single(v => v.Clip == "coin").Volume, 3);
        Assert.Equal(0.25f * 0.8f, rec.Playing.Single(v => v.Clip == SoundBank.Music).Volume, 3);
        // What is stored is the plain setting, without the master factor; otherwise the master
        // would be applied again after a restart.
        Assert.Equal(0.5f, Prefs.GetFloat(SettingsStore.KEY_VOLUME_SFX, -1), 3);
        Assert.Equal(0.25f, Prefs.GetFloat(SettingsStore.KEY_VOLUME_BGM, -1), 3);
    }

    [Fact]
    public void Switches_and_volumes_survive_a_restart()
    {
        var dir = PuzzleTrio.Game.Tests.Spine.TestGame.NewDataDir();
        try
        {
            // Both boots use one data directory, and the first host is disposed before the second
            // starts, which makes the second boot a restart.
            using (FrontHost.Boot(dir))
            {
                SoundHelper.EnableSFX = false;
                SoundHelper.VolumeBGM = 0.3f;
                Style.ReduceMotion = true;
            }
            using (FrontHost.Boot(dir))
            {
                Assert.False(SoundHelper.EnableSFX);
                // The music switch was not touched in the first session, so it must still have its
                // default.
                Assert.True(SoundHelper.EnableBGM);
                Assert.Equal(0.3f, SoundHelper.VolumeBGM, 3);
                Assert.True(Style.ReduceMotion);
            }
        }
        finally { PuzzleTrio.Game.Tests.Spine.TestGame.DeleteDir(dir); }
    }

    [Fact]
    public void An_unknown_sound_plays_nothing_and_is_logged_once()
    {
        var (host, rec) = Boot();
        using var _ = host;
        SoundHelper.Play("kazoo");
        SoundHelper.Play("kazoo");
        // Events stays empty, so the backend was not even asked to start a voice.
        Assert.Empty(rec.Events);
        Assert.Equal(1, host.LogLines.Lines.Count(l => l.Message.Contains("no sound named kazoo")));
        Assert.False(SoundHelper.IsPlaying("kazoo"));
    }

    [Fact]
    public void Every_sound_is_made_starts_and_ends_silent_and_sits_at_one_loudness()
    {
        using var host = FrontHost.Boot();
        var rms = new Dictionary<string, double>();
        foreach (var name in SoundBank.Effects.Append(SoundBank.Music))
        {
            var clip = AudioClips.Get(name);
            Assert.True(clip != null, name);
            var s = clip!.Samples;
            Assert.True(clip.Length > 0.03f && clip.Length < (name == SoundBank.Music ? 40f : 3f), $"{name}: {clip.Length} s");
            Assert.True(s.All(x => MathF.Abs(x) <= 0.95f), name);
            // A first or last sample away from zero is a jump in the waveform, which is heard as a
            // click.
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name} clicks at an end");
            rms[name] = SoundBank.Loudness(s);
        }
        // The loop-played alarm sits a little under the rest, the music well under.
        var effects = rms.Where(kv => kv.Key != SoundBank.Music && kv.Key != "warning").Select(kv => kv.Value).ToList();
        var all = string.Join(", ", rms.Select(kv => $"{kv.Key}={kv.Value:0.000}"));
        // The loudest effect must be less than 1.1 times the quietest: 0.105 against 0.100 passes,
        // 0.112 against 0.100 fails. The message lists the measured values so a failure shows
        // which clip is off.
        Assert.True(effects.Max() / effects.Min() < 1.1, all);
        Assert.True(rms[SoundBank.Music] < effects.Min() && rms["warning"] < effects.Min(), all);
        // No two effects are the same sound.
        var lengths = SoundBank.Effects.Select(n => AudioClips.Get(n)!.Samples.Length + ":" + AudioClips.Get(n)!.Samples.Sum()).ToList();
        // Sample count and sample sum together serve as a fingerprint, so a clip copied under a
        // second name makes the distinct count smaller.
        Assert.Equal(lengths.Count, lengths.Distinct().Count());
    }
}
