/*
 * Checks where TextLayout.Wrap breaks lines, using a fixed character width so that a limit of 100
 * means ten characters.
 */
using Engine.Desktop;

namespace Desktop.Tests;

public class TextLayoutTests
{
    // Every character ten units wide keeps the expectations readable.
    private static List<string> Wrap(string s, float width, bool wrap = true) => TextLayout.Wrap(s, width, _ => 10f, wrap);

    /// <summary>
    /// A line may fill the width exactly: "hello world" is 11 characters and fits in 110, but not
    /// in 100. A word longer than the line is cut, and a space at a break is dropped. In the last
    /// case the comma may not start a line, so the character before it moves down too, leaving two
    /// on the first line.
    /// </summary>
    [Theory]
    [InlineData("九畦红田红包币", 40, new[] { "九畦红田", "红包币" })]
    [InlineData("hello world again", 100, new[] { "hello", "world", "again" })]
    [InlineData("hello world", 110, new[] { "hello world" })]
    [InlineData("ab\ncd", 1000, new[] { "ab", "cd" })]
    [InlineData("abcdefgh", 30, new[] { "abc", "def", "gh" })]
    [InlineData("领取100金币", 50, new[] { "领取100", "金币" })]
    [InlineData("红包币，只在", 30, new[] { "红包", "币，只", "在" })]
    public void BreaksAtWordsAndBetweenCjkCharacters(string text, float width, string[] lines)
    {
        Assert.Equal(lines, Wrap(text, width));
    }

    [Fact]
    public void WithoutWrappingOnlyNewlinesBreak()
    {
        Assert.Equal(new[] { "a long line of text", "x" }, Wrap("a long line of text\nx", 20, wrap: false));
    }

    [Fact]
    public void EmptyTextHasNoLines()
    {
        Assert.Empty(Wrap("", 100));
        Assert.Empty(Wrap(null, 100));
    }
}
