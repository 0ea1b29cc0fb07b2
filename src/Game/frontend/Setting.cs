/*
 * Lets the player change sound, motion, text size, look and language, each change taking effect as
 * it is made, with no confirm step. SettingTemplate.Build lays out the controls and stores them in
 * the fields of Setting; Awake then shows the current values and attaches the handlers, so it has
 * to run after Build has filled those fields. The values themselves live in SoundHelper, Style,
 * Looks and Language, where the handlers write them before redrawing their controls. The language
 * list is made in Awake from an entry template that SettingTemplate.Register must have supplied by
 * then.
 */
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Frontend;


/// <summary>
/// The settings dialog: music and sound switches with their volumes, reduce motion, the look
/// (light, dark or the desktop's) and the language picker (names in their own script).
/// </summary>
public sealed class Setting : DialogBase
{
    public const string LangItemTemplate = "Prefabs/LangItem";

    /// <summary>Opens the settings dialog over the page.</summary>
    public static Setting? Show() => UiUtils.ShowDialog<Setting>("Prefabs/DialogSet");

    /// <summary>
    /// Filled in by SettingTemplate.Build. They may be null: Awake and the handlers skip a control
    /// that is absent, so a layout can leave one out.
    /// </summary>
    public Toggle? m_toggle_music, m_toggle_sound, m_toggle_motion;
    public Slider? m_slider_music, m_slider_sound;
    public Node? m_select_lang;
    public Toggle? m_lang_btn;
    public Node? m_lang_panel;
    /// <summary>Template path of one list entry (a button with a child "Text").</summary>
    public string m_lang_item = LangItemTemplate;
    public Button? m_btn_close;
    /// <summary>The look's choices in <see cref="LookChoices"/> order.</summary>
    public Button[] m_btn_look = [];
    /// <summary>
    /// Index i belongs to m_btn_look[i], so the order must match the words in
    /// SettingTemplate.LookRow, and there must be at least as many choices as buttons.
    /// </summary>
    public static readonly int[] LookChoices = [Looks.ChooseLight, Looks.ChooseDark, Looks.FollowDesktop];
    /// <summary>The text-size stepper: smaller, the percent shown, larger.</summary>
    public Button? m_btn_scale_down, m_btn_scale_up;
    public Text? m_txt_scale;

    /// <summary>The languages offered, in list order.</summary>
    public readonly int[] m_dicts = [Language.CODE_ENGLISH, Language.CODE_CHINESE, Language.CODE_CHINESE_TRADITIONAL];
    // One name per offered language, each in its own script.
    public static readonly string[] langName = ["English", "简体中文", "繁體中文"];

    /// <summary>
    /// Shows the stored state in each control before attaching that control's listener, so opening
    /// the dialog neither writes a setting nor plays a click.
    /// </summary>
    protected override void Awake()
    {
        // Build normally sets both; the lookup by child name serves a layout that gives only
        // m_select_lang.
        m_lang_btn ??= m_select_lang?.Find("Button")?.GetComponent<Toggle>();
        m_lang_panel ??= m_select_lang?.Find("Panel");
        BuildLanguageList();

        int current = Language.GetInstance().Id;
        // The list offers Chinese under CODE_CHINESE only, so the simplified code is mapped to it
        // to find its entry. A language that is not offered gives -1, and the selector's text is
        // left as it was.
        if (current == Language.CODE_CHINESE_SIMPLIFIED) current = Language.CODE_CHINESE;
        int idx = Array.IndexOf(m_dicts, current);
        if (idx >= 0) ShowSelected(idx);
        m_lang_panel?.SetActive(false);
        m_lang_btn?.AddListener(OnClickLang);

        SetSwitch(m_toggle_music, SoundHelper.EnableBGM);
        SetSwitch(m_toggle_sound, SoundHelper.EnableSFX);
        SetSwitch(m_toggle_motion, Style.ReduceMotion);
        m_toggle_music?.AddListener(OnClickMusic);
        m_toggle_sound?.AddListener(OnClickSound);
        m_toggle_motion?.AddListener(OnClickMotion);

        if (m_slider_music != null)
        {
            // Set without notifying, then wired: from here on each movement of the slider writes
            // the volume straight through.
            m_slider_music.SetValueWithoutNotify(SoundHelper.VolumeBGM);
            m_slider_music.AddListener(v => SoundHelper.VolumeBGM = v);
        }
        if (m_slider_sound != null)
        {
            m_slider_sound.SetValueWithoutNotify(SoundHelper.VolumeSFX);
            m_slider_sound.AddListener(v => SoundHelper.VolumeSFX = v);
            // Let the player hear the new level.
            m_slider_sound.onRelease = _ => SoundHelper.Play("btn_click");
        }
        DimSlider(m_slider_music, SoundHelper.EnableBGM);
        DimSlider(m_slider_sound, SoundHelper.EnableSFX);

        // OnClickButton decides by node name, so this closes the dialog only while the node is
        // called "btnClose".
        if (m_btn_close != null) m_btn_close.AddListener(() => OnClickButton(m_btn_close.node));
        for (int i = 0; i < m_btn_look.Length; i++)
        {
            // A copy per pass: the lambda would otherwise share the loop variable, which has moved
            // past the end by the time a button is clicked.
            int choice = LookChoices[i];
            m_btn_look[i].AddListener(() => OnClickLook(choice));
        }
        ShowLookChoice();
        m_btn_scale_down?.AddListener(() => OnClickScale(-Style.UiScaleStep));
        m_btn_scale_up?.AddListener(() => OnClickScale(Style.UiScaleStep));
        ShowScale();
    }

