using System.Text;
using Mirvo.Engine;

namespace Mirvo.Tests.Engine;

public class LineBreakerTests
{
    // Every byte one unit wide, so a width is a count of letters.
    private sealed class Monospace : ITextMeasure
    {
        public float Width(int start, int end) => end - start;
    }

    private static string[] Break(LineBreaker breaker, string text, float maxWidth)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        int n = breaker.Break(bytes, maxWidth, new Monospace());
        return Enumerable.Range(0, n).Select(k => Encoding.UTF8.GetString(bytes, breaker.Start(k), breaker.End(k) - breaker.Start(k))).ToArray();
    }

    [Theory]
    [InlineData("", float.PositiveInfinity, new[] { "" })]
    [InlineData("one two three", float.PositiveInfinity, new[] { "one two three" })]
    [InlineData("one\ntwo\n", float.PositiveInfinity, new[] { "one", "two", "" })]
    [InlineData("one two three", 7f, new[] { "one two", "three" })]
    [InlineData("one two three", 13f, new[] { "one two three" })]
    [InlineData("one two three", 12f, new[] { "one two", "three" })]
    [InlineData("ab cd\nef gh", 3f, new[] { "ab", "cd", "ef", "gh" })]
    // A word wider than the room keeps a line of its own, uncut.
    [InlineData("unbreakable xy", 5f, new[] { "unbreakable", "xy" })]
    [InlineData("xy unbreakable", 5f, new[] { "xy", "unbreakable" })]
    public void Lines_break_at_newlines_and_between_words_that_would_overflow(string text, float maxWidth, string[] expected)
    {
        Assert.Equal(expected, Break(new LineBreaker(), text, maxWidth));
    }

    [Fact]
    public void Many_lines_grow_the_buffers_and_a_second_text_starts_afresh()
    {
        var breaker = new LineBreaker();
        var many = string.Join("\n", Enumerable.Range(0, 40).Select(i => $"line{i}"));
        Assert.Equal(Enumerable.Range(0, 40).Select(i => $"line{i}"), Break(breaker, many, float.PositiveInfinity));
        Assert.Equal(["short"], Break(breaker, "short", 100f));
    }
}
