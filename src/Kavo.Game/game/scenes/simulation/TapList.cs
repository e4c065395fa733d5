using System.Globalization;

namespace Kavo.Game.Simulation;

/// <summary>One recorded tap: a pedal and the game time, in seconds, at which it is pressed.</summary>
public readonly record struct SimulatedTap(UIShipPedal.PedalType Pedal, float Time);

/// <summary>Reads a tap list such as "L@0.5,R@1.25": comma-separated taps, L or R, '@', seconds of game time.</summary>
public static class TapList
{
    public const string Format = "comma-separated taps L@seconds or R@seconds, for example L@0.5,R@1.2";

    /// <exception cref="FormatException">The text is not a tap list; the message says which tap and why.</exception>
    public static IReadOnlyList<SimulatedTap> Parse(string? spec)
    {
        var taps = new List<SimulatedTap>();
        if (string.IsNullOrWhiteSpace(spec))
        {
            return taps;
        }

        foreach (var raw in spec.Split(','))
        {
            var item = raw.Trim();
            var at = item.IndexOf('@');
            if (at <= 0 || at == item.Length - 1)
            {
                throw Wrong(item, "it has no side or no time");
            }

            var side = item[..at].Trim().ToUpperInvariant() switch
            {
                "L" => UIShipPedal.PedalType.Left,
                "R" => UIShipPedal.PedalType.Right,
                _ => throw Wrong(item, "the side must be L or R"),
            };
            if (!float.TryParse(item[(at + 1)..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var time)
                || !float.IsFinite(time) || time < 0f)
            {
                throw Wrong(item, "the time must be a number of seconds, 0 or more");
            }

            taps.Add(new SimulatedTap(side, time));
        }

        taps.Sort((a, b) => a.Time.CompareTo(b.Time));
        return taps;
    }

    private static FormatException Wrong(string item, string why)
        => new($"Wrong tap '{item}': {why}. Give {Format}.");
}
