/*
 * Tests the settings dialog the way a player uses it: boot a host, open the dialog, tap its
 * controls, then compare the nodes on screen with the stored preferences and the live settings.
 * Most tests boot through FrontHost and call Open; those that need the real home screen or a
 * running game start from ScreenWalk.Home instead. Preferences, language, sound and style are
 * reached statically, so each test boots its own host, and anything meant to apply from the start
 * is written in beforeStart. Several end on World.ExceptionCount, so that an error counted while
 * frames ran fails the test too.
 */
using PuzzleTrio.Engine.Audio;
using PuzzleTrio.Engine.Hosting;
using UiUtils = PuzzleTrio.Game.Kit.UiUtils;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Tests.Frontend;

public class SettingTests
{
    /// <summary>
    /// Node path of the open dialog, on which the lookups and taps below build; it resolves only
    /// while the dialog is up.
    /// </summary>
    private const string Dialog = "Canvas/Popups/DialogMask/DialogSet";

    /// <summary>
    /// Shows the dialog directly, without the home screen's button, and settles the host so that
    /// later taps and measurements meet it at rest.
    /// </summary>
    private static Setting Open(HeadlessHost host)
    {
        var s = Setting.Show()!;
        host.Settle();
        return s;
    }

    [Theory]
    [InlineData("toggleMusic", SettingsStore.KEY_ENABLE_BGM)]
    [InlineData("toggleSound", SettingsStore.KEY_ENABLE_SFX)]
    [InlineData("toggleMotion", SettingsStore.KEY_REDUCE_MOTION)]
    public void A_switch_shows_the_stored_state_stores_a_flip_at_once_and_reopens_flipped(string toggle, string key)
    {
        using var host = FrontHost.Boot();
        bool initial = key != SettingsStore.KEY_REDUCE_MOTION;   // sound starts on, reduce motion off
        Open(host);
        var sw = host.Get($"{Dialog}/{toggle}");
        Assert.Equal(initial, sw.Find("on")!.ActiveSelf);
        // Both nodes are checked, because a switch showing its two states at once would pass a
        // test of one alone.
        Assert.Equal(!initial, sw.Find("off")!.ActiveSelf);

        host.Tap($"{Dialog}/{toggle}");
        // The default of -9 is a value neither state stores, so a key that was not written fails
        // here instead of passing for off. The sound switches go to 0 and reduce motion goes to 1.
        Assert.Equal(initial ? 0 : 1, Prefs.GetInt(key, -9));
        Assert.Equal(!initial, sw.Find("on")!.ActiveSelf);

        host.Tap($"{Dialog}/btnClose");
        host.Settle();
        // After reopening, the nodes are looked up again instead of reusing sw, so the checks read
        // what the new dialog shows from the stored value.
        Open(host);
        Assert.Equal(!initial, host.Get($"{Dialog}/{toggle}").GetComponent<Toggle>()!.isOn);
        Assert.Equal(!initial, host.Get($"{Dialog}/{toggle}/on").ActiveSelf);
    }

