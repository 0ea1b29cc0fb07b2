/*
 * Tests the stack of popups: opening, closing, the back key and the dark mask behind each popup.
 * FrontHost boots a bare canvas, OpenConfirm or UiUtils opens dialogs, and the host is run frame
 * by frame. Closing has two stages: the record leaves the stack at once, while the popup and its
 * mask live until the animation ends. Tests therefore check the stack and the mask count
 * separately, and call Settle before expecting masks to be gone.
 */
using UiUtils = PuzzleTrio.Game.Kit.UiUtils;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Tests.Frontend;

public class DialogStackTests
{
    // A page that hands the back key to the popup stack every frame, as the game chooser does.
    private sealed class BackPage : Component
    {
        public int Backs;
        /// <summary>
        /// The callback runs only for a back press that no popup has taken, so Backs counts what
        /// reaches the page.
        /// </summary>
        protected override void Update() => DialogManager.BackListener(this, () => Backs++);
    }

    /// <summary>
    /// Reads Top straight after opening, which works because the popup joins the stack during the
    /// call, before its animation.
    /// </summary>
    private static Node OpenConfirm(string text)
    {
        UiUtils.ShowConfirmOrCancel(null, null, text, false);
        return FrontHost.Dm.Top!;
    }

    [Fact]
    public void Back_closes_nested_popups_one_at_a_time_then_reaches_the_page()
    {
        using var host = FrontHost.Boot();
        var page = new Node("Page").AddComponent<BackPage>();
        var first = OpenConfirm("first");
        var second = OpenConfirm("second");
        host.Settle();
        Assert.Equal(2, FrontHost.Masks);
        Assert.Same(second, FrontHost.Dm.Top);
        // Each popup sits inside its own mask, which the record holds as parent. Open lists the
        // oldest popup first, so index 1 is the second one.
        Assert.Same(second.Parent, FrontHost.Dm.Open[1].parent);

        host.Back();
        // The record leaves at once; its mask goes when the closing animation ends.
        Assert.Same(first, FrontHost.Dm.Top);
        Assert.Equal(2, FrontHost.Masks);
        host.Settle();
        Assert.Equal(1, FrontHost.Masks);
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);

        host.Back();
        host.Settle();
        Assert.False(FrontHost.Dm.IsShow());
        Assert.Equal(0, FrontHost.Masks);
        // Both earlier presses were used up by popups; the page gets one only when the stack is
        // empty.
        Assert.Equal(0, page.Backs);

        host.Back();
        Assert.Equal(1, page.Backs);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void Back_leaves_a_popup_opened_as_not_closable_until_its_own_button()
    {
        using var host = FrontHost.Boot();
        // A popup with no way out of its own for back to take.
        var popup = new Node("Held", FrontHost.Dm.m_parent) { SizeDelta = new Vector2(400, 300) };
        popup.AddComponent<Image>();
        var btn = new Node("btnOk", popup) { SizeDelta = new Vector2(200, 80) };
        btn.AddComponent<Image>();
        bool ok = false;
        btn.AddComponent<Button>().AddListener(() => { ok = true; FrontHost.Dm.Close(popup); });
        // The flag stops only the back key. A direct Close from the popup's own button still
        // works.
        FrontHost.Dm.show(popup, isIgnoreBack: true);
        host.Settle();

        host.Back();
        host.Back();
        host.Settle();
        Assert.True(FrontHost.Dm.IsShow());
        Assert.True(FrontHost.Dm.isIgnoreBack());

        // The popup was created directly under the popup layer; show moved it into a DialogMask,
        // hence the extra step in the path.
        host.Tap("Canvas/Popups/DialogMask/Held/btnOk");
        host.Settle();
        Assert.True(ok);
        Assert.False(FrontHost.Dm.IsShow());
        Assert.Equal(0, FrontHost.Masks);
    }

    /// <summary>
    /// Back must act like a choice, not just hide the dialog: it runs cancel for the confirm box,
    /// continue for pause and close for the pass dialog. Settling after each one lets its closing
    /// end before the next opens.
    /// </summary>
    [Fact]
    public void Back_takes_each_standard_dialogs_own_way_out()
    {
        using var host = FrontHost.Boot();
        var seen = new List<string>();
        UiUtils.ShowConfirmOrCancel(() => seen.Add("ok"), () => seen.Add("cancel"), "sure?", false);
        host.Settle();
        host.Back();
        host.Settle();
        UiUtils.ShowPause(5, () => seen.Add("home"), () => seen.Add("restart"), () => seen.Add("continue"));
        host.Settle();
        host.Back();
        host.Settle();
        UiUtils.ShowPass(3, 10, () => seen.Add("next"), () => seen.Add("video"), () => seen.Add("close"), null);
        host.Settle();
        host.Back();
        host.Settle();
        Assert.Equal(["cancel", "continue", "close"], seen);
        Assert.False(FrontHost.Dm.IsShow());
        Assert.Equal(0, FrontHost.Masks);
    }

