using Kavo.Game;
using Kavo.Game.Simulation;

namespace Kavo.App.Autopilot;

/// <summary>The ways the level proof flies the levels: each on its own, and the ways a player meets them.</summary>
[Flags]
internal enum ProofModes
{
    None = 0,

    /// <summary>Each level on its own, from its start on a fresh game.</summary>
    Alone = 1,

    /// <summary>Each level on its own with its hazards met at other points of their cycles.</summary>
    Phases = 2,

    /// <summary>Each level entered from the one below, with the speed and place the ship arrives at.</summary>
    Arrivals = 4,

    /// <summary>Every stage from its first level to its last in one flight.</summary>
    Stages = 8,

    /// <summary>Every location from its first level to its last in one flight, as sim --autopilot flies it.</summary>
    Locations = 16,

    All = Alone | Phases | Arrivals | Stages | Locations,
}

/// <summary>One flight of the proof: where it starts, how many levels it flies, at which hazard phase, and which of its levels it answers for.</summary>
/// <remarks>An arrival flight flies the level below first, to hand over its ship; the levels before <see cref="FirstCounted"/> are proven by other flights.</remarks>
internal sealed record ProofFlight(ProofModes Mode, PlayStart Start, int Levels, HazardPhase? Phase = null, int FirstCounted = 0)
{
    /// <summary>The hazard phase offsets flown besides the level's own (0): together five points across every cycle.</summary>
    public static readonly float[] PhaseOffsets = [0.2f, 0.4f, 0.6f, 0.8f];

    public string Name => Mode switch
    {
        ProofModes.Phases => $"at {Phase}",
        ProofModes.Arrivals => "from the level below",
        ProofModes.Stages => "flying its stage",
        ProofModes.Locations => "flying its location",
        _ => "on its own",
    };

    /// <summary>The proof's flights in the modes asked for, over every level of the content, in play order per mode.</summary>
    public static List<ProofFlight> Plan(ContentCatalogue catalogue, ProofModes modes)
    {
        var flights = new List<ProofFlight>();
        var levels = LevelProof.Starts(catalogue);
        if (modes.HasFlag(ProofModes.Locations))
        {
            // The longest flights first, so the threads finish together.
            flights.AddRange(catalogue.Locations.Select(l => new ProofFlight(ProofModes.Locations, new PlayStart(l.locationId, 0, 0), l.levelPackDescriptionList.Sum(p => p.levelList.Count))));
        }

        if (modes.HasFlag(ProofModes.Stages))
        {
            flights.AddRange(catalogue.Locations.SelectMany(l => l.levelPackDescriptionList.Select((p, pack) => new ProofFlight(ProofModes.Stages, new PlayStart(l.locationId, pack, 0), p.levelList.Count))));
        }

        if (modes.HasFlag(ProofModes.Alone))
        {
            flights.AddRange(levels.Select(s => new ProofFlight(ProofModes.Alone, s, 1)));
        }

        if (modes.HasFlag(ProofModes.Phases))
        {
            flights.AddRange(levels.SelectMany(s => PhaseOffsets.Select(f => new ProofFlight(ProofModes.Phases, s, 1, new HazardPhase(f)))));
        }

        if (modes.HasFlag(ProofModes.Arrivals))
        {
            // The first level of a location is entered from the location's start, as a fresh game or the space flight leaves it.
            for (var i = 1; i < levels.Count; i++)
            {
                if (levels[i].Location == levels[i - 1].Location)
                {
                    flights.Add(new ProofFlight(ProofModes.Arrivals, levels[i - 1], 2, FirstCounted: 1));
                }
            }
        }

        return flights;
    }

    /// <summary>Parses a comma-separated list of mode names (alone, phases, arrivals, stages, locations, all).</summary>
    public static ProofModes ParseModes(string text)
    {
        var modes = ProofModes.None;
        foreach (var name in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            modes |= Enum.TryParse<ProofModes>(name, ignoreCase: true, out var mode) && mode != ProofModes.None
                ? mode
                : throw new ArgumentException($"'{name}' is not a proof mode; use alone, phases, arrivals, stages, locations or all, separated by commas.");
        }

        return modes;
    }
}