    [Fact]
    public void Choosing_a_language_renames_the_selector_closes_the_list_and_rerenders_visible_texts()
    {
        using var host = FrontHost.Boot();
        // A label outside the dialog, made from a text id, shows whether texts elsewhere on screen
        // follow the language as well.
        var page = new Node("Page");
        var label = Ui.LabelId(page, "hello", UiText.Ok);
        host.Frame();
        Assert.Equal("OK", label.text);
        Open(host);
        Assert.Equal("English", host.Get($"{Dialog}/selectLang/Button/Text").GetComponent<Text>()!.text);
        Assert.Equal("Settings", host.Get($"{Dialog}/txtTitle").GetComponent<Text>()!.text);

        host.Tap($"{Dialog}/selectLang/Button");
        Assert.True(host.Get($"{Dialog}/selectLang/Panel").ActiveSelf);
        // The query is lazy and runs inside the assertion below, so that assertion has to come
        // before the tap that closes the list.
        var names = new[] { "0", "1", "2" }.Select(n => host.Get($"{Dialog}/selectLang/Panel/Content/{n}/Text").GetComponent<Text>()!.text);
        Assert.Equal(["English", "简体中文", "繁體中文"], names);

        host.Tap($"{Dialog}/selectLang/Panel/Content/2");
        Assert.False(host.Get($"{Dialog}/selectLang/Panel").ActiveSelf);
        Assert.Equal("繁體中文", host.Get($"{Dialog}/selectLang/Button/Text").GetComponent<Text>()!.text);
        Assert.Equal(Language.CODE_CHINESE_TRADITIONAL, Language.GetInstance().Id);
        // The stored index is one-based while the list's nodes count from 0, so node 2 is stored
        // as 3.
        Assert.Equal(3, Prefs.GetInt(Language.KEY_LANGUAGE_ID, 0));
        // Texts on screen follow in the same frame, the dialog's own and the page's.
        Assert.Equal("設定", host.Get($"{Dialog}/txtTitle").GetComponent<Text>()!.text);
        Assert.Equal("確定", label.text);
        // Each name keeps its own script's font whatever the language.
        Assert.Equal(Language.FONT_SIMPLIFIED, host.Get($"{Dialog}/selectLang/Panel/Content/1/Text").GetComponent<Text>()!.FontName);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void With_a_language_not_offered_the_selector_keeps_its_template_text()
    {
        using var host = FrontHost.Boot();
        // Set before the dialog opens and outside the three languages in the list, so the selector
        // has no name to show for it.
        Language.GetInstance().Set(Language.CODE_JAPANESE);
        Open(host);
        Assert.Equal("", host.Get($"{Dialog}/selectLang/Button/Text").GetComponent<Text>()!.text);
    }

    [Fact]
    public void Back_closes_like_the_close_button_but_without_the_click()
    {
        using var host = FrontHost.Boot();
        var rec = new RecordingAudioBackend();
        // The recorder goes in before the dialog first opens and stays for both halves, so its
        // counts add up over the whole test.
        Audio.Backend = rec;
        Open(host);
        host.Back();
        host.Settle();
        Assert.False(FrontHost.Dm.IsShow());
        Assert.Equal(0, rec.PlayCount("btn_click"));

        Open(host);
        host.Tap($"{Dialog}/btnClose");
        host.Settle();
        Assert.False(FrontHost.Dm.IsShow());
        // The count is cumulative: 1 means the close button gave the single click, and neither
        // Back nor opening the dialog added one.
        Assert.Equal(1, rec.PlayCount("btn_click"));
    }

    [Fact]
    public void Dragging_a_volume_slider_sets_and_stores_that_volume()
    {
        using var host = FrontHost.Boot();
        Open(host);
        var slider = host.Get($"{Dialog}/sliderMusic");
        var c = HeadlessHost.CenterOf(slider);
        float w = slider.Width;
        // The track runs from c - w/2 to c + w/2. The drag starts at 80 percent of it and ends at
        // c - w/4, which is 25 percent; two decimals of precision allow for rounding.
        host.Drag(c + new Vector2(w * 0.3f, 0), c - new Vector2(w / 4, 0));   // to a quarter of the track
        Assert.Equal(0.25f, SoundHelper.VolumeBGM, 2);
        Assert.Equal(0.25f, Prefs.GetFloat(SettingsStore.KEY_VOLUME_BGM, -1), 2);
        // Moving the music slider must leave the effects volume alone.
        Assert.Equal(1f, SoundHelper.VolumeSFX);

        // Half the width plus 40 lands beyond the right end, where the value has to stop at 1 and
        // not run past it.
        host.Tap(HeadlessHost.CenterOf(host.Get($"{Dialog}/sliderSound")) + new Vector2(w / 2 + 40, 0));  // past the end: full
        Assert.Equal(1f, SoundHelper.VolumeSFX);
    }

    [Fact]
    public void Turning_music_back_on_in_settings_plays_it_again()
    {
        using var host = FrontHost.Boot();
        var rec = new RecordingAudioBackend();
        // Has to be in place before the music starts, since the checks below ask this recorder
        // what is playing.
        Audio.Backend = rec;
        SoundHelper.PlayBGM(SoundBank.Music);
        Open(host);
        host.Tap($"{Dialog}/toggleMusic");
        Assert.False(rec.IsPlaying(SoundBank.Music));
        // With music off, its volume slider is locked as well.
        Assert.False(host.Get($"{Dialog}/sliderMusic").GetComponent<Slider>()!.interactable);
        // The second tap must restart the track by itself; the test does not call PlayBGM again.
        host.Tap($"{Dialog}/toggleMusic");
        Assert.True(rec.IsPlaying(SoundBank.Music));
    }

    [Fact]
    public void Reduce_motion_shortens_the_pop_in()
    {
        using var host = FrontHost.Boot();
        // Set before the dialog is shown, so that its pop-in begins with the shorter time.
        Style.ReduceMotion = true;
        UiUtils.ShowConfirm(null, "x", false);
        // Runs just past the reduced time, with 0.02 to spare for the last frame. A pop-in still
        // on its way would not have reached full scale.
        host.Run(Style.ReducedTime + 0.02f);
        Assert.Equal(1f, FrontHost.Dm.Top!.LocalScale.X, 3);
    }

    [Fact]
    public void The_dialog_names_the_build_with_a_seven_character_commit()
    {
        using var host = FrontHost.Boot();
        Open(host);
        var text = host.Get($"{Dialog}/txtVersion").GetComponent<Text>()!.text;
        // The commit part is optional, so a build without one passes too. The closing anchor makes
        // an eighth hex digit fail.
        Assert.Matches(@"^Version \d+\.\d+\.\d+(\+[0-9a-f]{7})?$", text);
    }

    /// <summary>
    /// Covers a full commit cut to seven characters, one already that short, and a version with no
    /// plus sign, which stays whole.
    /// </summary>
    [Theory]
    [InlineData("1.0.0+c848bacb6c964460ee400355fd236d9a3e636563", "1.0.0+c848bac")]
    [InlineData("1.0.0+c848bac", "1.0.0+c848bac")]
    [InlineData("1.0.0", "1.0.0")]
    public void The_short_version_cuts_only_the_commit(string full, string shown) => Assert.Equal(shown, GameVersion.ShortOf(full));

    /// <summary>
    /// Values come as strings so that one table can hold a missing key, a number and a wrong type.
    /// Out of range means back to 100, not to the nearest end: 201 reads as 100, not 200.
    /// </summary>
    [Theory]
    [InlineData(null, 100)]
    [InlineData("150", 150)]
    [InlineData("200", 200)]
    [InlineData("99", 100)]
    [InlineData("201", 100)]
    [InlineData("-25", 100)]
    [InlineData("text", 100)]   // a damaged value of the wrong type
    public void A_stored_text_size_outside_100_to_200_percent_reads_as_100(string? stored, int read)
    {
        using var host = FrontHost.Boot(beforeStart: () =>
        {
            if (stored == null) return;
            // Anything that parses is stored as an integer; the rest goes under the same key as a
            // string, which gives the wrong type.
            if (int.TryParse(stored, out var v)) Prefs.SetInt(SettingsStore.KEY_UI_SCALE, v);
            else Prefs.SetString(SettingsStore.KEY_UI_SCALE, stored);
        });
        Assert.Equal(read, Style.UiScale);
        Assert.Equal(read / 100f, Text.InterfaceScale);
        Open(host);
        Assert.Equal($"{read}%", host.Get($"{Dialog}/txtScaleValue").GetComponent<Text>()!.text);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void The_text_size_steps_by_25_between_its_ends_stores_each_step_and_lays_live_texts_out_again()
    {
        using var host = FrontHost.Boot();
        var page = new Node("Page");
        // The box is far larger than the text needs, so the font size follows the scale alone and
        // is not cut down to fit.
        var label = Ui.Label(page, "roomy", "OK", 30, box: new Vector2(300, 100));
        Open(host);
        var value = host.Get($"{Dialog}/txtScaleValue").GetComponent<Text>()!;
        Assert.Equal(30f, label.ResolvedFontSize);
        // 100 is the lower end, so there is no step down from it.
        Assert.False(host.Get($"{Dialog}/btnScaleDown").GetComponent<Button>()!.interactable);

        host.Tap($"{Dialog}/btnScaleUp");
        Assert.Equal(125, Prefs.GetInt(SettingsStore.KEY_UI_SCALE, -1));
        Assert.Equal("125%", value.text);
        // 30 at 125 percent is 37.5, and the label resolves to the whole number below.
        Assert.Equal(37f, label.ResolvedFontSize);
        // Three taps would do, through 150 and 175 to 200; the other two show that the value holds
        // at its end.
        for (int i = 0; i < 5; i++) host.Tap($"{Dialog}/btnScaleUp");
        Assert.Equal(200, Prefs.GetInt(SettingsStore.KEY_UI_SCALE, -1));
        Assert.Equal(60f, label.ResolvedFontSize);
        Assert.False(host.Get($"{Dialog}/btnScaleUp").GetComponent<Button>()!.interactable);
        Assert.True(host.Get($"{Dialog}/btnScaleDown").GetComponent<Button>()!.interactable);

        host.Tap($"{Dialog}/btnScaleDown");
        Assert.Equal(175, Prefs.GetInt(SettingsStore.KEY_UI_SCALE, -1));
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void A_text_size_given_for_the_run_shows_until_the_player_picks_one_which_is_stored()
    {
        using var host = FrontHost.Boot(beforeStart: () => Prefs.SetInt(SettingsStore.KEY_UI_SCALE, 125));
        // A size for this run takes effect at once but leaves the stored 125 untouched, as the
        // next two checks show.
        Style.UiScaleThisRun = 200;
        Assert.Equal(2f, Text.InterfaceScale);
        Assert.Equal(125, Prefs.GetInt(SettingsStore.KEY_UI_SCALE, -1));
        Open(host);
        host.Tap($"{Dialog}/btnScaleDown");
        // The step starts from the size on show, 200 - 25 = 175. Counting from the stored 125
        // would have given 100.
        Assert.Equal(175, Style.UiScale);
        Assert.Equal(175, Prefs.GetInt(SettingsStore.KEY_UI_SCALE, -1));
    }

    [Fact]
    public void Changing_the_text_size_mid_game_keeps_the_board_the_tray_and_the_diamonds()
    {
        using var host = ScreenWalk.Home(ScreenWalk.English, () => Prefs.SetInt(M003.KEY_GUIDE, 1));
        host.Tap("MainScene/panel_content/gamelist/GameContral/list/item4");
        host.Run(2f);
        var model = World.FindObjectOfType<M003>()!;
        // Taken before the dialog opens. The saved game is compared as raw text, so any change to
        // its content shows.
        string board = model.ToText(), saved = Prefs.GetString("LocalData_OldGame", "");
        int diamonds = GM.GetInstance().Diamond;
        var score = HeadlessHost.FindByName("txt_score")!.GetComponent<Text>()!;
        float before = score.ResolvedFontSize;

        Open(host);
        host.Tap($"{Dialog}/btnScaleUp");
        host.Tap($"{Dialog}/btnClose");
        host.Settle();

        Assert.Equal(board, model.ToText());
        Assert.Equal(saved, Prefs.GetString("LocalData_OldGame", ""));
        Assert.Equal(diamonds, GM.GetInstance().Diamond);
        // Equal is allowed, since a text held by its box may not grow; it must not get smaller.
        Assert.True(score.ResolvedFontSize >= before);
        Assert.Null(FrontHost.Dm.Top);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void Stepping_the_size_with_the_dialog_open_grows_the_dialog_and_the_home_screen_at_once_and_back()
    {
        using var host = ScreenWalk.Home(ScreenWalk.English);
        const string Tile = "MainScene/panel_content/gamelist/GameContral/list/item1";
        host.Tap("MainScene/top/btnSet");
        host.Run(1f);
        // The same node is measured throughout, so the open dialog itself has to change size while
        // the steps are made.
        var dialog = host.Get(Dialog);
        Assert.Equal((1f, 186f, 130f), (dialog.LayoutScale, host.Get(Tile).SizeDelta.Y, host.Get("MainScene/top").SizeDelta.Y));

        // Four steps of 25 lead from 100 to 200 percent.
        for (int i = 0; i < 4; i++) host.Tap($"{Dialog}/btnScaleUp");
        host.Run(0.5f);
        Assert.True(dialog.LayoutScale > 1.02f, $"the dialog grew by {dialog.LayoutScale}");
        // The parts do not grow alike: the tile doubles from 186 to 372, while the top bar goes
        // from 130 to 169, a factor of 1.3.
        Assert.Equal((372f, 169f), (host.Get(Tile).SizeDelta.Y, host.Get("MainScene/top").SizeDelta.Y));
        var faults = ScaledLayoutTests.Faults("settings stepped to 200%");
        Assert.True(faults.Count == 0, string.Join("\n", faults));

        for (int i = 0; i < 4; i++) host.Tap($"{Dialog}/btnScaleDown");
        host.Run(0.5f);
        // Coming back to the exact starting sizes shows that steps up and down leave no remainder
        // behind.
        Assert.Equal((1f, 186f, 130f), (dialog.LayoutScale, host.Get(Tile).SizeDelta.Y, host.Get("MainScene/top").SizeDelta.Y));
        Assert.Equal(0, World.ExceptionCount);
    }
}
