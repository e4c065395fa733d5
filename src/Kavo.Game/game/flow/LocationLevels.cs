using Kavo.Engine;

namespace Kavo.Game;

/// <summary>One pack as the runner plays it: its level templates in play order and its base coin reward.</summary>
public sealed class PackLevels
{
    public PackLevels(int coinReward, IReadOnlyList<Template> levelList)
    {
        this.coinReward = coinReward;
        this.levelList = levelList;
    }

    public int coinReward { get; }

    public IReadOnlyList<Template> levelList { get; }
}

/// <summary>
/// A location's packs and finish piece as live templates: the playable form of the location's content
/// description, made by the level builders when the location scene is built.
/// </summary>
public sealed class LocationLevels
{
    public LocationLevels(LocationId locationId, IReadOnlyList<PackLevels> levelPackDescriptionList, Template? finishPrefab)
    {
        this.locationId = locationId;
        this.levelPackDescriptionList = levelPackDescriptionList;
        this.finishPrefab = finishPrefab;
    }

    public LocationId locationId { get; }

    public IReadOnlyList<PackLevels> levelPackDescriptionList { get; }

    public Template? finishPrefab { get; }

    public int PackCount => levelPackDescriptionList.Count;

    public PackLevels? GetPack(int packId) => packId >= 0 && packId < levelPackDescriptionList.Count ? levelPackDescriptionList[packId] : null;
}
