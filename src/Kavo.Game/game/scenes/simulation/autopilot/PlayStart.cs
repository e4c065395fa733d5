using Kavo.Engine;

namespace Kavo.Game.Simulation;

/// <summary>A place to start play: a location, a pack of it and a level of that pack (both counted from 0, as in the level ids).</summary>
public readonly record struct PlayStart(LocationId Location, int Pack, int Level)
{
    /// <summary>Frames a location scene may take to load and build its levels.</summary>
    public const int ReadyFrameLimit = 600;

    public override string ToString() => $"{Location} pack {Pack} level {Level}";

    /// <summary>Where a start-up of this progress would play: the last open location and pack, at its furthest level.</summary>
    public static PlayStart Of(GameData progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        var location = progress.GetLastOpenLocation();
        var pack = progress.GetLastOpenLevelPack();
        return location is null || pack is null
            ? new PlayStart(LocationId.GrandCanyon, 0, 0)
            : new PlayStart(location.LocationId, pack.PackId, pack.CurrentLevelNum);
    }

    /// <summary>The content's level at this place, or the reason there is none (naming what the content has).</summary>
    public (LevelDescription? Level, string? Error) Find(ContentCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        if (catalogue.GetLocation(Location) is not { } location)
        {
            return (null, $"the content has no location {Location}; it has {string.Join(", ", catalogue.Locations.Select(l => l.locationId))}.");
        }

        var packs = location.levelPackDescriptionList;
        if (Pack < 0 || Pack >= packs.Count)
        {
            return (null, $"{Location} has packs 0 to {packs.Count - 1}, not {Pack}.");
        }

        var levels = packs[Pack].levelList;
        return Level < 0 || Level >= levels.Count
            ? (null, $"pack {Pack} of {Location} has levels 0 to {levels.Count - 1}, not {Level}.")
            : (levels[Level], null);
    }

    /// <summary>
    /// Moves the booted game on <paramref name="host"/> to this place as the menu's stage buttons do: the location and
    /// the pack are opened in the progress when they are not yet, the location scene is loaded, and play begins
    /// on this level (the furthest level reached stays as it was, or moves up to this one). Returns false when the
    /// level was not in play within <see cref="ReadyFrameLimit"/> frames. <paramref name="phase"/> puts the hazards
    /// that come into sight while the level loads at that point of their cycles.
    /// </summary>
    public bool Enter(EngineHost host, ContentCatalogue catalogue, HazardPhase? phase = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var (level, error) = Find(catalogue);
        if (level is null)
        {
            throw new ArgumentException(error);
        }

        if (!IsInPlay(level))
        {
            var data = GameData.Instance;
            var location = data.GetLocationData(Location) ?? data.OpenLocation(Location)!;
            var pack = location.GetLevelPackData(Pack) ?? location.SetLevelPackOpen(Pack);
            GameManager.Instance!.LoadJumpScene(location, pack, restartLevelPack: false);
            // Read when the scene builds its levels, a few frames from now.
            pack.CurrentLevelNumTmp = Level;
        }

        for (var frame = 0; frame < ReadyFrameLimit && !IsInPlay(level); frame++)
        {
            phase?.Apply();
            (host.Clock as ManualClock)?.Advance(TimeSpan.FromSeconds(SimulationRun.FrameSeconds));
            host.Tick(SimulationRun.FrameSeconds);
        }

        return IsInPlay(level);
    }

    private bool IsInPlay(LevelDescription level)
    {
        var manager = GameManager.Instance;
        return SceneJumpController.Current is { IsLoaded: true, curLevelController: { } current, starshipController: not null }
            && current.Name == level.Name
            && manager?.CurrentLocationData?.LocationId == Location
            && manager.CurrentLevelPackData?.PackId == Pack
            && manager.CurrentLevelPackData.CurrentLevelNumTmp == Level;
    }
}
