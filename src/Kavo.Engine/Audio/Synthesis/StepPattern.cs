/*
 * Turns a track's pattern text into steps while StepSequence.AddTrack runs, resolving note names
 * to hertz through Note, so a bad token throws before the track is stored rather than during
 * rendering.
 */
namespace Kavo.Engine.Audio;

public enum StepKind
{
    Rest,
    Trigger,
    Hold,
}

/// <summary>One step of a pattern: a rest, a hold of the previous note, or a new note (its pitch, or the instrument's).</summary>
public readonly record struct PatternStep(StepKind Kind, double? Frequency = null);

/// <summary>Reads the pattern text of a sequencer track (see <see cref="StepSequence"/>).</summary>
public static class StepPattern
{
    public static IReadOnlyList<PatternStep> Parse(string pattern, int trackNumber = 1)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        var steps = new List<PatternStep>();
        foreach (var token in pattern.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            switch (token)
            {
                case "|":
                    continue;
                case ".":
                    steps.Add(new PatternStep(StepKind.Rest));
                    continue;
                case "-":
                    // With no note before it, as in ". -", a hold is accepted but stays silent,
                    // since RenderTrack only lengthens a trigger.
                    steps.Add(new PatternStep(StepKind.Hold));
                    continue;
                case "x" or "X":
                    // The frequency stays null, which RenderTrack replaces with the instrument's
                    // own.
                    steps.Add(new PatternStep(StepKind.Trigger));
                    continue;
            }

            if (!Note.TryNumber(token, out var number))
            {
                // Bars add no step, so in "C4 | H4" the bad token is reported as step 2.
                throw new FormatException($"Track {trackNumber}: step {steps.Count + 1} reads '{token}'; use a note such as C4 or F#3, 'x' for the instrument's own pitch, '-' to hold or '.' to rest.");
            }

            steps.Add(new PatternStep(StepKind.Trigger, Note.Frequency(number)));
        }

        if (steps.Count > StepSequence.MaxSteps)
        {
            throw new FormatException($"Track {trackNumber}: the pattern has {steps.Count} steps; at most {StepSequence.MaxSteps} are allowed.");
        }

        // Blank text gives an empty list, which RenderTrack skips before it would divide by the
        // count.
        return steps;
    }
}
