using PuzzleTrio.Engine;
using PuzzleTrio.Engine.Storage;
using PuzzleTrio.Game.App;

namespace PuzzleTrio.Desktop.Tests;

/// <summary>The built game started as a process: what a player or a script sees.</summary>
public class GameProcessTests
{
    [Fact]
    public void A_wrong_option_gets_a_message_and_exit_code_2()
    {
        var r = GameProcess.Run(["--no-such-option"]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--no-such-option", r.Stderr);
        Assert.Contains("Usage:", r.Stderr);
        Assert.DoesNotContain("Exception", r.Stderr);
    }

    [Fact]
    public void A_bad_script_line_is_reported_by_number_before_any_window_opens()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("play.txt"), "wait 0.5\ntap 100 200\ndrag 1 2 3\n");
        // No display given: the script is checked before the window would be needed.
        var r = GameProcess.Run(["--input", dir.File("play.txt"), "--data-dir", dir.File("data")], env => env.Remove("DISPLAY"));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("play.txt line 3", r.Stderr);
        Assert.False(File.Exists(Path.Combine(dir.File("data"), SqlitePrefs.FileName)));
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_so_and_exits_1()
    {
        using var dir = new TempDir();
        Assert.True(DataFolderLock.TryAcquire(dir.Path, out var held, out _));
        using (held)
        {
            var r = GameProcess.Run(["--data-dir", dir.Path, "--frames", "1"]);
            Assert.Equal(1, r.ExitCode);
            Assert.Contains("already running", r.Stderr);
            // Without a display the notice window is skipped: the console says it and the game ends at once.
            if (OperatingSystem.IsLinux())
            {
                r = GameProcess.Run(["--data-dir", dir.Path], env => env.Remove("DISPLAY"), timeoutSeconds: 30);
                Assert.Equal(1, r.ExitCode);
                Assert.Contains("already running", r.Stderr);
            }
        }
    }

    [Fact]
    public void Without_a_display_the_game_says_so_instead_of_crashing()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        using var dir = new TempDir();
        var r = GameProcess.Run(["--data-dir", dir.Path, "--frames", "1"], env => env.Remove("DISPLAY"));
        Assert.Equal(1, r.ExitCode);
        Assert.Contains(DesktopGame.NoDisplayMessage, r.Stderr);
        Assert.Contains(DesktopGame.NoDisplayMessage, File.ReadAllText(Path.Combine(dir.Path, "log.txt")));
    }
}