    /// <summary>Steps the interface scale; every live text lays itself out again at once, nothing else changes.</summary>
    public void OnClickScale(int by)
    {
        int now = Style.UiScale;
        // At either limit the clamp gives back the current value, and the step ends before the
        // click sound or any redraw. A step that would overshoot lands on the limit instead.
        int next = Math.Clamp(now + by, Style.UiScaleMin, Style.UiScaleMax);
        if (next == now) return;
        SoundHelper.Play("btn_click");
        Style.UiScale = next;
        ShowScale();
    }

    /// <summary>
    /// Reads the scale back from Style and disables the button that has no room left: at UiScaleMax
    /// the larger one, at UiScaleMin the smaller one.
    /// </summary>
    private void ShowScale()
    {
        int v = Style.UiScale;
        if (m_txt_scale != null) m_txt_scale.text = v.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        DimButton(m_btn_scale_down, v > Style.UiScaleMin);
        DimButton(m_btn_scale_up, v < Style.UiScaleMax);
    }

    private static void DimButton(Button? b, bool on)
    {
        if (b == null) return;
        b.interactable = on;
        // Reuses the group from an earlier call, so repeated steps do not pile up components.
        var g = b.node.GetComponent<CanvasGroup>() ?? b.node.AddComponent<CanvasGroup>();
        g.alpha = on ? 1f : 0.45f;
    }

    /// <summary>
    /// Makes one entry per offered language. Without a panel, a "Content" child or a registered
    /// template it stops early, and the selector stays without a full list.
    /// </summary>
    private void BuildLanguageList()
    {
        var content = m_lang_panel?.Find("Content");
        if (content == null) return;
        for (int i = 0; i < m_dicts.Length; i++)
        {
            var entry = Templates.Load(m_lang_item, content);
            if (entry == null) return;
            // The name carries the index into m_dicts, and OnClickLangItem parses it back, so
            // renaming an entry breaks its click.
            entry.Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            entry.SetActive(true);
            // Entries hang from the top of the content, each centred in a 60-high slot: -30, -90,
            // -150. The 56-high item leaves 4 between neighbours.
            entry.AnchoredPosition = new Vector2(0, -30 - i * 60);
            var text = entry.Find("Text")?.GetComponent<Text>();
            if (text != null)
            {
                // langName and m_dicts are read with the same index, so a new language needs an
                // entry at the same place in both.
                text.text = langName[i];
                text.font = FontOf(i);
                // Each name is in its own script: let the fonts be made while the dialog pops in.
                PuzzleTrio.Engine.Rendering.Fonts.Prepare(text.font, text.fontSize);
            }
            var b = entry.GetComponent<Button>();
            var captured = entry;
            b?.AddListener(() => OnClickLangItem(captured));
        }
        content.SizeDelta = new Vector2(10, m_dicts.Length * 60);
    }

    // A name is drawn in its own script whatever the current language.
    private string FontOf(int i) => Language.FontFor(m_dicts[i]);

    private void ShowSelected(int i)
    {
        var text = m_lang_btn?.node.Find("Text")?.GetComponent<Text>();
        if (text == null) return;
        text.text = langName[i];
        text.font = FontOf(i);
    }

    private static void SetSwitch(Toggle? t, bool on) { if (t != null) Ui.SetSwitch(t, on); }

