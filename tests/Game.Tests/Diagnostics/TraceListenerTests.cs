/*
 * Checks how TraceListener limits its queue of EventLog entries by count and age. The tests
 * replace the static Now clock with the _now field, so they set the time of an entry or a clean-up
 * by assignment, without waiting. The queue is static too and is emptied before and after each
 * test.
 */
using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Tests.Diagnostics;

public class TraceListenerTests : IDisposable
{
    private float _now;

    public TraceListenerTests()
    {
        TraceListener.Now = () => _now;
        TraceListener.queueMsg.Clear();
    }

    public void Dispose()
    {
        TraceListener.Now = () => PuzzleTrio.Engine.Time.realtimeSinceStartup;
        TraceListener.queueMsg.Clear();
    }

    private bool AddAt(float t, string text)
    {
        _now = t;
        return TraceListener.FilterPolicyAdd(new EventLog(text, "", "Error"));
    }

    [Fact]
    public void Third_equal_message_within_five_seconds_is_refused()
    {
        Assert.True(AddAt(0, "same"));
        Assert.True(AddAt(1, "same"));
        // Two equal texts from seconds 0 and 1 fill the allowance at 2; by 6 the first is too old
        // to count.
        Assert.False(AddAt(2, "same"));
        Assert.True(AddAt(2, "other"));
        Assert.True(AddAt(6, "same"));
    }

    [Fact]
    public void Sixth_message_within_five_seconds_is_refused()
    {
        // The five land at 0, 0.8, 1.6, 2.4 and 3.2, so at 4 they are still inside the window.
        for (int i = 0; i < 5; i++) Assert.True(AddAt(i * 0.8f, $"m{i}"));
        Assert.False(AddAt(4, "m5"));
        Assert.Equal(5, TraceListener.queueMsg.Count);
    }

    [Fact]
    public void Removal_keeps_newest_of_each_window_and_ages_out_after_320_seconds()
    {
        for (int i = 0; i < 5; i++) AddAt(i, $"m{i}");
        _now = 10;
        TraceListener.FilterPolicyRemove();
        Assert.Equal(5, TraceListener.queueMsg.Count);

        // By now the entries, stamped 0 to 4, are at least 400 seconds old.
        _now = 404;
        TraceListener.FilterPolicyRemove();
        Assert.Empty(TraceListener.queueMsg);
    }

    [Fact]
    public void Duration_window_trims_to_its_count_newest_first()
    {
        var q = new List<EventLog>();
        for (int i = 0; i < 4; i++) { _now = i; q.Add(new EventLog($"m{i}", "", "Log")); }
        _now = 3;
        new Filter(10, 2, FilterType.Duration).Remove(q);
        // The two oldest go and the survivors keep their list order.
        Assert.Equal(["m2", "m3"], q.Select(m => m.condition));
        new Filter(10, 2, FilterType.Duplicate).Remove(q);
        Assert.Equal(2, q.Count);
    }

    [Fact]
    public void Event_log_text_and_equality()
    {
        _now = 2.5f;
        var w = new EventLog("w", "", "Warning");
        Assert.Equal("2.5:Warningw", w.ToString());
        Assert.True(w.Equals(new EventLog("w", "", "Warning")));
        Assert.False(w.Equals(new EventLog("w", "s", "Warning")));
    }
}