    [Fact]
    public void Closing_during_the_pop_in_or_twice_leaves_stack_and_masks_consistent()
    {
        using var host = FrontHost.Boot();
        var below = OpenConfirm("below");
        host.Settle();
        var top = OpenConfirm("top");
        host.Frame();                       // still popping in
        Assert.InRange(top.LocalScale.X, 0.69f, 0.99f);

        var okButton = top.Find("btnOk")!.GetComponent<Button>()!;
        okButton.Click();
        okButton.Click();                   // a fast second tap on the closing dialog
        // The second click hits a dialog that has already left the stack. It must not close the
        // one beneath, as closing whatever is on top would.
        Assert.Same(below, FrontHost.Dm.Top);
        host.Settle();
        // The one mask left belongs to the lower dialog, which is still open.
        Assert.Equal(1, FrontHost.Masks);
        Assert.Equal(0, FrontHost.Dm.ClosingCount);

        // The first call closes the remaining dialog. The next two find an empty stack and must do
        // nothing.
        FrontHost.Dm.Close();
        FrontHost.Dm.Close();               // nothing left to close
        FrontHost.Dm.Close2();
        host.Settle();
        Assert.False(FrontHost.Dm.IsShow());
        Assert.Equal(0, FrontHost.Masks);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void A_missing_template_opens_nothing_and_logs_one_line()
    {
        using var host = FrontHost.Boot();
        // Counted beforehand so that earlier lines don't matter. Two requests for the same missing
        // template may add only one line.
        int before = host.LogLines.Lines.Count(l => l.Message.Contains("Prefabs/DialogNowhere"));
        Assert.Null(UiUtils.ShowDialog("Prefabs/DialogNowhere"));
        Assert.Null(UiUtils.ShowDialog("Prefabs/DialogNowhere"));
        host.Settle();
        Assert.False(FrontHost.Dm.IsShow());
        Assert.Equal(0, FrontHost.Masks);
        Assert.Equal(before + 1, host.LogLines.Lines.Count(l => l.Message.Contains("Prefabs/DialogNowhere")));
    }

    [Fact]
    public void A_popup_destroyed_from_outside_takes_its_mask_along()
    {
        using var host = FrontHost.Boot();
        var popup = OpenConfirm("gone");
        host.Settle();
        // This bypasses Close, so the manager has to notice the loss itself and drop both record
        // and mask within the next two frames.
        Node.Destroy(popup);
        host.Frames(2);
        Assert.False(FrontHost.Dm.IsShow());
        Assert.Equal(0, FrontHost.Masks);
    }

    [Fact]
    public void Show_pops_and_shrinks_show2_slides_from_below()
    {
        using var host = FrontHost.Boot();
        var pop = OpenConfirm("pop");
        host.Frame();
        Assert.True(pop.LocalScale.X < 1f);
        host.Settle();
        Assert.Equal(1f, pop.LocalScale.X, 3);
        FrontHost.Dm.Close();
        host.Run(0.17f);               // in-back swells first, then shrinks
        Assert.True(pop.LocalScale.X < 1f);
        host.Settle();

        var slide = Templates.Load("Prefabs/DialogConfirm", FrontHost.Dm.m_parent)!;
        FrontHost.Dm.show2(slide, false, null, offset: 120);
        var mask = slide.Parent!;
        // The slide starts one full popup height below its resting place at 0.
        Assert.Equal(-slide.Height, slide.LocalPosition.Y, 1);
        // The offset shortens the mask: 1280 − 120 = 1160.
        Assert.Equal(1280 - 120, mask.Height, 1);
        host.Settle();
        Assert.Equal(0, slide.LocalPosition.Y, 1);
        Assert.Equal(1f, slide.LocalScale.X, 3);
        FrontHost.Dm.Close2();
        // Caught halfway through the time Settle allows: the popup is already moving down, and its
        // scale stays at 1, unlike the shrinking close above.
        host.Run(0.3f);
        Assert.True(slide.LocalPosition.Y < -10);
        Assert.Equal(1f, slide.LocalScale.X, 3);
        host.Settle();
        Assert.Equal(0, FrontHost.Masks);
    }
}
