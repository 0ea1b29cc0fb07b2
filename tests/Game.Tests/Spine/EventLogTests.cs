/*
 * Checks the event helper: the debug line of a named event, the analytics session and its sink,
 * the stored log queue, the key encoding and the escaping of query values. Tests that touch the
 * store, the log or the sink boot a host first, while the encoding and escaping tests call the
 * static methods directly.
 */
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Tests.Spine;

public class EventLogTests
{
    /// <summary>
    /// Values are numbered from v1 in the order given. A null keeps its number and leaves the text
    /// after the colon empty, an enum is written by name, and an empty list writes the event name
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("fillrate_v3", new object?[] { "request", "admob", AdType.BANNER, null }, "OrvelHelper.logEvent:fillrate_v3 v1:request v2:admob v3:BANNER v4:")]
    [InlineData("impression_v3", new object?[] { "chance", "videoBox", null }, "OrvelHelper.logEvent:impression_v3 v1:chance v2:videoBox v3:")]
    [InlineData("clearinfo", new object?[] { 1.5f, 3 }, "OrvelHelper.logEvent:clearinfo v1:1.5 v2:3")]
    [InlineData("empty", new object?[0], "OrvelHelper.logEvent:empty")]
    public void Named_events_write_one_debug_line(string name, object?[] ps, string want)
    {
        using var host = TestGame.Boot();
        OrvelHelper.logEvent(name, ps);
        host.Frames(2);
        Assert.Contains(host.LogLines.Lines, l => l.Message == want);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void The_home_scene_starts_the_analytics_session_and_rewards_reach_the_sink()
    {
        try
        {
            // Every host starts with a fresh recording sink.
            using var host = TestGame.Boot();
            var sink = Assert.IsType<RecordingAnalytics>(Analytics.Sdk);
            // The home scene starts the session on this frame, so Start is the first event in the
            // sink and the bonus below is at index 1.
            host.Frame();
            OrvelHelper.Bonus(40, BonusSource.Video);
            OrvelHelper.StartLevel("Game002");
            OrvelHelper.FinishLevel("Game001_12");
            Assert.Equal(
                [AnalyticsEventKind.Start, AnalyticsEventKind.Bonus, AnalyticsEventKind.LevelStart, AnalyticsEventKind.LevelFinish],
                sink.Events.Select(e => e.Kind));
            // The bonus source reaches the sink as the number 4, not as the enum.
            Assert.Equal((40d, 4), (sink.Events[1].Amount, sink.Events[1].Source));
            Assert.Equal(OrvelHelper.AppKey, sink.AppKey);
            Assert.Matches("^[0-9a-f]{24}$", sink.AppKey);
            Assert.True(host.LogLines.Contains("OrvelHelper.onStartSession"));
        }
        finally { Analytics.Sdk = new RecordingAnalytics(); }
    }

    [Fact]
    public void The_stored_queue_pops_its_first_entry_and_deletes_by_entry()
    {
        using var host = TestGame.Boot();
        // With nothing stored the pop gives null and writes no queue line to the log.
        Assert.Null(OrvelHelper.PopLogQueue());
        Assert.False(host.LogLines.Contains("OrvelLogQueue:"));

        Prefs.SetString(OrvelHelper.KEY_LOG_QUEUE, "a|b|");
        Assert.Equal("a", OrvelHelper.PopLogQueue());
        Assert.True(host.LogLines.Contains("OrvelLogQueue:a|b|"));
        OrvelHelper.DeleteLogQueue("a");
        // Each entry ends with its own bar, so once "a" is gone the rest still reads as a
        // well-formed queue.
        Assert.Equal("b|", Prefs.GetString(OrvelHelper.KEY_LOG_QUEUE));
    }

    /// <summary>
    /// In the first row text and key are equal, so each byte cancels out; the six zero bytes become
    /// eight letters A in Base64.
    /// </summary>
    [Theory]
    [InlineData("secret", "secret", "AAAAAAAA")]
    [InlineData("ab", "", "YWI=")]
    public void EncodeWithKey_xors_with_the_repeated_key(string text, string key, string want) =>
        Assert.Equal(want, OrvelHelper.EncodeWithKey(text, key));

    [Fact]
    public void Ending_a_stage_that_never_started_only_asserts()
    {
        using var host = TestGame.Boot();
        // This leftover value must survive, because a refused end neither sends clearinfo nor
        // clears the stage data.
        Prefs.SetString(OrvelHelper.KEY_CIELP, "x");
        OrvelHelper.endStageEvent(1, 3);
        Assert.True(host.LogLines.Contains("First, call startStageEvent "));
        Assert.False(host.LogLines.Contains("clearinfo"));
        Assert.True(Prefs.HasKey(OrvelHelper.KEY_CIELP));
    }

    /// <summary>
    /// Uri.EscapeDataString serves as the reference. The rows cover reserved and unreserved marks,
    /// characters of several UTF-8 bytes, a surrogate pair and a high surrogate without its
    /// partner.
    /// </summary>
    [Theory]
    [InlineData("fillrate_v3")]
    [InlineData("a b&c=d/e?f#g+h%i")]
    [InlineData("Az09-_.~!*'()")]
    [InlineData("钻石 ×2 ü")]
    [InlineData("\U0001F48E and a lone \uD83D")]
    [InlineData("")]
    public void Event_values_are_escaped_as_the_address_library_escapes_them(string text) =>
        Assert.Equal(Uri.EscapeDataString(text), OrvelHelper.EscapeQueryValue(text));
}
