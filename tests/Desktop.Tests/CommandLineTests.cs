/*
 * Pins down how the desktop command line is read: which arguments are refused and with what
 * message, what the defaults are, and what exit code goes with each outcome. The tests go through
 * the Parse helper, which captures both output streams, or ask DesktopOptions for its default
 * folder. Refused input gives null options and the usage exit code, while help and version give
 * null options and exit 0. Tests that need files make them under the temporary folder and delete
 * them in a finally block.
 */
namespace PuzzleTrio.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Gives the parser its own writers, so a test can check the two streams separately and nothing
    /// reaches the console.
    /// </summary>
    private static (DesktopOptions? Options, int Exit, string Out, string Err) Parse(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var opts = DesktopCommandLine.Parse(args, o, e, out int exit);
        return (opts, exit, o.ToString(), e.ToString());
    }

    /// <summary>
    /// Each row holds a command line and a fragment its error must contain. The rows cover unknown
    /// options, unreadable or out-of-range values, options that exclude or need one another,
    /// missing values and repeats.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--seed abc", "--seed 'abc' is not a whole number")]
    [InlineData("--quit-after soon", "--quit-after 'soon' is not a number of seconds")]
    [InlineData("--scene Nowhere", "the scenes are Splash, Home, DrawCheck")]
    [InlineData("--width 100", "--width 100 is out of range")]
    [InlineData("--height 99999", "--height 99999 is out of range")]
    [InlineData("--window 540by960", "is not WIDTHxHEIGHT")]
    [InlineData("--window 540x960 --width 600", "either --window or --width")]
    [InlineData("--after 2", "--after only goes with --screenshot")]
    [InlineData("--screenshot a.png --after -1", "out of range")]
    [InlineData("--screenshot a.png --after 1 --frames 10", "either --after or --frames")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--quit-after 0", "positive")]
    [InlineData("--input /no/such/script.txt", "cannot read")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--ads fill=2", "--ads fill=2 must be a number from 0 to 1")]
    [InlineData("--ads fail=explode", "--ads fail=explode: 'explode' is not one of")]
    [InlineData("--ads speed=9", "--ads unknown setting 'speed'")]
    [InlineData("--scale 99", "--scale '99' is not a percent from 100 to 200")]
    [InlineData("--scale 250%", "--scale '250%' is not a percent from 100 to 200")]
    [InlineData("--scale big", "--scale 'big' is not a percent")]
    [InlineData("--scale 1.5", "--scale '1.5' is not a percent")]
    [InlineData("--data-dir --frames 1", "Required argument missing for option: '--data-dir'")]
    [InlineData("--seed 1 --seed 2", "Option '--seed' expects a single argument but 2 were provided")]
    [InlineData("--frame-stats=maybe", "Unrecognized command or argument 'maybe'")]
    [InlineData("--frames 2 stray", "Unrecognized command or argument 'stray'")]
    [InlineData("--version --seed 1", "--version option cannot be combined with other arguments")]
    public void Wrong_usage_says_what_is_wrong_shows_usage_and_exits_2(string line, string expected)
    {
        // Splits at each space with no quoting, so a value in these rows cannot contain a space
        // itself.
        var (opts, exit, _, err) = Parse(line.Split(' '));
        Assert.Null(opts);
        Assert.Equal(DesktopCommandLine.ExitUsage, exit);
        Assert.Contains(expected, err);
        Assert.Contains("Usage:", err);
    }

    /// <summary>
    /// Both ends of the range are accepted here; 99 and 250% are among the refused rows above.
    /// </summary>
    [Theory]
    [InlineData("--scale 100", 100)]
    [InlineData("--scale 150%", 150)]
    [InlineData("--scale 200", 200)]
    public void A_scale_from_100_to_200_percent_is_taken_with_or_without_its_sign(string line, int percent)
    {
        var (opts, exit, _, _) = Parse(line.Split(' '));
        Assert.Equal(0, exit);
        Assert.Equal(percent, opts!.Scale);
        // Without the option the scale stays null, which a caller can tell apart from an explicit
        // 100.
        Assert.Null(Parse().Options!.Scale);
    }

    [Fact]
    public void A_bad_script_names_every_bad_line_without_the_usage()
    {
        var file = Path.Combine(Path.GetTempPath(), $"pt-cli-{Guid.NewGuid():N}.txt");
        File.WriteAllText(file, "wait 1\ntap 1\nfly 3 4\ntap 100 200\ndrag 1 2\n");
        try
        {
            var (opts, exit, _, err) = Parse("--input", file);
            Assert.Null(opts);
            Assert.Equal(DesktopCommandLine.ExitUsage, exit);
            // All three must be reported, so the parser has to carry on after the first bad line.
            foreach (var line in new[] { "line 2", "line 3", "line 5" }) Assert.Contains(line, err);
            Assert.DoesNotContain("line 4", err);
            Assert.DoesNotContain("Usage:", err);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Help_prints_the_options_and_exits_0()
    {
        // Help goes to the normal output, not the error stream; null options with exit 0 mean
        // there is nothing to run and nothing went wrong.
        var (opts, exit, output, _) = Parse("--help");
        Assert.Null(opts);
        Assert.Equal(0, exit);
        foreach (var name in new[] { "--data-dir", "--seed", "--width", "--height", "--screenshot", "--after", "--input", "--frames", "--quit-after", "--frame-stats", "--realtime" })
            Assert.Contains(name, output);
        Assert.Contains("Splash, Home, DrawCheck", output);
    }

    /// <summary>
    /// A negative number such as -3 must be read as the seed's value, not as another option. In the
    /// last row the flag is given twice and the later false wins, whereas a repeated --seed is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("--seed=5", 5, false)]
    [InlineData("--seed:5 --frame-stats", 5, true)]
    [InlineData("--seed -3 --frame-stats true", -3, true)]
    [InlineData("--frame-stats --frame-stats=false", null, false)]
    public void Values_may_follow_an_equals_sign_or_a_colon_and_flags_may_say_true_or_false(string line, int? seed, bool frameStats)
    {
        var (opts, exit, _, err) = Parse(line.Split(' '));
        // The parser's own error text serves as the failure message, so a failing row explains
        // itself.
        Assert.True(opts != null, err);
        Assert.Equal(0, exit);
        Assert.Equal(seed, opts.Seed);
        Assert.Equal(frameStats, opts.FrameStats);
    }

    /// <summary>
    /// The options carry the scene's own spelling whatever was typed: joincheck12 comes back as
    /// JoinCheck12.
    /// </summary>
    [Theory]
    [InlineData("home", "Home")]
    [InlineData("SPLASH", "Splash")]
    [InlineData("joincheck12", "JoinCheck12")]
    [InlineData("Home", "Home")]
    public void Scene_names_are_taken_whatever_their_case(string given, string scene)
    {
        var (opts, exit, _, err) = Parse("--scene", given);
        Assert.True(opts != null, err);
        Assert.Equal(0, exit);
        Assert.Equal(scene, opts.Scene);
    }

    [Fact]
    public void Help_wins_over_wrong_options_and_version_prints_alone()
    {
        // The unknown option alone would exit 2; with -h beside it the error stream stays empty
        // and the exit code is 0.
        var (opts, exit, output, err) = Parse("--bogus", "-h");
        Assert.Null(opts);
        Assert.Equal(0, exit);
        Assert.Contains("Usage:", output);
        Assert.Equal("", err);

        (opts, exit, output, _) = Parse("--version");
        Assert.Null(opts);
        Assert.Equal(0, exit);
        // Only the leading major.minor digits are checked, so a new release does not break the
        // test.
        Assert.Matches(@"^\d+\.\d+", output);
    }

    [Fact]
    public void Options_are_read_and_a_screenshot_waits_three_seconds_unless_told()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pt-cli");
        var (opts, exit, _, _) = Parse("--data-dir", dir, "--seed", "7", "--window", "600x1000", "--screenshot", "s.png");
        Assert.Equal(0, exit);
        Assert.NotNull(opts);
        // The folder is compared in its full form, since the parsed path is expected to be
        // absolute.
        Assert.Equal(Path.GetFullPath(dir), opts.DataDir);
        Assert.Equal(7, opts.Seed);
        Assert.Equal((600, 1000), (opts.Width, opts.Height));
        // Tells a size the user asked for from the default 540 by 960, which the plain parse below
        // leaves marked as not given.
        Assert.True(opts.SizeGiven);
        Assert.Equal(3f, opts.After);
        Assert.True(opts.FixedStep);

        var plain = Parse().Options!;
        Assert.Equal((540, 960), (plain.Width, plain.Height));
        Assert.False(plain.SizeGiven);
        Assert.False(plain.FixedStep);
        // Only the last part is compared, because the folder above it depends on the system and
        // the user.
        Assert.EndsWith("PuzzleTrio", plain.DataDir);

        // With --frames the screenshot comes after the last frame, not after a time.
        var framed = Parse("--frames", "240", "--screenshot", "s.png").Options!;
        Assert.Null(framed.After);
        Assert.Equal(240, framed.Frames);

        // The ads text is kept as written, and --no-ads may stand beside it.
        var ads = Parse("--ads", "fill=0.5,fail=show+lost", "--no-ads").Options!;
        Assert.Equal("fill=0.5,fail=show+lost", ads.Ads);
        Assert.True(ads.NoAds);
        Assert.False(plain.NoAds);
    }

    [Fact]
    public void Default_data_folder_follows_xdg_data_home_and_ignores_a_relative_one()
    {
        // The XDG rule is checked only on the remaining systems; on these two the test passes
        // without checking anything.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        // The variable belongs to the whole process, so the old value is put back in the finally
        // block; a null old value removes it again.
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/xdg");
            Assert.Equal("/srv/xdg/PuzzleTrio", DesktopOptions.DefaultDataDir());
            // A relative value counts as unset, so the answer falls back to .local/share under the
            // home folder.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/dir");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "PuzzleTrio"), DesktopOptions.DefaultDataDir());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }

    [Fact]
    public void A_script_past_the_size_limit_is_refused_without_being_read()
    {
        // A fresh GUID in the name keeps parallel or repeated runs from touching each other's
        // file.
        var file = Path.Combine(Path.GetTempPath(), $"pt-huge-{Guid.NewGuid():N}.txt");
        try
        {
            // Sparse: the size is there, the bytes are not.
            using (var f = File.Create(file)) f.SetLength(ReplayScript.MaxBytes + 1);
            // The file is one byte over the limit, the smallest size that must be refused.
            var (opts, exit, _, err) = Parse("--input", file);
            Assert.Null(opts);
            Assert.Equal(DesktopCommandLine.ExitUsage, exit);
            Assert.Contains("at most 32 MB", err);
        }
        finally { File.Delete(file); }
    }

    [Theory]
    [InlineData("--screenshot")]
    [InlineData("--record")]
    public void An_output_file_that_cannot_be_written_is_refused_before_the_run(string option)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"pt-out-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            // An ordinary file stands where the output path needs a folder, which blocks the path
            // whatever rights the user has.
            File.WriteAllText(Path.Combine(dir, "a-file"), "");
            // The obstacle is two levels above the target, so checking only the direct parent,
            // which does not exist, would not explain the failure.
            var (opts, exit, _, err) = Parse(option, Path.Combine(dir, "a-file", "shots", "x.png"));
            Assert.Null(opts);
            Assert.Equal(DesktopCommandLine.ExitUsage, exit);
            Assert.Contains("is a file, not a folder", err);
            (opts, _, _, err) = Parse(option, dir);
            // The second case names an existing folder as the output file itself.
            Assert.Null(opts);
            Assert.Contains("it is a folder", err);
            // Refusal must leave nothing behind: no trial file and no newly made folder, just the
            // file the test wrote.
            Assert.Equal(["a-file"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
        }
        finally { Directory.Delete(dir, true); }
    }
}
