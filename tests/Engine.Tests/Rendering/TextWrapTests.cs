namespace PuzzleTrio.Engine.Tests.Rendering;

public class TextWrapTests
{
    // Size 10 with the stand-in measurer: 5.5 units a Latin character, 10 a CJK one.
    [Theory]
    [InlineData("aaaa bbbb cccc", 60, false, "aaaa bbbb|cccc")]
    [InlineData("aaaa bbbb cccc", 60, true, "aaaa|bbbb cccc")]
    [InlineData("aaaa bbbb cccc dd", 60, true, "aaaa bbbb|cccc dd")]     // the last line has company already
    [InlineData("aaaaaaaaaa cccc", 60, true, "aaaaaaaaaa|cccc")]         // no word to hand down
    [InlineData("aa bbbbbbbbb ccccc", 78, true, "aa bbbbbbbbb|ccccc")]   // the handed word would not fit
    [InlineData("一二三四五六七", 60, true, "一二三四五|六七")]
    [InlineData("一二三四五六，七", 60, false, "一二三四五|六，七")]   // a closing mark never starts a line
    [InlineData("一二三四五六！", 60, true, "一二三四|五六！")]       // a mark alone takes two characters down
    public void A_lone_last_word_takes_one_from_the_line_above_only_when_asked_and_when_it_fits(string text, float width, bool noLone, string expected)
    {
        var node = new Node("t") { SizeDelta = new Vector2(width, 100) };
        var t = node.AddComponent<Text>();
        t.fontSize = 10;
        t.noLoneLastWord = noLone;
        t.text = text;
        Assert.Equal(expected, string.Join("|", t.Lines));
    }
}

public class TextScaleTests : IDisposable
{
    public void Dispose() => Text.InterfaceScale = 1f;

    // Size 10 with the stand-in measurer: 5.5 units a Latin character; a line takes 1.15 of its size.
    [Theory]
    [InlineData("abcd", 200, 100, 2f, 20f, "abcd")]          // room to spare: the whole scale
    [InlineData("abcd", 200, 17.5f, 2f, 15f, "abcd")]        // as tall as the box holds
    [InlineData("aaaa bbbb", 60, 100, 2f, 20f, "aaaa|bbbb")]  // wraps to grow where it may
    [InlineData("abcdefghijkl", 60, 100, 2f, 10f, "abcdefghij|kl")] // cut even at its own size: as designed
    [InlineData("abcdefgh", 60, 100, 2f, 13f, "abcdefgh")]  // grows until the word would have to be cut
    [InlineData("abcd", 200, 100, 1.5f, 15f, "abcd")]
    [InlineData("abcd", 200, 100, 1f, 10f, "abcd")]
    public void A_text_grows_by_the_interface_scale_only_as_far_as_its_rectangle_holds_it(string text, float width, float height, float scale, float size, string lines)
    {
        var node = new Node("t") { SizeDelta = new Vector2(width, height) };
        var t = node.AddComponent<Text>();
        t.fontSize = 10;
        t.text = text;
        Assert.Equal(10f, t.ResolvedFontSize);
        Text.InterfaceScale = scale;
        Assert.Equal(size, t.ResolvedFontSize);
        Assert.Equal(lines, string.Join("|", t.Lines));
        var pref = t.PreferredSize;
        if (size > 10) Assert.True(pref.X <= width + 0.5f && pref.Y <= height + 0.5f, $"{pref} past {width}x{height}");
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(3f, 2f)]
    [InlineData(float.NaN, 1f)]
    public void The_scale_keeps_to_1_to_2(float asked, float kept)
    {
        Text.InterfaceScale = asked;
        Assert.Equal(kept, Text.InterfaceScale);
    }
}
