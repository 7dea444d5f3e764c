/*
 * Checks how LogText.Quote turns any value into one quoted log line. Line breaks, quotes,
 * backslashes and control characters are escaped, readable Unicode is kept, and null gives an
 * unquoted marker that differs from the empty string. Long values are cut at MaxShown with their
 * full length added.
 */
using Furrow.Engine.Diagnostics;

namespace Furrow.Engine.Tests.Logging;

public class LogTextTests
{
    [Theory]
    [InlineData("4.5;7", "\"4.5;7\"")]
    [InlineData("", "\"\"")]
    [InlineData("a\nb\r\tc", "\"a\\nb\\r\\tc\"")]
    [InlineData("say \"hi\" \\ bye", "\"say \\\"hi\\\" \\\\ bye\"")]
    [InlineData("bell\u0007 esc\u001b sep\u2028", "\"bell\\u0007 esc\\u001b sep\\u2028\"")]
    [InlineData("Été 🌾", "\"Été 🌾\"")]
    [InlineData(null, "(none)")]
    public void Values_are_quoted_on_one_line(string? value, string expected) => Assert.Equal(expected, LogText.Quote(value));

    [Fact]
    public void Long_values_are_cut_with_their_length_and_never_split_a_character()
    {
        var huge = new string('x', 1 << 20);
        Assert.Equal("\"" + new string('x', LogText.MaxShown) + "…\" (1048576 chars)", LogText.Quote(huge));

        // A pair of surrogates straddling the cut is dropped whole.
        var straddling = new string('y', LogText.MaxShown - 1) + "🌾" + "tail";
        var quoted = LogText.Quote(straddling);
        Assert.StartsWith("\"" + new string('y', LogText.MaxShown - 1) + "…\"", quoted, StringComparison.Ordinal);
        Assert.DoesNotContain("\\u", quoted, StringComparison.Ordinal);
    }
}
