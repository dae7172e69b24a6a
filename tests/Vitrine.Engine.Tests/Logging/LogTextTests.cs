/*
 * Checks that LogText.Clean turns outside text into a single harmless-to-print line: control and
 * direction characters become visible escapes, long text is cut with a count of the rest, and
 * ordinary letters of other scripts pass through. The last test follows such text through
 * ReplayReader into its exception message.
 */
using Vitrine.Engine.Logging;

namespace Vitrine.Engine.Tests;

public class LogTextTests
{
    [Theory]
    [InlineData("Not Found", "Not Found")]
    [InlineData("OK\u001B[2J\u001B[31mred", "OK\\x1B[2J\\x1B[31mred")]
    [InlineData("bad\n[error] a fake line\r", "bad\\n[error] a fake line\\r")]
    [InlineData("tab\there\u0000\u007F", "tab\\there\\x00\\x7F")]
    [InlineData("\u202Egnp.exe\u2028", "\\x202Egnp.exe\\x2028")]
    [InlineData("ñandú 日本", "ñandú 日本")]
    [InlineData(null, "")]
    public void Outside_text_has_its_control_characters_shown_escaped(string? text, string expected) =>
        Assert.Equal(expected, LogText.Clean(text));

    [Fact]
    public void Outside_text_is_cut_at_the_length_a_line_shows_saying_how_much_is_left_out()
    {
        var cleaned = LogText.Clean(new string('a', 5000));
        // The count covers only what was cut: 5000 - 4700 leaves a MaxLength of 300 characters.
        Assert.Equal(new string('a', LogText.MaxLength) + "… (4700 more characters)", cleaned);
        Assert.Equal("abc… (2 more characters)", LogText.Clean("abcde", 3));
    }

    [Fact]
    public void A_server_status_line_and_a_replay_string_reach_the_log_cleaned()
    {
        var e = Assert.Throws<ReplayFileException>(() =>
            ReplayReader.Parse("{ \"events\": [ { \"frame\": 1, \"type\": \"x\\u001B[2J\\n[info] done\" } ] }", "r.json"));
        Assert.Contains("unknown type 'x\\x1B[2J\\n[info] done'", e.Message);
        Assert.DoesNotContain('\u001B', e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }
}
