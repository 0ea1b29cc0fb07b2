/*
 * Checks the feedback laid over the game: toasts, task banners, rolling numbers, particle bursts,
 * shakes, touch pushes and the busy indicator. Tests boot a headless host, trigger an effect, step
 * time with Run, Frames or Frame, and then read node positions, texts and lifetimes. The toast
 * tests share helpers that snapshot the live toasts, measure nodes in canvas space and open a
 * dialog by name. Order matters there, because toasts shown before and after a dialog opens are
 * both checked against its buttons.
 */
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Audio;
using UiUtils = PuzzleTrio.Game.Kit.UiUtils;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Tests.Frontend;

public class ToastAndEffectTests
{
    /// <summary>
    /// Takes a copy of the list as it stands, newest toast first, so a result kept in a variable
    /// does not follow later changes. Call it again after time has moved.
    /// </summary>
    private static List<Node> Toasts() => ToastManager.GetInstance()!.ToastList.Select(t => t.node).ToList();

    [Fact]
    public void Toasts_stack_newest_lowest_and_vanish_in_the_order_they_came()
    {
        using var host = FrontHost.Boot();
        ToastManager.Show("first");
        host.Run(0.3f);
        ToastManager.Show("TXT_NO_61001", isID: true);
        host.Run(0.3f);
        ToastManager.Show("third");
        host.Run(0.3f);
        var list = Toasts();
        Assert.Equal(["third", "OK", "first"], list.Select(n => n.Find("Text")!.GetComponent<Text>()!.text));
        // Resting places are 108 units apart counted from the newest, so a toast moves up one
        // place with each later one: the first ends at 3 * 108 = 324.
        Assert.Equal([108f, 216f, 324f], list.Select(n => MathF.Round(n.LocalPosition.Y)));

        // 0.9 s have passed since the first toast, so this run brings it to 2.55 s. The second is
        // then 2.25 s old and the third 1.95 s, and each further 0.3 s takes one more past 2.5 s.
        host.Run(2.5f - 0.9f + 0.05f);        // the first has lived 2.5 s
        Assert.Equal(["third", "OK"], Toasts().Select(n => n.Find("Text")!.GetComponent<Text>()!.text));
        host.Run(0.3f);
        Assert.Single(Toasts());
        host.Run(0.3f);
        Assert.Empty(Toasts());
        Assert.Equal(0, World.ExceptionCount);
    }