    /// <summary>
    /// Only dims and locks the slider. The volume is untouched, so switching the sound back on
    /// finds the old level.
    /// </summary>
    private static void DimSlider(Slider? s, bool on)
    {
        if (s == null) return;
        var g = s.node.GetComponent<CanvasGroup>() ?? s.node.AddComponent<CanvasGroup>();
        g.alpha = on ? 1f : 0.45f;
        g.interactable = on;
        s.interactable = on;
    }

    /// <summary>The list shows exactly while the selector is on.</summary>
    public void OnClickLang(bool b) => m_lang_panel?.SetActive(b);

    public void OnClickLangItem(Node btn)
    {
        // NumberStyles.None accepts digits alone, so a sign or a space fails the parse and i
        // cannot be negative; only the upper bound needs its own check. "1" selects m_dicts[1],
        // while "3" is logged and ignored.
        if (!int.TryParse(btn.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int i) || i >= m_dicts.Length)
        {
            Debugger.LogWarning($"Setting.OnClickLangItem no language at {btn.Name}");
            return;
        }
        SoundHelper.Play("btn_click");
        Language.GetInstance().Set(m_dicts[i]);
        ShowSelected(i);
        // An entry can be clicked only while the list is open, so this flip turns the selector
        // off. Nothing here hides the panel itself; that is left to OnClickLang.
        if (m_lang_btn != null) m_lang_btn.isOn = !m_lang_btn.isOn;
    }

    public void OnClickMusic(bool b)
    {
        // The toggle's own state wins over the argument, which counts only when there is no
        // toggle.
        bool on = m_toggle_music?.isOn ?? b;
        MarkSwitch(m_toggle_music, on);
        SoundHelper.EnableBGM = on;
        // Switching music back on should be heard at once, not after a restart.
        if (on && !SoundHelper.IsPlayingBGM(0)) SoundHelper.PlayBGM(SoundBank.Music, 0, true);
        DimSlider(m_slider_music, on);
        SoundHelper.Play("btn_click");
    }

    /// <summary>
    /// Same steps as for music, but with no track to start. The click is asked for after the switch
    /// is stored, so it is played under the new setting.
    /// </summary>
    public void OnClickSound(bool b)
    {
        bool on = m_toggle_sound?.isOn ?? b;
        MarkSwitch(m_toggle_sound, on);
        SoundHelper.EnableSFX = on;
        DimSlider(m_slider_sound, on);
        SoundHelper.Play("btn_click");
    }

    public void OnClickMotion(bool b)
    {
        bool on = m_toggle_motion?.isOn ?? b;
        MarkSwitch(m_toggle_motion, on);
        Style.ReduceMotion = on;
        SoundHelper.Play("btn_click");
    }

    /// <summary>Takes the look at once: every live screen repaints in place, nothing is rebuilt.</summary>
    public void OnClickLook(int choice)
    {
        // Stored first, because ShowLookChoice reads the choice back from Looks.
        Looks.Choice = choice;
        ShowLookChoice();
        SoundHelper.Play("btn_click");
    }

    // The chosen one is blue with a tick, the others grey: the tick tells it, not the colour.
    private void ShowLookChoice()
    {
        // This is the choice, not the look it leads to: when following the desktop, the third
        // button is marked, whether the screen is light or dark.
        int chosen = Looks.Choice;
        for (int i = 0; i < m_btn_look.Length; i++)
        {
            bool on = LookChoices[i] == chosen;
            var kind = on ? ButtonKind.Blue : ButtonKind.Grey;
            var n = m_btn_look[i].node;
            if (n.GetComponent<Image>() is { } img) img.sprite = Art.Load(Art.Button(kind));
            if (n.Find("Text")?.GetComponent<Text>() is { } t) t.outlineColor = Style.SwatchOf(kind).Lip;
            n.Find("tick")?.SetActive(on);
        }
    }

    /// <summary>
    /// Swaps the "on" and "off" child nodes and leaves the toggle's value alone, which is why the
    /// click handlers can call it without setting themselves off again.
    /// </summary>
    private static void MarkSwitch(Toggle? t, bool on)
    {
        if (t == null) return;
        t.node.Find("on")?.SetActive(on);
        t.node.Find("off")?.SetActive(!on);
    }

    public void OnClickButton(Node btn)
    {
        switch (btn.Name)
        {
            case "btnClose":
                // A refused close ends here, without a sound and without taking the dialog off the
                // top.
                if (!BeginClose()) return;
                SoundHelper.Play("btn_click");
                CloseTop();
                break;
            case "btnConnect":
                break;
        }
    }
}

