using Mirvo.Engine.Raylib;

namespace Mirvo.Tests.Host;

public class AlsaErrorsTests
{
    [Theory]
    [InlineData("cannot find card '%s'", "cannot find card ")]
    [InlineData("Unknown PCM %s", "Unknown PCM ")]
    [InlineData("%-5.2d items in %s", " items in ")]
    [InlineData("value %+ 3x and '%x'.", "value  and .")]
    // One letter ends a directive: a length modifier's letter is taken for the whole of it.
    [InlineData("%ld left", "d left")]
    // What is no directive stays: a lone percent, a quote before one, a percent with no letter.
    [InlineData("100%, '%' and 50%.", "100%, '%' and 50%.")]
    [InlineData("%%d", "%")]
    [InlineData("", "")]
    public void A_format_keeps_its_words_and_loses_its_directives(string format, string words) =>
        Assert.Equal(words, AlsaErrors.WithoutDirectives(format));
}
