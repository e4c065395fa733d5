/*
 * Turns a command-line text into a window size in two steps, first its shape by a pattern and then
 * the range of each side, with a separate error text for each. ToString writes a form that
 * TryParse accepts.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Kavo.App;

/// <summary>A window size given as WIDTHxHEIGHT on the command line.</summary>
public readonly partial record struct WindowSize(int Width, int Height)
{
    public const int MinSide = 120;
    public const int MaxSide = 16384;

    public static readonly WindowSize Default = new(540, 960);

    public static bool TryParse(string text, out WindowSize size, out string error)
    {
        size = default;
        var m = Pattern().Match(text.Trim());
        if (!m.Success)
        {
            error = $"--window '{text}' is not WIDTHxHEIGHT (for example 540x960).";
            return false;
        }

        // The pattern allows up to six digits, so 99999x960 gets this far and is refused by the
        // range. TryParse also turns away non-ASCII digits, which the pattern lets through.
        if (!int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(m.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            || w < MinSide || h < MinSide || w > MaxSide || h > MaxSide)
        {
            error = $"--window '{text}': each side must be between {MinSide} and {MaxSide} pixels.";
            return false;
        }

        size = new WindowSize(w, h);
        error = string.Empty;
        return true;
    }

    public override string ToString() => $"{Width}x{Height}";

    [GeneratedRegex(@"^(\d{1,6})[xX×](\d{1,6})$")]
    private static partial Regex Pattern();
}
