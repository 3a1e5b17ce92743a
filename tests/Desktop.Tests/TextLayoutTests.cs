/*
 * Checks line breaking with a made-up measure in place of a font, so the expected lines can be
 * counted by hand.
 */
using Desktop;

namespace Desktop.Tests;

public class TextLayoutTests
{
    // Every character is 10 px wide, so a width of 100 fits 10 characters.
    private static float Measure(string s) => s.Length * 10;

    /// <summary>
    /// With "a verylongword b" at 50, five characters fit: the long word starts a new line, is cut
    /// into "veryl" and "ongwo", and its rest "rd" still shares a line with "b", four characters or
    /// 40 px.
    /// </summary>
    [Theory]
    [InlineData("short", 100, new[] { "short" })]
    [InlineData("", 100, new[] { "" })]
    [InlineData("the quick brown fox", 100, new[] { "the quick", "brown fox" })]
    [InlineData("the   quick", 60, new[] { "the", "quick" })]
    [InlineData("exactly10c", 100, new[] { "exactly10c" })]
    [InlineData("abcdefghijklmno", 50, new[] { "abcde", "fghij", "klmno" })]
    [InlineData("a verylongword b", 50, new[] { "a", "veryl", "ongwo", "rd b" })]
    [InlineData("one\ntwo three", 50, new[] { "one", "two", "three" })]
    [InlineData("开始游戏吧朋友们", 30, new[] { "开始游", "戏吧朋", "友们" })]
    [InlineData("Level 关卡选择", 80, new[] { "Level 关卡", "选择" })]
    public void Wrap_Text_BreaksAtSpacesAndBetweenChineseCharacters(string text, float width, string[] expected)
    {
        Assert.Equal(expected, TextLayout.Wrap(text, width, Measure));
    }
}
