/*
 * Checks that RunSlot values last for one run: RunState.Begin starts a new run, after which each
 * slot goes back to its initial value on the next read. The slots are static and outlive the
 * tests, so each test calls Begin before reading them.
 */
namespace PuzzleTrio.Engine.Tests;

public class RunStateTests
{
    private static readonly RunSlot<int> Counter = new(() => 5);
    private static readonly RunSlot<List<string>> Seen = new(() => new());
    /// <summary>
    /// Without a factory the slot starts at the type's default, here null.
    /// </summary>
    private static readonly RunSlot<string?> Name = new();

    [Fact]
    public void Each_run_starts_every_slot_from_its_initial_value()
    {
        RunState.Begin();
        Assert.Equal(5, Counter.Value);
        Counter.Value++;
        Seen.Value.Add("a");
        var list = Seen.Value;
        Name.Value = "first";
        Assert.Same(list, Seen.Value); // the factory runs once per run, not per read

        RunState.Begin();
        Assert.Equal(5, Counter.Value);
        Assert.Empty(Seen.Value);
        Assert.NotSame(list, Seen.Value);
        Assert.Null(Name.Value);

        Name.Value = "x";
        // Reset puts this one slot back in the middle of a run, with no Begin.
        Name.Reset();
        Assert.Null(Name.Value);
    }

    [Fact]
    public void Slots_read_from_many_threads_see_one_value_per_run()
    {
        RunState.Begin();
        var lists = new System.Collections.Concurrent.ConcurrentBag<List<string>>();
        Parallel.For(0, 64, _ => lists.Add(Seen.Value));
        // Lists compare by reference, so one distinct entry means that the 64 racing reads shared
        // a single list.
        Assert.Single(lists.Distinct());
    }
}