/// <summary>Real windows (under Xvfb on a headless machine).</summary>
public class WindowTests
{
    [WindowFact]
    public void Frame_stats_are_printed_at_exit_as_key_value_lines()
    {
        using var dir = new TempDir();
        var r = GameProcess.Run(["--frames", "40", "--frame-stats", "--data-dir", dir.Path]);
        Assert.Equal(0, r.ExitCode);
        var figures = r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
        Assert.Equal("40", figures["frames"]);
        foreach (var key in new[] { "update_p50_ms", "update_p99_ms", "update_max_ms", "frame_p50_ms", "frame_p99_ms", "frame_max_ms" })
            Assert.True(double.Parse(figures[key], System.Globalization.CultureInfo.InvariantCulture) >= 0, key);
        Assert.True(double.Parse(figures["frame_p99_ms"], System.Globalization.CultureInfo.InvariantCulture)
                    <= double.Parse(figures["frame_max_ms"], System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(int.Parse(figures["frames_over_16_7ms"]) <= 40);
    }

    [WindowFact]
    public void A_second_game_on_the_same_data_folder_shows_why_in_a_small_window()
    {
        using var dir = new TempDir();
        Assert.True(DataFolderLock.TryAcquire(dir.File("data"), out var held, out _));
        using (held)
        {
            var r = GameProcess.Run(["--data-dir", dir.File("data"), "--screenshot", dir.File("notice.png")]);
            Assert.Equal(1, r.ExitCode);
            Assert.Contains("already running", r.Stderr);
            Assert.True(File.Exists(dir.File("notice.png")), "the notice window should have been shown: " + r.Stderr);
            var png = Png.Read(dir.File("notice.png"));
            Assert.Equal(NoticeWindow.Width, png.Width);
            Assert.InRange(png.Height, NoticeWindow.Height, 2 * NoticeWindow.Height);
            // The panel colour with dark lines of text on it.
            var p = png.Pixel(png.Width - 4, png.Height / 2);
            Assert.Equal((0xFF, 0xF9, 0xEF), (p.R, p.G, p.B));
            int ink = 0;
            for (int y = 0; y < png.Height; y++)
                for (int x = 0; x < png.Width; x++)
                    if (png.Pixel(x, y).R < 0x80) ink++;
            Assert.True(ink > 1500, $"only {ink} dark pixels: the message is not drawn");
        }
    }

    [WindowFact]
    public void A_script_section_is_reported_on_its_own_and_quit_ends_the_run()
    {
        using var dir = new TempDir();
        // Frames 12 to 29 are the section; quit comes at frame 36, long before the frame limit.
        File.WriteAllText(dir.File("s.txt"), "wait 0.2\nsection popin\nwait 0.3\nsection end\nwait 0.1\nquit\n");
        var r = GameProcess.Run(["--input", dir.File("s.txt"), "--frames", "600", "--frame-stats", "--data-dir", dir.File("data")]);
        Assert.Equal(0, r.ExitCode);
        var lines = r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains("frames=37", lines);
        Assert.Contains("popin.frames=18", lines);
        Assert.Contains(lines, l => l.StartsWith("popin.frame_p99_ms=", StringComparison.Ordinal));
    }

    // The home screen shows content once its frame template is registered; until then it is an empty scene.
    private static bool HomeHasContent()
    {
        PuzzleTrio.Game.App.GameBoot.Register();
        return Templates.Exists(PuzzleTrio.Game.App.GameBoot.MainSceneTemplate);
    }

    private static Png Shoot(TempDir dir, string name, params string[] args)
    {
        var shot = dir.File(name);
        var r = GameProcess.Run([.. args, "--screenshot", shot, "--data-dir", dir.File("data-" + name)]);
        Assert.True(r.ExitCode == 0, r.Stderr);
        return Png.Read(shot);
    }

    [WindowFact]
    public void The_default_window_shows_the_splash_then_the_home_screen()
    {
        using var dir = new TempDir();
        var splash = Shoot(dir, "splash.png", "--after", "1");
        Assert.Equal((540, 960), (splash.Width, splash.Height));
        Assert.True(splash.DistinctColours() > 1, "the splash came out as one flat colour");

        var home = Shoot(dir, "out.png", "--after", "3");
        Assert.Equal((540, 960), (home.Width, home.Height));
        if (HomeHasContent()) Assert.True(home.DistinctColours() > 1, "the home screen came out as one flat colour");
        Assert.True(File.Exists(Path.Combine(dir.File("data-out.png"), SqlitePrefs.FileName)));
    }

    [WindowFact]
    public void A_wide_window_letterboxes_the_canvas_between_bars()
    {
        using var dir = new TempDir();
        var shot = dir.File("wide.png");
        var r = GameProcess.Run(["--scene", DrawCheckScene.Name, "--width", "800", "--height", "900",
            "--screenshot", shot, "--frames", "2", "--data-dir", dir.File("data")]);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var png = Png.Read(shot);
        Assert.Equal((800, 900), (png.Width, png.Height));
        var bar = RaylibRenderer.BarColor;
        // Bars are 146.875 px wide on each side at this size.
        foreach (var (x, y) in new[] { (5, 450), (140, 10), (794, 890), (660, 450) })
            Assert.Equal((bar.R, bar.G, bar.B), Rgb(png.Pixel(x, y)));
        // The check scene's light background fills the canvas edge to edge.
        foreach (var (x, y) in new[] { (152, 5), (647, 895) })
            Assert.True(png.Pixel(x, y).R > 200, $"pixel {x},{y} should be canvas, not bar");
        Assert.True(png.DistinctColours() > 20, "the shapes of the check scene should be drawn");
    }

    [WindowFact]
    public void Paths_outside_ascii_work_for_the_data_folder_the_script_and_the_screenshots()
    {
        using var dir = new TempDir();
        var root = dir.File("données 数据 $(echo x) 'q'");
        Directory.CreateDirectory(root);
        var script = Path.Combine(root, "脚本 ü.txt");
        var shotInScript = Path.Combine(root, "截图", "ä 1.png");
        File.WriteAllText(script, $"wait 0.2\nscreenshot {shotInScript}\n");
        var shot = Path.Combine(root, "截图", "最后 é.png");
        var r = GameProcess.Run(["--scene", DrawCheckScene.Name, "--input", script, "--frames", "30", "--screenshot", shot,
            "--data-dir", Path.Combine(root, "存档 ñ")]);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.True(File.Exists(shotInScript) && File.Exists(shot));
        Assert.True(File.Exists(Path.Combine(root, "存档 ñ", SqlitePrefs.FileName)));
        Assert.False(File.Exists(Path.Combine(dir.Path, "x")), "a path is never given to a shell");
    }

    [WindowFact]
    public void A_script_screenshot_is_written_where_it_says_and_the_run_repeats_exactly()
    {
        using var dir = new TempDir();
        var script = dir.File("play.txt");
        File.WriteAllText(script, $"wait 0.3\ntap 360 640\nscreenshot {dir.File("shots/a.png")}\n");
        byte[]? first = null;
        for (int run = 0; run < 2; run++)
        {
            var r = GameProcess.Run(["--scene", DrawCheckScene.Name, "--input", script, "--quit-after", "0.6", "--seed", "3",
                "--data-dir", dir.File("data" + run)]);
            Assert.True(r.ExitCode == 0, r.Stderr);
            var bytes = File.ReadAllBytes(dir.File("shots/a.png"));
            if (first == null) first = bytes;
            else Assert.Equal(first, bytes);
        }
    }

    [WindowFact]
    public void A_recorded_session_replays_to_the_same_picture()
    {
        using var dir = new TempDir();
        var script = "wait 0.2\ntap 100 200\ndrag 300 300 500 900 0.3\ntap 600 1100\nwait 0.2\nscreenshot " + dir.File("a.png") + "\n";
        File.WriteAllText(dir.File("play.txt"), script);
        var r = GameProcess.Run(["--scene", DrawCheckScene.Name, "--input", dir.File("play.txt"), "--record", dir.File("rec.txt"),
            "--quit-after", "1.5", "--data-dir", dir.File("d1")]);
        Assert.True(r.ExitCode == 0, r.Stderr);

        // The record holds the input only; ask the replay for its picture at the same frame.
        int shotFrame = ReplayScript.Parse(script).Actions[^1].Frame;
        var lines = File.ReadAllLines(dir.File("rec.txt")).ToList();
        int at = lines.FindIndex(l => l.Length > 0 && char.IsDigit(l[0]) && int.Parse(l.Split(' ')[0]) > shotFrame);
        lines.Insert(at < 0 ? lines.Count : at, $"{shotFrame} screenshot {dir.File("b.png")}");
        File.WriteAllLines(dir.File("rec.txt"), lines);
        r = GameProcess.Run(["--scene", DrawCheckScene.Name, "--input", dir.File("rec.txt"), "--quit-after", "1.5", "--data-dir", dir.File("d2")]);
        Assert.True(r.ExitCode == 0, r.Stderr);

        Assert.Equal(File.ReadAllBytes(dir.File("a.png")), File.ReadAllBytes(dir.File("b.png")));
        // The last press left its marker under the pointer (canvas 600,1100 is window 450,825).
        Assert.True(Png.Read(dir.File("b.png")).Pixel(450, 825).R < 40, "the replayed tap should have put the marker there");
    }

    private static (byte, byte, byte) Rgb((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B);
}

/// <summary>The sound path with a device that takes samples and plays them nowhere.</summary>
// Each in a class of its own, so they run beside the other window tests rather than after them.
public class PartialRedrawTests
{
    [WindowFact]
    public void Redrawing_only_the_changed_regions_gives_the_same_picture_as_redrawing_everything() => Compare("window");

    // Drawn straight into the window where the driver allows it, or into the canvas texture that is
    // then copied (what a graphics card gets).
    internal static void Compare(string present)
    {
        // The home screen keeps moving (rocking tiles, a blinking button) and a tap opens a dialog
        // whose pop-in scales over everything: plenty of partial and whole frames.
        using var dir = new TempDir();
        File.WriteAllText(dir.File("play.txt"),
            "wait 5\nscreenshot " + dir.File("home-{0}.png") + "\ntap 100 1200\nwait 0.35\nscreenshot " + dir.File("popup-{0}.png") + "\n");
        // The two runs are independent: side by side they take half the time.
        Parallel.ForEach(new[] { "0", "1" }, full =>
        {
            File.WriteAllText(dir.File($"run{full}.txt"), File.ReadAllText(dir.File("play.txt")).Replace("{0}", full));
            var r = GameProcess.Run(["--input", dir.File($"run{full}.txt"), "--quit-after", "6", "--seed", "5", "--data-dir", dir.File("data" + full)],
                env => { env["PUZZLETRIO_FULL_REDRAW"] = full; env["PUZZLETRIO_PRESENT"] = present; });
            Assert.True(r.ExitCode == 0, r.Stderr);
        });
        foreach (var name in new[] { "home", "popup" })
            Assert.Equal(File.ReadAllBytes(dir.File(name + "-1.png")), File.ReadAllBytes(dir.File(name + "-0.png")));
    }
}

public class PartialRedrawThroughTextureTests
{
    [WindowFact]
    public void Redrawing_only_the_changed_regions_of_the_canvas_texture_gives_the_same_picture_as_redrawing_everything() =>
        PartialRedrawTests.Compare("texture");
}

public class SubPixelSlideTests
{
    [WindowFact]
    public void A_board_sliding_less_than_a_pixel_a_frame_draws_the_same_partially_as_whole()
    {
        // Tap-merge's board creeps down a sixth of a pixel a frame, drawn a pixel at a time, with a shot
        // flying over it; a partial redraw must put both exactly where a whole one does.
        using var dir = new TempDir();
        var shots = RedrawPair.Run(dir, "wait 3\ntap 360 517\nwait 1\ntap 360 1100\nwait 0.12\nshot flight\nwait 1.2\nshot slide\nwait 1.1\nshot later\n", 6.6);
        foreach (var name in shots) RedrawPair.AssertSame(dir, name);
        // The board did move between the two pictures.
        Assert.NotEqual(File.ReadAllBytes(dir.File("slide-0.png")), File.ReadAllBytes(dir.File("later-0.png")));
    }
}

public class DialogPopInRedrawTests
{
    [WindowFact]
    public void A_dialog_popping_in_over_a_sliding_board_draws_the_same_partially_as_whole()
    {
        // The pause panel scales in over tap-merge's board: pictures on the way in and once it is open.
        using var dir = new TempDir();
        var shots = RedrawPair.Run(dir, "wait 3\ntap 360 517\nwait 1\ntap 360 1100\nwait 1\ntap 657 188\nwait 0.08\nshot in1\nwait 0.1\nshot in2\nwait 0.1\nshot in3\nwait 0.4\nshot open\n", 6.2);
        foreach (var name in shots) RedrawPair.AssertSame(dir, name);
        Assert.NotEqual(File.ReadAllBytes(dir.File("in1-0.png")), File.ReadAllBytes(dir.File("in2-0.png")));
    }
}

/// <summary>One script played twice side by side, redrawing only what changed and redrawing everything.</summary>
internal static class RedrawPair
{
    /// <summary>Plays the script ("shot NAME" saves NAME-0.png and NAME-1.png) with the tap-merge guides seen; the names shot.</summary>
    public static List<string> Run(TempDir dir, string script, double quitAfter)
    {
        var names = new List<string>();
        var lines = script.Split('\n').Select(l =>
        {
            if (!l.StartsWith("shot ")) return l;
            names.Add(l[5..]);
            return "screenshot " + dir.File(l[5..] + "-{0}.png");
        });
        var text = string.Join('\n', lines);
        Parallel.ForEach(new[] { "0", "1" }, full =>
        {
            var data = dir.File("data" + full);
            Directory.CreateDirectory(data);
            using (var prefs = new SqlitePrefs(data))
                foreach (var key in new[] { "LocalData_guide_gamestart", "LocalData_guide_game02", "LocalData_guide_game0102" })
                    prefs.SetInt(key, 1);
            File.WriteAllText(dir.File($"run{full}.txt"), text.Replace("{0}", full));
            var r = GameProcess.Run(["--input", dir.File($"run{full}.txt"), "--quit-after", quitAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "5", "--data-dir", data],
                env => env["PUZZLETRIO_FULL_REDRAW"] = full);
            Assert.True(r.ExitCode == 0, r.Stderr);
        });
        return names;
    }

    public static void AssertSame(TempDir dir, string name) =>
        Assert.True(File.ReadAllBytes(dir.File(name + "-1.png")).AsSpan().SequenceEqual(File.ReadAllBytes(dir.File(name + "-0.png"))),
            $"the partial redraw differs from the whole one in the picture '{name}'");
}

[Collection(Alone.Name)]
public class SoundDeviceTests
{
    [SoundFact]
    public void Clips_play_on_a_real_device_without_trouble()
    {
        using var dir = new TempDir();
        // A private home whose sound config sends everything to the null device.
        File.WriteAllText(dir.File(".asoundrc"), "pcm.!default { type null }\n");
        var r = GameProcess.Run(["--scene", DrawCheckScene.Name, "--quit-after", "1", "--data-dir", dir.File("data")],
            env => env["HOME"] = dir.Path);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var log = File.ReadAllText(Path.Combine(dir.File("data"), "log.txt"));
        Assert.DoesNotContain("playing silent", log);
        Assert.DoesNotContain("ERROR", log);
        Assert.Contains("Audio: 3 voices played from 2 clips", log);
        // The looping hum is streamed: its first two pieces and then more as the device plays them.
        var streamed = System.Text.RegularExpressions.Regex.Match(log, @"\((\d+) pieces streamed\)");
        Assert.True(streamed.Success && int.Parse(streamed.Groups[1].Value) >= 3, streamed.Value);
    }
}
