/*
 * Opens the standard confirm, pause, pass and grade dialogs on a headless host and checks their
 * buttons, their texts and whether a button's handler runs before or after its dialog closes. Each
 * test boots a host, opens a dialog through UiUtils or VideoReward, lets it settle, then taps a
 * button by its node path or goes back. FrontHost.Dm is where the tests look up the front popup
 * and ask whether a dialog is still open. Handlers record what they saw in local variables, which
 * the asserts read afterwards.
 */
using PuzzleTrio.Engine.Services;
using UiUtils = PuzzleTrio.Game.Kit.UiUtils;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Tests.Frontend;

public class StandardDialogTests
{
    [Theory]
    [InlineData(ConfirmType.OK, "btnConfirm")]
    [InlineData(ConfirmType.OkAndCancel, "btnOk,btnCancel")]
    [InlineData(ConfirmType.VEDIO2, "btnOk,btnCancel")]
    [InlineData(ConfirmType.VEDIO, "btnVideo,btnCancel")]
    public void Confirm_shows_the_buttons_of_its_type(ConfirmType type, string shown)
    {
        using var host = FrontHost.Boot();
        VideoReward.ShowConfirm(10, "TXT_NO_61003", type);
        host.Settle();
        var popup = FrontHost.Dm.Top!;
        // The four buttons exist in the popup for each type, and the type decides which are
        // active. Both sides are sorted, so the order of names in the test data does not matter.
        var visible = new[] { "btnOk", "btnCancel", "btnConfirm", "btnVideo" }.Where(b => popup.Find(b)!.ActiveSelf).OrderBy(b => b);
        Assert.Equal(shown.Split(',').OrderBy(b => b), visible);
        // The call passes 10, yet the label has to read 20 whichever type is shown.
        Assert.Equal("20", popup.FindDeep("txtValue")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_single_button_notice_runs_its_callback_on_its_button_and_on_back()
    {
        using var host = FrontHost.Boot();
        int calls = 0;
        // The last argument says whether the text is a string id to look up (true) or words to
        // show as they are (false, as in the second notice below).
        UiUtils.ShowConfirm(() => calls++, "TXT_NO_10029", true);
        host.Settle();
        Assert.Equal("Quit the game?", FrontHost.Dm.Top!.Find("txtContent")!.GetComponent<Text>()!.text);
        // Its one button is its only way out: back takes it, so what the notice leads to still happens.
        host.Back();
        host.Settle();
        Assert.Equal(1, calls);

        UiUtils.ShowConfirm(() => calls++, "plain words", false);
        host.Settle();
        Assert.Equal("plain words", FrontHost.Dm.Top!.Find("txtContent")!.GetComponent<Text>()!.text);
        host.Tap("Canvas/Popups/DialogMask/DialogConfirm/btnConfirm");
        host.Settle();
        Assert.Equal(2, calls);
        Assert.False(FrontHost.Dm.IsShow());
    }

    [Fact]
    public void Pause_runs_its_handler_before_closing_and_confirm_and_pass_close_first()
    {
        using var host = FrontHost.Boot();
        var seen = new List<string>();

        Node? popup = null;
        // The lambda reads popup when the button is tapped, not when it is created, so the
        // assignment on the next line is in time. This is why the variable is declared first with
        // null.
        UiUtils.ShowPause(1234, () => seen.Add("home open=" + FrontHost.Dm.Contains(popup!)), null, null);
        popup = FrontHost.Dm.Top;
        host.Settle();
        Assert.Equal("1,234", popup!.FindDeep("txtScoreValue")!.GetComponent<Text>()!.text);
        host.Tap("Canvas/Popups/DialogMask/DialogPause/btnHome");

        // These handlers ask whether any dialog is open, so they would also report a pause dialog
        // that had failed to close.
        UiUtils.ShowConfirmOrCancel(() => seen.Add("ok open=" + FrontHost.Dm.IsShow()), () => seen.Add("cancel open=" + FrontHost.Dm.IsShow()), "x", false);
        host.Settle();
        host.Tap("Canvas/Popups/DialogMask/DialogConfirm/btnCancel");
        host.Settle();

        UiUtils.ShowPass(7, 20, () => seen.Add("next open=" + FrontHost.Dm.IsShow()), null, null, null);
        host.Settle();
        host.Tap("Canvas/Popups/DialogMask/DialogPass/btnNext");
        host.Settle();

        // The list keeps the order of the taps. Home still finds its popup open, while cancel and
        // next run when theirs has gone, so a handler that opens a new dialog behaves differently
        // in the two groups.
        Assert.Equal(["home open=True", "cancel open=False", "next open=False"], seen);
        // A mask left behind would go on lying over the screen after its dialog closed, so the
        // count must be back to zero.
        Assert.Equal(0, FrontHost.Masks);
    }

    [Fact]
    public void Pass_video_button_keeps_the_dialog_open_and_shows_level_and_gold()
    {
        using var host = FrontHost.Boot();
        int ads = 0, shown = 0;
        // The fourth argument counts presses of the video button, and the last one runs once when
        // the dialog is shown.
        var pass = UiUtils.ShowPass(7, 20, null, () => ads++, null, () => shown++)!;
        host.Settle();
        Assert.Equal(1, shown);
        Assert.Equal("Level 7", pass.m_txt_level!.text);
        Assert.Equal("+20", pass.m_txt_gold!.text);

        host.Tap("Canvas/Popups/DialogMask/DialogPass/btnAds");
        host.Settle();
        Assert.Equal(1, ads);
        Assert.True(FrontHost.Dm.Contains(pass.node));
        // The close callback was passed as null; the button must still close the dialog.
        host.Tap("Canvas/Popups/DialogMask/DialogPass/btnClose");
        host.Settle();
        Assert.False(FrontHost.Dm.IsShow());
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("https://store.example/puzzletrio", true)]
    [InlineData("file:///etc/passwd", false)]
    public void Rating_opens_the_store_address_from_the_setting_in_the_browser(string? setting, bool opens)
    {
        using var host = FrontHost.Boot();
        // With no setting the key stays unwritten, and the default store page is expected instead.
        if (setting != null) Prefs.SetString(SettingsStore.KEY_STORE_PAGE, setting);
        UiUtils.ShowGrade(UiUtils.LaunchAppDetail);
        host.Settle();
        host.Tap("Canvas/Popups/DialogMask/DialogGrade/btnOk");
        host.Settle();
        var device = (FakeDeviceServices)Device.Services;
        Assert.Equal(opens ? [setting ?? SettingsStore.DefaultStorePage] : Array.Empty<string>(), device.Opened);
        // This line is logged in the refused case too, which proves the tap arrived and that the
        // empty list of opened addresses comes from the address itself.
        Assert.True(host.LogLines.Contains("launchAppDetail============"));
        Assert.Equal(opens, !host.LogLines.Contains("could not open the store page"));
    }
}
