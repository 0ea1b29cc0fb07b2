/*
 * Checks that a language change reaches the stored index, the font and live labels within one
 * call, and that key files are parsed and looked up by key. Each test boots its own host and
 * builds its nodes in code. A frame runs before a label is read, so that its components have
 * started. Tests on numbered ids share the Label helper, while the last two put key files into the
 * boot resources and read them through Localization.
 */
using PuzzleTrio.Engine.Rendering;
using PuzzleTrio.Game.Core;

namespace PuzzleTrio.Game.Tests.Spine;

public class LanguageTests
{
    /// <summary>
    /// The id and suffix are set after the component is added, so a caller must run a frame before
    /// it reads the text.
    /// </summary>
    private static (Text text, LanguageComponent lang) Label(string name, string id, string suffix = "")
    {
        var node = new Node(name);
        var text = node.AddComponent<Text>();
        var lang = node.AddComponent<LanguageComponent>();
        lang.m_id = id;
        lang.m_suffix = suffix;
        return (text, lang);
    }

    /// <summary>
    /// Both the plain and the simplified Chinese code end at index 2 with font "sc". Japanese gives
    /// index 0, the default font and an empty text, so the label goes blank rather than keeping
    /// "Start".
    /// </summary>
    [Theory]
    [InlineData(Language.CODE_ENGLISH, "Start", 1, "default")]
    [InlineData(Language.CODE_CHINESE, "开始", 2, "sc")]
    [InlineData(Language.CODE_CHINESE_SIMPLIFIED, "开始", 2, "sc")]
    [InlineData(Language.CODE_CHINESE_TRADITIONAL, "開始", 3, "tc")]
    [InlineData(Language.CODE_JAPANESE, "", 0, "default")]
    public void Switching_language_stores_its_index_picks_the_font_and_rewrites_live_labels_at_once(int code, string want, int index, string font)
    {
        using var host = TestGame.Boot();
        var (text, _) = Label("label", "TXT_NO_10001");
        host.Frame();
        Assert.Equal("Start", text.text);

        Language.GetInstance().Set(code);

        // No frame runs after Set, so the label has to be rewritten inside that call.
        Assert.Equal(want, text.text);
        Assert.Equal(index, Language.StoredIndex());
        Assert.Equal(font, Fonts.Current);
        Assert.Equal(font, text.FontName);
    }

    [Fact]
    public void Stored_index_three_starts_in_traditional_chinese_and_keeps_the_index()
    {
        // The index is stored before start and Set is not called, so the language can only come
        // from the store.
        using var host = TestGame.Boot(beforeStart: () => Prefs.SetInt(Language.KEY_LANGUAGE_ID, 3));
        var (text, _) = Label("label", "TXT_NO_10003", ": 12");
        host.Frame();
        Assert.Equal(Language.CODE_CHINESE_TRADITIONAL, Language.GetInstance().Id);
        Assert.Equal("最佳紀錄: 12", text.text);
        Assert.Equal(3, Prefs.GetInt(Language.KEY_LANGUAGE_ID, 0));
    }

    [Fact]
    public void A_missing_id_shows_itself_after_ERROR_NO()
    {
        using var host = TestGame.Boot();
        var (text, lang) = Label("label", "TXT_NO_99999", "!");
        host.Frame();
        // The suffix follows the error text as well; the static GetText has no label and so adds
        // none.
        Assert.Equal("ERROR NO TXT_NO_99999!", text.text);
        Assert.Equal("ERROR NO TXT_NO_12345", Language.GetText("TXT_NO_12345"));
        lang.SetText("TXT_NO_10001");
        Assert.Equal("Start!", text.text);
    }

    [Fact]
    public void A_destroyed_label_stops_listening()
    {
        using var host = TestGame.Boot();
        var (text, _) = Label("label", "TXT_NO_10001");
        host.Frame();
        Node.Destroy(text.node);
        // This frame lets the destroy take effect before the language changes. A listener left
        // behind would rewrite the text or raise an exception, and the two asserts catch either.
        host.Frame();
        Language.GetInstance().Set(Language.CODE_CHINESE);
        Assert.Equal("Start", text.text);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void The_underline_spans_the_text_and_follows_a_language_change()
    {
        using var host = TestGame.Boot();
        var (text, lang) = Label("label", "TXT_NO_10001");
        text.node.SizeDelta = new Vector2(600, 60);
        lang.m_is_underline = true;
        host.Frame();
        lang.SetText("TXT_NO_10001");
        var line = host.Get("label/Underline").GetComponent<Text>()!;
        Assert.Matches("^_+$", line.text);
        float one = Text.Measurer.Measure("_", text.FontName, text.ResolvedFontSize, 0).X;
        // The line is as many underscores as fit the text's preferred width, rounded half to even:
        // a width of 100 with underscores 12 wide gives 8.33, so 8.
        Assert.Equal(Math.Round(text.PreferredSize.X / one, MidpointRounding.ToEven), line.text.Length);

        Language.GetInstance().Set(Language.CODE_CHINESE);
        // A language change must not leave a second underline child beside the first.
        Assert.Single(text.node.Children, c => c.Name == "Underline");
    }

    [Fact]
    public void Key_files_trim_keys_and_values_and_turn_backslash_n_into_a_line_break()
    {
        var res = TestGame.Tables();
        // The doubled backslash puts a literal backslash and n into the value, while the single
        // ones end lines. "empty=" is a key with an empty value, unlike a missing key, which
        // returns itself. "btn=Go=Now" splits at its first equals sign only.
        res.Texts["Lang/English"] = "title = Hello \\n there \r\nno equals here\nempty=\nbtn=Go=Now\n";
        res.Texts["Lang/Chinese"] = "title=你好\n";
        using var host = TestGame.Boot(res: res);
        var loc = new Node("Localization").AddComponent<Localization>();
        loc.languages = ["Lang/English", "Lang/Chinese"];
        var label = new Node("label");
        var text = label.AddComponent<Text>();
        var localizer = new TextLocalizer { key = "title" };
        label.AddComponent(localizer);
        host.Frame();

        Assert.Equal("Hello \n there", text.text);
        Assert.Equal("", Localization.Get("empty"));
        Assert.Equal("Go=Now", Localization.Get("btn"));
        Assert.Equal("missing", Localization.Get("missing"));

        loc.SetLanguage(1);
        Assert.Equal("你好", text.text);
        // Index 2 is past the end of the two languages, so the call changes nothing.
        loc.SetLanguage(2);
        Assert.Equal("你好", text.text);
    }

    [Fact]
    public void A_repeated_key_keeps_the_first_and_says_so()
    {
        var res = TestGame.Tables();
        res.Texts["Lang/English"] = "a=1\na=2\n";
        using var host = TestGame.Boot(res: res);
        var loc = new Node("Localization").AddComponent<Localization>();
        loc.languages = ["Lang/English"];
        Assert.Equal("1", Localization.Get("a"));
        Assert.True(host.LogLines.Contains("repeats the key a"));
    }
}
