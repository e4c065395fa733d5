using Kavo.Game;

namespace Kavo.App.Autopilot;

/// <summary>
/// <c>levels/unproven.txt</c> in the content folder: levels the proof is known to fail in a mode, one
/// <c>LEVEL-ID MODE</c> a line (<c>#</c> starts a comment). The proof still flies and names them; it fails on any
/// failure not listed and on a listed one that passes, so fixing a level means taking its line off.
/// </summary>
internal static class KnownFailures
{
    public const string File = "levels/unproven.txt";

    public static HashSet<(string Level, ProofModes Mode)> Read(string contentFolder)
    {
        var path = Path.Combine(contentFolder, File);
        var known = new HashSet<(string, ProofModes)>();
        if (!System.IO.File.Exists(path))
        {
            return known;
        }

        var lines = System.IO.File.ReadAllLines(path);
        for (var i = 0; i < lines.Length; i++)
        {
            var text = lines[i].Split('#')[0].Trim();
            if (text.Length == 0)
            {
                continue;
            }

            var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2 || !Enum.TryParse<ProofModes>(parts[1], ignoreCase: true, out var mode) || mode is ProofModes.None or ProofModes.All)
            {
                throw new FormatException($"{path}: line {i + 1}: '{text}' is not 'LEVEL-ID MODE' (a mode is alone, phases, arrivals, stages or locations).");
            }

            known.Add((parts[0], mode));
        }

        return known;
    }
}
