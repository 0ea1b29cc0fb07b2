/*
 * Checks how FrameStats gathers frame times and sums them up over the whole run, over the latest
 * frames and per named section. Each test feeds one instance by hand in the order BeginFrame,
 * BeginUpdate, EndUpdate, EndFrame, opening sections between frames, and then reads summaries or
 * report text. Real clock times vary, so the tests pin frame counts, names and the order between
 * figures, not durations. An optional FrameDetail attached as Detail also keeps a row per frame
 * for CSV output.
 */
using Xunit;

namespace PuzzleTrio.Desktop.Tests;

public class FrameStatsTests
{
    /// <summary>
    /// Each frame is these four calls in this order, and it belongs to whichever section is open on
    /// stats at the time.
    /// </summary>
    private static void Frames(FrameStats stats, int n)
    {
        for (int i = 0; i < n; i++)
        {
            stats.BeginFrame();
            stats.BeginUpdate();
            stats.EndUpdate();
            stats.EndFrame();
        }
    }

    [Fact]
    public void A_run_longer_than_the_first_buffer_keeps_every_frame_and_a_recent_window()
    {
        var stats = new FrameStats();
        const int frames = 10_000; // past two doublings of the buffers
        Frames(stats, frames);
        var all = stats.Summarise();
        Assert.Equal(frames, all.Frames);
        // Durations differ between runs, so only their order is checked: median, then 99th
        // percentile, then the largest.
        Assert.True(all.WorkMax >= all.WorkP99 && all.WorkP99 >= all.WorkP50 && all.WorkP50 >= 0);
        Assert.Equal(120, stats.Summarise(120).Frames);
    }

    [Fact]
    public void Sections_count_only_their_own_frames_pool_by_name_and_print_under_their_name()
    {
        var stats = new FrameStats();
        Frames(stats, 5);                                  // before any section
        stats.BeginSection("popin"); Frames(stats, 3);
        stats.BeginSection("chain"); Frames(stats, 4);     // ends popin
        stats.EndSection(); Frames(stats, 6);              // outside again
        stats.BeginSection("popin"); Frames(stats, 2);
        stats.BeginSection("empty");                       // no frame: not reported
        stats.BeginSection("tail"); Frames(stats, 1);      // still open at the end

        var sections = stats.SummariseSections();
        Assert.Equal(["popin", "chain", "tail"], sections.Select(s => s.Name));
        // popin pools its two stretches, 3 + 2 = 5, and keeps its first place; tail counts
        // although it was not ended.
        Assert.Equal([5L, 4L, 1L], sections.Select(s => s.Summary.Frames));
        var report = stats.Report().Split('\n');
        // The total also takes in frames outside any section: 5 + 3 + 4 + 6 + 2 + 1 = 21.
        Assert.Equal("frames=21", report[0]);
        Assert.Contains("popin.frames=5", report);
        Assert.Contains(report, l => l.StartsWith("chain.frame_p99_ms=", StringComparison.Ordinal));
    }

    [Fact]
    public void The_frames_own_work_is_reported_apart_from_showing_the_picture()
    {
        var stats = new FrameStats();
        stats.BeginSection("open");
        for (int i = 0; i < 20; i++)
        {
            stats.BeginFrame();
            stats.BeginUpdate();
            stats.EndUpdate();
            // Even frames are split here, so the spin below falls into the showing part and
            // PresentMax can rise above zero.
            if (i % 2 == 0) stats.EndOwnWork(); // a frame that never marks it is all its own work
            System.Threading.Thread.SpinWait(2000);
            stats.EndFrame();
        }
        // The last ten frames still hold five marked ones, so the short window also has a showing
        // time to compare.
        foreach (var s in new[] { stats.Summarise(), stats.SummariseSections().Single().Summary, stats.Summarise(10) })
        {
            Assert.True(s.OwnMax <= s.WorkMax && s.OwnP99 <= s.WorkP99, "own work is part of the frame");
            Assert.True(s.PresentMax > 0 && s.PresentMax <= s.WorkMax, "the rest is the showing");
            Assert.True(s.OwnOver <= s.Over);
        }
        var report = stats.Report().Split('\n');
        foreach (var key in new[] { "own_p50_ms", "own_p99_ms", "own_max_ms", "own_over_16_7ms", "present_p99_ms", "present_max_ms" })
        {
            Assert.Contains(report, l => l.StartsWith(key + "=", StringComparison.Ordinal));
            Assert.Contains(report, l => l.StartsWith("open." + key + "=", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_breakdown_writes_a_line_per_frame_with_its_section()
    {
        var stats = new FrameStats { Detail = new FrameDetail() };
        Frames(stats, 1);
        stats.BeginSection("levelup");
        stats.BeginFrame();
        stats.BeginUpdate();
        stats.EndUpdate();
        stats.Detail.Mark(FramePhase.Render);
        stats.Detail.Mark(FramePhase.Present);
        stats.Detail.Mark(FramePhase.Swap);
        stats.EndFrame();
        var lines = stats.Detail.ToCsv().TrimEnd().Split('\n');
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("frame,section,input_ms,update_ms,render_ms,present_ms,swap_ms", lines[0]);
        Assert.StartsWith("0,,", lines[1]);
        Assert.StartsWith("1,levelup,", lines[2]);
        // Every time is a number, and the parts never add up to more than the frame.
        var f = lines[2].Split(',')[2..9].Select(v => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // f holds columns 2 to 8 of the row: f[0] to f[4] are the five phases named in the header
        // and f[6] is the whole frame, so f[5] stays out of the sum below.
        Assert.All(f, v => Assert.True(v >= 0));
        Assert.True(f[0] + f[1] + f[2] + f[3] + f[4] <= f[6] + 0.01);
    }

    [Fact]
    public void The_breakdown_keeps_a_bounded_number_of_frames_and_counts_the_rest()
    {
        var stats = new FrameStats { Detail = new FrameDetail(maxRows: 50) };
        Frames(stats, 120);
        Assert.Equal(120, stats.Frames);
        // The 50 kept rows and the header make 51 lines; the remaining 120 - 50 = 70 frames are
        // only counted.
        Assert.Equal(51, stats.Detail.ToCsv().TrimEnd().Split('\n').Length);
        Assert.Equal(70, stats.Detail.Dropped);
    }
}