    // Canvas rectangle (centre origin, y up) of a node as drawn.
    private static (Vector2 Min, Vector2 Max) Span(Node n)
    {
        // Two opposite corners are converted and then sorted per axis, so the result holds for
        // nodes that are moved or scaled. A rotated node would need its four corners.
        var r = n.LocalRect;
        Vector2 a = n.LocalToCanvasPoint(new Vector2(r.X, r.Y)), b = n.LocalToCanvasPoint(new Vector2(r.X + r.Width, r.Y + r.Height));
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>
    /// Toasts that have faded to an alpha of 0.05 or less are ignored, but at least one must be
    /// visible, so the check cannot pass on an empty screen.
    /// </summary>
    private static void AssertClearOfButtons(Node dialog, string when)
    {
        var shown = Toasts().Where(t => t.GetComponent<Image>()!.alpha > 0.05f).ToList();
        Assert.NotEmpty(shown);
        foreach (var toast in shown)
        {
            var s = Span(toast);
            // With the origin at the centre, these bounds describe a canvas 720 wide and 1280
            // high.
            Assert.True(s.Max.Y <= 640 && s.Min.Y >= -640 && s.Max.X <= 360 && s.Min.X >= -360, $"{when}: the toast left the screen");
            foreach (var button in dialog.GetComponentsInChildren<Button>())
            {
                var b = Span(button.node);
                // Two rectangles overlap when their ranges cross on both axes. The comparisons are
                // strict: a toast spanning 100 to 180 in height and a button spanning 180 to 240
                // share an edge and do not count.
                bool covers = s.Min.X < b.Max.X && b.Min.X < s.Max.X && s.Min.Y < b.Max.Y && b.Min.Y < s.Max.Y;
                Assert.False(covers, $"{when}: the toast {s} covers {button.node.Name} {b}");
            }
        }
        // Positions of neighbours in the list are compared, so for toasts of equal height the
        // distance of height plus 16 leaves 16 units free between them.
        for (int i = 1; i < shown.Count; i++)
            Assert.True(Math.Abs(shown[i].LocalPosition.Y - shown[i - 1].LocalPosition.Y) >= shown[i].Height + 16, $"{when}: toasts touch");
    }

    /// <summary>
    /// A ray may hit a child of the button, such as its label, so the walk goes up the parents; the
    /// root itself counts as within.
    /// </summary>
    private static bool Within(Node n, Node root)
    {
        for (Node? p = n; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    /// <summary>
    /// Each row gives the dialog's name for Open, how many toasts to show before and again after it
    /// opens, and the interface text scale.
    /// </summary>
    public static TheoryData<string, int, float> Dialogs() => new()
    {
        { "pause", 1, 1 }, { "pause", 3, 1 }, { "confirm", 3, 1 }, { "settings", 3, 1 }, { "pass", 2, 1 },
        // Slides up from below the screen: laid out where it comes to rest, not where it starts.
        { "achievements", 1, 1 }, { "achievements", 3, 1 },
        // A larger text size grows the dialogs and the toasts' own layer with them.
        { "pause", 2, 1.5f }, { "confirm", 2, 2 }, { "pass", 2, 2 },
    };

    private static void Open(string dialog)
    {
        // An unlisted name falls through to the pass dialog, so a misspelt name in the data would
        // test that one without an error.
        switch (dialog)
        {
            case "pause": UiUtils.ShowPause(120, null, null, null); break;
            case "confirm": UiUtils.ShowConfirmOrCancel(null, null, "Quit the game?", false); break;
            case "settings": Setting.Show(); break;
            // As the home screen opens it: over a mask that leaves the menu bar uncovered.
            case "achievements": FrontHost.Dm.show2(Templates.Load("Prefabs/WinAchive"), offset: 100); break;
            default: UiUtils.ShowPass(3, 20, null, null, null, null); break;
        }
    }

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void Toasts_over_a_dialog_keep_clear_of_its_buttons_whether_they_came_before_or_after_it(string dialog, int toasts, float scale)
    {
        using var host = FrontHost.Boot();
        Text.InterfaceScale = scale;
        host.Frames(2);
        // The number makes the messages differ; a repeated message would replace the toast already
        // showing and leave fewer than the row asks for.
        for (int i = 0; i < toasts; i++) { ToastManager.Show("before " + i); host.Frames(3); }
        Open(dialog);
        host.Run(0.5f);
        var d = FrontHost.Dm.Top!;
        AssertClearOfButtons(d, "made before it opened");

        // The earlier toasts may still be showing here, so the second check can cover a mix of
        // both groups.
        for (int i = 0; i < toasts; i++) { ToastManager.Show("after " + i); host.Frames(3); }
        host.Run(0.3f);
        AssertClearOfButtons(d, "made over it");

        // The toasts take no touch: the dialog's first button still answers.
        foreach (var button in d.GetComponentsInChildren<Button>().Where(b => b.node.ActiveInHierarchy))
        {
            // Canvas points have their origin at the centre. Adding half the canvas size moves it
            // to the corner, so the centre (0, 0) becomes (360, 640).
            var hit = EventSystem.RaycastAt(button.node.LocalToCanvasPoint(button.node.LocalRect.Center) + World.CanvasSize / 2);
            Assert.True(hit != null && Within(hit, button.node), $"{button.node.Name} is covered by {hit?.Path}");
        }
    }

    [Fact]
    public void Toasts_keep_clear_of_the_settings_buttons_in_the_frame_each_text_size_step_re_lays_it()
    {
        using var host = FrontHost.Boot();
        for (int i = 0; i < 2; i++) { ToastManager.Show("before " + i); host.Frames(3); }
        Setting.Show();
        host.Run(0.5f);
        var d = FrontHost.Dm.Top!;
        // Going up four steps and back three makes the dialog both grow and shrink under the
        // toasts.
        foreach (var step in new[] { "btnScaleUp", "btnScaleUp", "btnScaleUp", "btnScaleUp", "btnScaleDown", "btnScaleDown", "btnScaleDown" })
        {
            host.Tap(d.Find(step)!.Path);
            // Just one frame is run, so the check sees the layout of the step itself and not a
            // later one in which the toasts have had time to move.
            host.Frames(1);
            // A toast with no clear place left gives way; none may lie over a control meanwhile.
            foreach (var toast in Toasts().Where(t => t.ActiveInHierarchy && t.GetComponent<Image>()!.alpha > 0.05f))
            {
                var s = Span(toast);
                foreach (var button in d.GetComponentsInChildren<Button>().Where(b => b.node.ActiveInHierarchy))
                {
                    var b = Span(button.node);
                    // Here an overlap has to exceed one unit on both axes, so a rounding
                    // difference at a shared edge does not fail the test.
                    bool covers = s.Min.X + 1 < b.Max.X && b.Min.X < s.Max.X - 1 && s.Min.Y + 1 < b.Max.Y && b.Min.Y < s.Max.Y - 1;
                    Assert.False(covers, $"after {step} at {Text.InterfaceScale:0.##}: the toast {s} covers {button.node.Name} {b}");
                }
            }
        }
    }

    [Fact]
    public void The_same_message_again_replaces_the_one_showing()
    {
        using var host = FrontHost.Boot();
        ToastManager.Show("Not enough diamonds");
        host.Run(0.3f);
        ToastManager.Show("other");
        host.Run(0.1f);
        // The first copy is 0.4 s old here, far from its 2.5 s limit, so its absence below comes
        // from the replacement and not from age.
        ToastManager.Show("Not enough diamonds");
        host.Run(0.3f);
        Assert.Equal(["Not enough diamonds", "other"], Toasts().Select(n => n.Find("Text")!.GetComponent<Text>()!.text));
    }

    [Fact]
    public void A_burst_of_toasts_keeps_the_newest_few_on_screen_one_to_a_slot()
    {
        using var host = FrontHost.Boot();
        for (int i = 0; i < 7; i++) { ToastManager.Show("toast " + i); host.Frames(2); }
        host.Run(0.3f);
        var shown = Toasts();
        Assert.Equal(ToastManager.MostOnScreen, shown.Count);
        // Naming three messages also fixes MostOnScreen at 3; changing that limit means changing
        // this list.
        Assert.Equal(["toast 6", "toast 5", "toast 4"], shown.Select(n => n.Find("Text")!.GetComponent<Text>()!.text));
        var ys = shown.Select(n => n.LocalPosition.Y).ToList();
        // The list runs from newest to oldest and the newest lies lowest, so the positions must
        // rise by at least one toast height each time.
        for (int i = 1; i < ys.Count; i++) Assert.True(ys[i] - ys[i - 1] >= shown[i].Height, "toasts overlap");
        Assert.All(shown, n => Assert.True(n.GetComponent<Image>()!.alpha > 0.9f, "a fresh toast is hard to read"));
    }

    [Fact]
    public void A_toast_pushed_out_by_a_long_burst_is_gone_soon_after_not_when_the_burst_ends()
    {
        using var host = FrontHost.Boot();
        // Over a full-height window only one toast has a place, so each new one pushes the others out.
        FrontHost.Dm.show2(Templates.Load("Prefabs/WinAchive"), offset: 100);
        host.Run(0.5f);
        ToastManager.Show("first");
        host.Frames(2);
        // The node is kept because a toast that is pushed out leaves the list, and its destruction
        // could not be seen through Toasts() later.
        var first = Toasts()[0];
        for (int i = 0; i < 20; i++) { ToastManager.Show("burst " + i); host.Frames(3); }
        Assert.True(first.IsDestroyed, "the first toast is still there, faded to nothing, while the burst goes on");
        // The one showing and those still in their 0.15 s fade (one every 3 frames).
        Assert.True(Toasts().Count <= 4, $"{Toasts().Count} toasts kept during the burst");
    }

    [Fact]
    public void Two_tasks_finished_at_once_get_two_banners_one_after_the_other_each_with_its_sound()
    {
        using var host = FrontHost.Boot();
        var rec = new RecordingAudioBackend();
        Audio.Backend = rec;
        ProgressToasts.ShowAT(1, 100101);
        // Both calls come in the same frame, so the second banner has to wait for the first
        // instead of covering it.
        ProgressToasts.ShowAT(1, 100102);
        host.Frame();
        // A lambda, so the children are read afresh at each use; destroyed nodes are filtered out
        // in case they are still among the children.
        var banners = () => host.Get("Canvas/Toasts/anchor").Children.Where(c => c.Name == "Tenesmus" && !c.IsDestroyed).ToList();
        Assert.Single(banners());
        Assert.Equal("Daily task complete: Play 3 games", banners()[0].Find("Text")!.GetComponent<Text>()!.text);
        Assert.Equal(1, rec.PlayCount("addstar"));
        var rest = banners()[0].GetComponent<Tenesmus>()!.pos.Y;
        host.Run(0.3f);
        // Within 0.3 s the banner has come down by BannerDrop from the position its component
        // holds.
        Assert.Equal(rest - ToastManager.BannerDrop, banners()[0].LocalPosition.Y, 1);

        // At 2.3 s the first banner has gone and the second has taken its place. The sound count
        // rises to 2 just now, so a waiting banner makes no sound until it appears.
        host.Run(2.0f);
        Assert.Single(banners());
        Assert.Equal("Daily task complete: Watch 1 videos", banners()[0].Find("Text")!.GetComponent<Text>()!.text);
        Assert.Equal(2, rec.PlayCount("addstar"));
        host.Run(2.5f);
        Assert.Empty(banners());
        Assert.Empty(ToastManager.GetInstance()!.TenesmusList);
    }

    /// <summary>
    /// The expected values fit a step of a thirtieth of the distance, rounded up: 3000 / 30 = 100,
    /// and 10 / 30 gives 1. Falling from 100, -3.33 becomes -3, so 33 frames reach 1 and the 34th
    /// stops at 0. Falling from 20 to 5, -0.5 rounds up to 0, which is the case that lands at once.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 1, "1", 10, "10")]
    [InlineData(0, 3000, 1, "100", 30, "3,000")]
    [InlineData(990, 1000, 9, "999", 10, "1,000")]
    [InlineData(20, 5, 1, "5", 1, "5")]                   // a small fall lands at once
    [InlineData(100, 0, 1, "97", 34, "0")]             // step rounds up: -3 a frame
    public void A_number_rolls_to_its_target(int from, int to, int framesA, string shownA, int framesB, string shownB)
    {
        using var host = FrontHost.Boot();
        var text = new Node("n").AddComponent<Text>();
        var roll = text.node.AddComponent<OverlayNumber>();
        roll.SetStartNumber(from);
        roll.setNum(to);
        host.Frames(framesA);
        Assert.Equal(shownA, text.text);
        // framesB counts from the start of the roll, so the frames already run are taken off; for
        // the small fall that leaves none.
        host.Frames(framesB - framesA);
        Assert.Equal(shownB, text.text);
        roll.Reset();
        Assert.Equal("0", text.text);
    }

    [Fact]
    public void A_burst_plays_in_its_colour_where_asked_and_is_gone_two_seconds_later()
    {
        using var host = FrontHost.Boot();
        var pc = ParticlesControl.GetInstance()!;
        var red = new Color(1, 0, 0);
        pc.PlayExplodeEffic(new Vector3(1, 2, 0), red);
        // The burst is placed beside the control, under the same parent, and not below the control
        // itself.
        var eff = pc.node.Parent!.Find("eff_comp")!;
        var burst = eff.Find("child")!.GetComponent<ParticleBurst>()!;
        Assert.Equal(red, burst.startColor);
        Assert.True(burst.IsPlaying);
        Assert.Equal(1f, eff.Position.X, 3);
        Assert.Equal(2f, eff.Position.Y, 3);
        host.Run(2.05f);
        Assert.True(eff.IsDestroyed);

        Style.ReduceMotion = true;
        pc.PlayExplodeEffic(Vector3.Zero, red);
        // The earlier burst is already destroyed, so finding nothing means that reduced motion
        // created no new node.
        Assert.Null(pc.node.Parent!.Find("eff_comp"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shake_jolts_and_puts_the_node_back_unless_motion_is_reduced(bool reduced)
    {
        using var host = FrontHost.Boot();
        Style.ReduceMotion = reduced;
        var board = new Node("board") { AnchoredPosition = new Vector2(10, 20) };
        var t = Motion.Shake(board, 12f, 0.3f);
        Assert.Equal(reduced, t == null);
        host.Frames(3);
        // One comparison serves both cases: with reduced motion the board must not have moved,
        // without it the board must be off its place after three frames.
        Assert.Equal(reduced, board.AnchoredPosition == new Vector2(10, 20));
        host.Run(0.4f);
        // The 0.3 s shake is over, and the position must match exactly, or repeated shakes would
        // make the board drift.
        Assert.Equal(new Vector2(10, 20), board.AnchoredPosition);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(2.9f, true)]
    [InlineData(3.5f, false)]
    public void A_touch_pushes_only_bodies_within_the_radius_away(float distance, bool pushed)
    {
        using var host = FrontHost.Boot();
        var body = new Node("ball").AddComponent<Body2D>();
        // The body lies on the x axis to the right of the centre, so a push away gives a positive
        // x velocity and nothing in y.
        body.node.Position = new Vector3(distance, 0, 0);
        host.Frame();
        // The radius is 3, so the distances 2.9 and 3.5 test either side of the edge.
        Explosion.AddExplosionForce(body, 100, Vector3.Zero, 3f);
        Assert.Equal(pushed, body.velocity.X > 0);
        Assert.Equal(0f, body.velocity.Y, 4);
    }

    [Fact]
    public void The_busy_indicator_shows_its_message_over_everything_and_hides()
    {
        using var host = FrontHost.Boot();
        IndicatorWithMessage.Show("Loading");
        host.Frame();
        var holder = host.Get(IndicatorWithMessage.HolderName);
        Assert.True(holder.ActiveSelf);
        Assert.Equal("Loading", holder.Find("Panel/Text")!.GetComponent<Text>()!.text);
        IndicatorWithMessage.Hide();
        // No frame runs in between, so Hide has to take effect at once.
        Assert.False(IndicatorWithMessage.IsShowing);
    }
}
