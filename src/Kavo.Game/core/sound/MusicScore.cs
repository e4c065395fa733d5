using System.Text;
using Kavo.Engine.Audio;

namespace Kavo.Core;

/// <summary>
/// Writes sequencer patterns for the location music: bars of sixteen steps checked as they are written, and
/// accompaniment laid over a chord progression from a one-bar template of chord degrees
/// ("1" root, "3" third, "5" fifth, "8" root an octave up, "7" minor seventh, plus the sequencer's "-", "." and "x").
/// </summary>
internal static class MusicScore
{
    public const int StepsPerBar = 16;

    private static readonly string[] SharpNames = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    /// <summary>Joins bars into one pattern; each must hold exactly sixteen steps.</summary>
    public static string Bars(params string[] bars)
    {
        var text = new StringBuilder();
        for (var i = 0; i < bars.Length; i++)
        {
            var steps = bars[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (steps.Length != StepsPerBar)
            {
                throw new FormatException($"Bar {i + 1} ('{bars[i]}') has {steps.Length} steps; a bar has {StepsPerBar}.");
            }

            text.Append(bars[i]).Append(" | ");
        }

        return text.ToString();
    }

    /// <summary>A bar of rests, <paramref name="count"/> times.</summary>
    public static string Rests(int count) => Repeat(". . . . . . . . . . . . . . . .", count);

    public static string Repeat(string pattern, int count) => string.Join(" | ", Enumerable.Repeat(pattern, count)) + " | ";

    /// <summary>One bar of <paramref name="template"/> per chord, its degrees played from the chord's root in <paramref name="octave"/>.</summary>
    public static string OverChords(IReadOnlyList<string> chords, string template, int octave)
    {
        var degrees = template.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (degrees.Length != StepsPerBar)
        {
            throw new FormatException($"The template '{template}' has {degrees.Length} steps; a bar has {StepsPerBar}.");
        }

        var text = new StringBuilder();
        foreach (var chord in chords)
        {
            var (root, minor) = Chord(chord, octave);
            foreach (var degree in degrees)
            {
                var interval = degree switch
                {
                    "1" => 0,
                    "3" => minor ? 3 : 4,
                    "5" => 7,
                    "7" => 10,
                    "8" => 12,
                    _ => (int?)null,
                };
                text.Append(interval is { } i ? Name(root + i) : degree).Append(' ');
            }

            text.Append("| ");
        }

        return text.ToString();
    }

    /// <summary>The pattern with every note moved by <paramref name="semitones"/>.</summary>
    public static string Transpose(string pattern, int semitones)
    {
        var tokens = pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < tokens.Length; i++)
        {
            if (Note.TryNumber(tokens[i], out var number))
            {
                tokens[i] = Name(number + semitones);
            }
        }

        return string.Join(' ', tokens) + " ";
    }

    /// <summary>A chord symbol ("D", "F#m", "Bb") as its root's note number in <paramref name="octave"/> and whether it is minor.</summary>
    private static (int Root, bool Minor) Chord(string symbol, int octave)
    {
        var minor = symbol.EndsWith('m');
        var root = minor ? symbol[..^1] : symbol;
        if (!Note.TryNumber(root + octave, out var number))
        {
            throw new FormatException($"'{symbol}' is not a chord symbol; write a root such as D, F# or Bb, with 'm' for minor.");
        }

        return (number, minor);
    }

    private static string Name(int number) => SharpNames[number % 12] + ((number / 12) - 1);
}
