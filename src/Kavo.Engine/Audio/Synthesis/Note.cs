using System.Globalization;

namespace Kavo.Engine.Audio;

/// <summary>Pitches by name in equal temperament, A4 = 440 Hz: "C4", "F#3", "Bb5".</summary>
public static class Note
{
    /// <summary>Frequency in Hz of a note number, where 69 is A4 and 60 is middle C.</summary>
    public static double Frequency(int noteNumber) => 440.0 * Math.Pow(2, (noteNumber - 69) / 12.0);

    /// <summary>Frequency in Hz of a note name; throws <see cref="FormatException"/> for anything else.</summary>
    public static double Frequency(string name) => Frequency(Number(name));

    /// <summary>Note number (69 = A4) of a note name such as "C#4" or "Eb2".</summary>
    public static int Number(string name)
    {
        if (!TryNumber(name, out var number))
        {
            throw new FormatException($"'{name}' is not a note name; write a letter A-G, an optional # or b, and an octave, such as C4 or F#3.");
        }

        return number;
    }

    public static bool TryNumber(string? name, out int number)
    {
        number = 0;
        if (string.IsNullOrEmpty(name) || name.Length < 2)
        {
            return false;
        }

        var semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -1,
        };
        if (semitone < 0)
        {
            return false;
        }

        var rest = name.AsSpan(1);
        if (rest.Length > 0 && rest[0] is '#' or 'b')
        {
            semitone += rest[0] == '#' ? 1 : -1;
            rest = rest[1..];
        }

        if (!int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave) || octave is < -1 or > 9)
        {
            return false;
        }

        number = (octave + 1) * 12 + semitone;
        return true;
    }
}
