/*
 * Checks the line breaking, alignment and caching of TextLabel.Layout at a fixed font size. Label
 * puts one label on a fresh layer in a box 100 px high, and Lines turns the laid-out ranges back
 * into strings. The tests set properties first and read Layout afterwards, since a change of text
 * has to show up in the next read.
 */
using Kavo.Engine;

namespace Kavo.Engine.Tests.UI;

public sealed class TextLabelTests : UiFixture
{
    // Fixed-width measurer: each character is 0.5 × size wide, lines 1.2 × size apart; at size 20 a character is 10 px.
    private TextLabel Label(string text, float width, TextAnchor alignment = TextAnchor.UpperLeft, bool wrap = true)
    {
        var canvas = Layer("ui");
        var obj = Element("label", canvas, 0, 0, width, 100);
        obj.GetComponent<Image>()!.Enabled = false;
        var label = obj.AddComponent<TextLabel>();
        label.FontSize = 20f;
        label.Text = text;
        label.Alignment = alignment;
        label.Wrap = wrap;
        return label;
    }

    private static string[] Lines(TextLabel label) =>
        label.Layout.Lines.Select(l => label.Text.Substring(l.Start, l.Length)).ToArray();

    /// <summary>
    /// Width 50 holds five characters, yet the twelve letters split 4, 4, 4 and not 5, 5, 2,
    /// because the lines are evened out. Spaces at a break belong to neither line, and "there" is
    /// split only because its five characters exceed the three that fit. Empty text still gives one
    /// empty line.
    /// </summary>
    [Theory]
    [InlineData("one two three", 80f, new[] { "one two", "three" })]
    [InlineData("one two three", 1000f, new[] { "one two three" })]
    [InlineData("a\nb\r\n\nc", 1000f, new[] { "a", "b", "", "c" })]
    [InlineData("abcdefghijkl", 50f, new[] { "abcd", "efgh", "ijkl" })]
    [InlineData("hi  there", 30f, new[] { "hi", "the", "re" })]
    [InlineData("", 100f, new[] { "" })]
    public void Lines_break_at_line_breaks_and_between_words(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(Label(text, width)));
    }

    // Greedy filling would leave the last word alone ("440." / "です。" on a line of its own); the lines are balanced
    // instead, and Japanese breaks between characters by its own rules.
    [Theory]
    [InlineData("Не хватает монет: нужно ещё 440.", 280f, new[] { "Не хватает монет:", "нужно ещё 440." })]
    [InlineData("Not enough coins: 440 more needed.", 300f, new[] { "Not enough coins:", "440 more needed." })]
    [InlineData("コインが足りません。あと440枚必要です。", 180f, new[] { "コインが足りません。", "あと440枚必要です。" })]
    [InlineData("「スタート」を押してください", 90f, new[] { "「スタート」", "を押してください" })]
    [InlineData("2倍にする", 30f, new[] { "2倍に", "する" })]
    public void Wrapped_lines_are_balanced_and_keep_the_language_rules(string text, float width, string[] expected)
    {
        // In the first row 28 characters fit. Greedy filling would take 27 and leave "440." alone;
        // the balanced break gives lines of 17 and 14.
        Assert.Equal(expected, Lines(Label(text, width)));
    }

    [Fact]
    public void Without_wrapping_only_line_breaks_split()
    {
        // Only five characters fit in 50 px, so the 13-character line staying whole shows that
        // width is ignored.
        Assert.Equal(["one two three", "x"], Lines(Label("one two three\nx", 50f, wrap: false)));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 30f, 38f)]
    [InlineData(TextAnchor.LowerRight, 60f, 76f)]
    public void Alignment_places_lines_in_the_box(TextAnchor alignment, float x, float y)
    {
        // The line is 40 px wide and 24 px high in a 100 × 100 box. Centred, it starts at (60 / 2,
        // 76 / 2) = (30, 38); at the lower right, at (60, 76).
        var line = Label("abcd", 100f, alignment).Layout.Lines[0];
        Assert.Equal(x, line.X, 3);
        Assert.Equal(y, line.Y, 3);
    }

    [Fact]
    public void Layout_is_kept_until_something_changes()
    {
        var label = Label("abc", 100f);
        var first = label.Layout.Lines[0];
        Assert.Equal(first, label.Layout.Lines[0]);

        label.Text = "abcdef";
        // Six characters of 10 px each: the old width of 30 would mean the layout had not been
        // rebuilt.
        Assert.Equal(60f, label.Layout.Lines[0].Width, 3);
    }
}
