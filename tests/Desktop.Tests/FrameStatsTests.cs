using Xunit;

namespace PuzzleTrio.Desktop.Tests;

public class FrameStatsTests
{
    [Fact]
    public void A_run_longer_than_the_first_buffer_keeps_every_frame_and_a_recent_window()
    {
        var stats = new FrameStats();
        const int frames = 10_000; // past two doublings of the buffers
        for (int i = 0; i < frames; i++)
        {
            stats.BeginFrame();
            stats.BeginUpdate();
            stats.EndUpdate();
            stats.EndFrame();
        }
        var all = stats.Summarise();
        Assert.Equal(frames, all.Frames);
        Assert.True(all.WorkMax >= all.WorkP99 && all.WorkP99 >= all.WorkP50 && all.WorkP50 >= 0);
        Assert.Equal(120, stats.Summarise(120).Frames);
    }
}
