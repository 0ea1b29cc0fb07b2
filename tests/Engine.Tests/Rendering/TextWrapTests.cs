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