/// <summary>
/// Lays out the settings dialog from code. Coordinates count from the panel's centre, and rows keep
/// 48 clear at either side, so they run from -262 to 262.
/// </summary>
internal static class SettingTemplate
{
    private const float Width = 620;

    public static void Register() =>
        Templates.Register(Setting.LangItemTemplate, p =>
        {
            var item = Ui.Image(p, "Item", Art.ListItem, new Vector2(232, 56));
            // Anchored to the top centre of its parent, which the negative offsets in
            // BuildLanguageList count on. The child must be called "Text" to be found there.
            item.node.AnchorMin = item.node.AnchorMax = new Vector2(0.5f, 1f);
            item.node.AddComponent<Button>();
            Ui.Label(item.node, "Text", "", Style.TextSmall, Style.Ink, new Vector2(200, 44));
            return item.node;
        });

    public static Node Build(Node? parent)
    {
        var size = new Vector2(Width, 800);
        var root = Ui.Panel(parent!, "DialogSet", size).node;
        var s = root.AddComponent<Setting>();
        float top = size.Y / 2;
        Ui.Localize(Ui.Title(root, ""), UiText.Settings);
        s.m_btn_close = Ui.CloseButton(root);

        // Runs down the panel as a cursor: with top at 400 the rows land at 200 (music), 50
        // (sound), -100 (motion), -200 (text size) and -300 (look). The steps of 150 leave room
        // for a slider 80 below its switch.
        float y = top - 200;
        s.m_toggle_music = Row(root, "music", Art.Icons.Music, UiText.Music, y);
        s.m_slider_music = Ui.Slider(root, "sliderMusic", 440, new Vector2(20, y - 80));
        y -= 150;
        s.m_toggle_sound = Row(root, "sound", Art.Icons.Sound, UiText.Sound, y);
        s.m_slider_sound = Ui.Slider(root, "sliderSound", 440, new Vector2(20, y - 80));
        y -= 150;
        s.m_toggle_motion = Row(root, "motion", Art.Icons.Motion, UiText.ReduceMotion, y);
        y -= 100;
        ScaleRow(root, s, y);
        y -= 100;
        s.m_btn_look = LookRow(root, y);
        // Which build this is, for a player's report; the same in every language.
        Ui.Label(root, "txtVersion", "Version " + GameVersion.Short, Style.TextCaption, Style.InkMuted, new Vector2(Width - 96, 32), new Vector2(0, -size.Y / 2 + 32));

        // The language row comes last in the tree so its open list draws over the rows below it.
        float ly = top - 115;
        // Narrower than the other rows' labels: the selector sits beside it.
        RowLabel(root, "language", Art.Icons.Globe, UiText.Language, ly, 168);
        // The right edge sits at 262 and the left at 2, exactly where the 168-wide label ends.
        var select = Ui.Node(root, "selectLang", new Vector2(260, 72), new Vector2(Width / 2 - 48 - 130, ly));
        s.m_select_lang = select;
        var btnImg = Ui.Image(select, "Button", Art.ListItem, new Vector2(260, 72));
        var toggle = btnImg.node.AddComponent<Toggle>();
        Ui.Label(btnImg.node, "Text", "", Style.TextSmall, Style.Ink, new Vector2(190, 48), new Vector2(-18, 2));
        Ui.Icon(btnImg.node, "arrow", Art.Icons.Play, 30, new Vector2(100, 2), Style.InkMuted).node.LocalRotation = -90;
        // Hangs from the selector's lower edge at -36. The 3 stands for the number of entries in
        // m_dicts and has to change with it: 3 * 60 + 44 gives a height of 224.
        var panel = Ui.Image(select, "Panel", Art.Panel, new Vector2(272, 3 * 60 + 44), new Vector2(0, -36 - (3 * 60 + 44) / 2f));
        var content = new Node("Content", panel.node) { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1) };
        content.AnchoredPosition = new Vector2(0, -18);
        s.m_lang_btn = toggle;
        s.m_lang_panel = panel.node;
        return root;
    }

    /// <summary>
    /// Name must not be empty, since its first letter is raised to form the node names: "music"
    /// gives "toggleMusic" here and "txtMusic" in RowLabel.
    /// </summary>
    private static Toggle Row(Node root, string name, string icon, string textId, float y)
    {
        RowLabel(root, name, icon, textId, y);
        return Ui.Switch(root, "toggle" + char.ToUpperInvariant(name[0]) + name[1..], new Vector2(Width / 2 - 48 - 64, y));
    }

    // "A" small and "A" large either side of the percent, at the row's right end.
    private static void ScaleRow(Node root, Setting s, float y)
    {
        RowLabel(root, "scale", Art.Icons.Plus, UiText.TextSize, y, 180);
        // Placed from the right edge at 262 inwards: larger button 190 to 262, percent 90 to 186,
        // smaller button 14 to 86. The label is cut to 180 so that it ends at 14.
        float right = Width / 2 - 48;
        s.m_btn_scale_down = StepButton(root, "btnScaleDown", Style.TextSmall, new Vector2(right - 72 - 104 - 36, y));
        s.m_txt_scale = Ui.Label(root, "txtScaleValue", "100%", Style.TextBody, Style.Ink, new Vector2(96, 56), new Vector2(right - 72 - 52, y));
        s.m_btn_scale_up = StepButton(root, "btnScaleUp", Style.TextHeading, new Vector2(right - 36, y));
    }

    private static Button StepButton(Node root, string name, float glyph, Vector2 pos)
    {
        var img = Ui.Image(root, name, Art.RoundButton(ButtonKind.Blue), new Vector2(72), pos);
        var b = img.node.AddComponent<Button>();
        b.pressScale = Style.ButtonPress;
        Ui.OutlinedLabel(img.node, "Text", "A", glyph, Style.Blue.Lip, new Vector2(56, 52), new Vector2(0, 3));
        return b;
    }

    // The moon, then Light, Dark and System: the words say what each is, the tick which is chosen.
    private static Button[] LookRow(Node root, float y)
    {
        float left = -Width / 2 + 48;
        var chip = Ui.Image(root, "lookIcon", Art.RoundButton(ButtonKind.Blue), new Vector2(72), new Vector2(left + 36, y));
        chip.raycastTarget = false;
        Ui.Icon(chip.node, "Icon", Art.Icons.Moon, 42, new Vector2(0, 2));
        string[] words = [UiText.LookLight, UiText.LookDark, UiText.LookSystem];
        var looks = new Button[words.Length];
        // The three words read as one choice, at one size, however long the longest is.
        var same = root.AddComponent<SameTextSize>();
        const float from = -Width / 2 + 48 + 72 + 18, gap = 10;
        // Shares what is left of the row: from is -172, so w = (262 + 172 - 20) / 3 = 138. The
        // buttons are centred at -103, 45 and 193, and the last one ends at the margin, 262.
        const float w = (Width / 2 - 48 - from - 2 * gap) / 3;
        for (int i = 0; i < words.Length; i++)
        {
            var b = Ui.Button(root, "btnLook" + i, null, null, ButtonKind.Grey, new Vector2(w, 72), new Vector2(from + w / 2 + i * (w + gap), y));
            var label = Ui.OutlinedLabel(b.node, "Text", "", Style.TextBody, Style.Grey.Lip, new Vector2(w - 40, 48), new Vector2(0, Style.ButtonLip / 2));
            Ui.Localize(label, words[i]);
            same.Add(label);
            var tick = Ui.Image(b.node, "tick", Art.RoundButton(ButtonKind.Green), new Vector2(36), new Vector2(w / 2 - 8, 28));
            tick.raycastTarget = false;
            Ui.Icon(tick.node, "Icon", Art.Icons.Check, 24, new Vector2(0, 1));
            // Starts hidden on all three; ShowLookChoice turns on the chosen one and finds it by
            // the name "tick".
            tick.node.SetActive(false);
            looks[i] = b;
        }
        return looks;
    }

    /// <summary>
    /// The text box starts 96 from the margin, which is 24 past the 72-wide chip; a caller with a
    /// wide control on the right passes a smaller width.
    /// </summary>
    private static void RowLabel(Node root, string name, string icon, string textId, float y, float width = 260)
    {
        float left = -Width / 2 + 48;
        var chip = Ui.Image(root, name + "Icon", Art.RoundButton(ButtonKind.Blue), new Vector2(72), new Vector2(left + 36, y));
        chip.raycastTarget = false;
        Ui.Icon(chip.node, "Icon", icon, 42, new Vector2(0, 2));
        Ui.LabelId(root, "txt" + char.ToUpperInvariant(name[0]) + name[1..], textId, Style.TextHeading, Style.Ink, new Vector2(width, 56), new Vector2(left + 96 + width / 2, y), TextAnchor.MiddleLeft);
    }
}
