/*
 * Checks that the static Application focus state raises FocusChanged only on a real change, and
 * that creating a host resets both the state and its listeners.
 */
using PuzzleTrio.Engine.Hosting;

namespace PuzzleTrio.Engine.Tests.Hosting;

public class FocusTests
{
    [Fact]
    public void Only_focus_changes_reach_listeners_and_a_failing_listener_is_counted_not_thrown()
    {
        using var host = HeadlessHost.Create(persist: false);
        var seen = new List<bool>();
        // Subscribed first on purpose: the second listener must still be called after this one
        // throws.
        Application.FocusChanged += _ => throw new InvalidOperationException("listener fault");
        Application.FocusChanged += seen.Add;

        // A host starts focused, so this is no change. Of the four calls only the second and
        // fourth are, which gives two values seen and two exceptions counted.
        Application.SetFocused(true);
        Application.SetFocused(false);
        Application.SetFocused(false);
        Application.SetFocused(true);

        Assert.Equal([false, true], seen);
        Assert.Equal(2, World.ExceptionCount);
    }

    [Fact]
    public void A_new_host_starts_focused_without_the_old_listeners()
    {
        int calls = 0;
        using (HeadlessHost.Create(persist: false))
        {
            Application.FocusChanged += _ => calls++;
            Application.SetFocused(false);
        }
        using var host = HeadlessHost.Create(persist: false);
        Assert.True(Application.IsFocused);
        Application.SetFocused(false);
        // The old listener counted the first host's change; had it survived, this would be 2.
        Assert.Equal(1, calls);
    }
}
