/*
 * Checks how TextLabel picks a font size when ShrinkToFit is on, and where it breaks Japanese
 * text. Label builds a one-label layer through the UiFixture helpers, and reading Layout then
 * gives the size and the lines. Lines cuts the text by the start and length of each laid-out line,
 * so the tests compare readable strings.
 */
using Kavo.Engine;

namespace Kavo.Engine.Tests.UI;

/// <summary>Shrinking to fit: a label too long for its box is drawn smaller, never cut and never with a word split.</summary>
public sealed class TextFitTests : UiFixture
{
    // Fixed-width measurer: each character is 0.5 × size wide, lines 1.2 × size apart.
    private TextLabel Label(string text, float width, float height, bool wrap)
    {
        var obj = Element("label", Layer("ui"), 0, 0, width, height);
        obj.GetComponent<Image>()!.Enabled = false;
        var label = obj.AddComponent<TextLabel>();
        label.FontSize = 20f;
        label.Text = text;
        label.Wrap = wrap;
        label.ShrinkToFit = true;
        return label;
    }

    private static string[] Lines(TextLabel label) =>
        label.Layout.Lines.Select(l => label.Text.Substring(l.Start, l.Length)).ToArray();

    /// <summary>
    /// The sizes follow from the measurer: "Congratulations" has 15 characters, so size 13 is 15 ×
    /// 6.5 = 97.5 px wide and fits in 100, while 14 would need 105. Five lines at size 16 are 5 ×
    /// 19.2 = 96 px high; at 17 they would need 102.
    /// </summary>
    [Theory]
    [InlineData("Continue", 100f, 100f, false, 20f, new[] { "Continue" })]
    [InlineData("Congratulations", 100f, 100f, false, 13f, new[] { "Congratulations" })]
    [InlineData("Geschwindigkeitsbegrenzung ok", 100f, 100f, true, 7f, new[] { "Geschwindigkeitsbegrenzung", "ok" })]
    [InlineData("Skip the level", 100f, 100f, true, 20f, new[] { "Skip the", "level" })]
    [InlineData("a\nb\nc\nd\ne", 100f, 100f, false, 16f, new[] { "a", "b", "c", "d", "e" })]
    [InlineData("タップしてスタート", 60f, 100f, true, 20f, new[] { "タップして", "スタート" })]
    public void The_text_takes_the_largest_size_that_fits_whole(string text, float width, float height, bool wrap, float size, string[] lines)
    {
        var label = Label(text, width, height, wrap);

        var layout = label.Layout;

        Assert.Equal(size, layout.PixelSize);
        Assert.Equal(lines, Lines(label));
        Assert.InRange(layout.Width, 0f, width);
        Assert.InRange(layout.Height, 0f, height);
    }

    [Theory]
    [InlineData("広告を読み込み中…", 80f, new[] { "広告を読み", "込み中…" })]
    [InlineData("ありがとう。」です", 60f, new[] { "ありがと", "う。」です" })]
    [InlineData("スタートっ", 40f, new[] { "スター", "トっ" })]
    public void Japanese_lines_never_start_with_closing_punctuation_or_a_small_kana(string text, float width, string[] lines)
    {
        var label = Label(text, width, 200f, wrap: true);
        // With shrinking off the size stays 20, so a character is 10 px. In the last row four
        // characters fit, but breaking there would start the next line with the small っ, so ト
        // moves down with it.
        label.ShrinkToFit = false;

        Assert.Equal(lines, Lines(label));
    }

    [Fact]
    public void A_new_text_is_fitted_again_and_a_short_one_goes_back_to_the_full_size()
    {
        var label = Label("Sélectionner", 60f, 40f, wrap: false);
        // Twelve characters at size 10 are exactly 60 px, so a line as wide as the box still fits.
        Assert.Equal(10f, label.Layout.PixelSize);

        label.Text = "OK";
        Assert.Equal(20f, label.Layout.PixelSize);

        label.ShrinkToFit = false;
        label.Text = "Sélectionner";
        Assert.Equal(20f, label.Layout.PixelSize);
    }
}
