/*
 * Checks how text from outside is made harmless to print. OutsideText.Escape turns control
 * characters and U+2028 into visible escapes, FirstLine cuts a message at its first line break
 * before escaping it, and EscapingWriter does the same escaping for text on its way to another
 * writer.
 */
using Kavo.Engine;

namespace Kavo.Engine.Tests.Services;

public sealed class OutsideTextTests
{
    [Theory]
    [InlineData("plain text, ümlauts and 日本語", false, "plain text, ümlauts and 日本語")]
    [InlineData("\u001b[31mred\u001b[0m", false, "\\e[31mred\\e[0m")]
    [InlineData("bell\u0007 nul\0 del\u007f c1\u009b", false, "bell\\u0007 nul\\u0000 del\\u007F c1\\u009B")]
    [InlineData("two\nlines\r\tand a tab", false, "two\\nlines\\r\\tand a tab")]
    [InlineData("two\nlines\r\tand a tab", true, "two\nlines\\r\tand a tab")]
    [InlineData("line\u2028separator", true, "line\\u2028separator")]
    public void Control_characters_become_escapes_a_terminal_does_not_act_on(string text, bool keepLines, string expected)
        => Assert.Equal(expected, OutsideText.Escape(text, keepLines));

    [Fact]
    public void A_library_message_becomes_its_first_line_escaped()
        => Assert.Equal("Could not convert \\e[2J.", OutsideText.FirstLine("Could not convert \u001b[2J.\r\nTo fix this error either change the JSON"));

    [Fact]
    public void The_escaping_writer_keeps_line_breaks_and_escapes_the_rest()
    {
        // NewLine is pinned to "\n" so that the ending WriteLine adds, and with it the expected
        // string, is the same on each platform.
        var inner = new StringWriter { NewLine = "\n" };
        var writer = new EscapingWriter(inner);

        writer.WriteLine("a\u001bb");
        writer.Write('\u0007');
        writer.Write("c\nd");

        Assert.Equal("a\\eb\n\\u0007c\nd", inner.ToString());
    }
}
