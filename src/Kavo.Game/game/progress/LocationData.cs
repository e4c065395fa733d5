using Newtonsoft.Json;

namespace Kavo.Game;

/// <summary>One opened location: its opened packs and the crash count on its furthest level.</summary>
public sealed class LocationData
{
    /// <summary>Every this many crashes on the furthest level are reported.</summary>
    public const int CrashReportEvery = 5;

    public LocationId LocationId;

    public List<LevelPackData> LevelPackAvailableList = new();

    /// <summary>Crashes on the furthest level since it was reached.</summary>
    [JsonProperty]
    public int LastLevelCrashCounter { get; private set; }

    public static LocationData Construct(LocationId locationId) => new() { LocationId = locationId };

    public bool IsLevelPackOpen(int packId) => GetLevelPackData(packId) is not null;

    public LevelPackData? GetLevelPackData(int packId) => LevelPackAvailableList.Find(p => p.PackId == packId);

    /// <summary>
    /// The pack's record, opening it first when needed (which resets the crash counter and raises
    /// <see cref="ProgressEvents.PackOpened"/>); saves the game in both cases.
    /// </summary>
    public LevelPackData SetLevelPackOpen(int packId)
    {
        var pack = GetLevelPackData(packId);
        if (pack is null)
        {
            pack = LevelPackData.Construct(packId);
            LevelPackAvailableList.Add(pack);
            LastLevelCrashCounter = 0;
            ProgressEvents.OfCurrentGame?.RaisePackOpened(this, pack);
        }

        GameData.Instance.Save();
        return pack;
    }

    /// <summary>
    /// Fits the opened packs to content of <paramref name="packCount"/> packs: packs the content lacks are left out
    /// and, when that leaves its last pack unopened, it is opened (without a save or events: this mends a save,
    /// the player opened nothing). Returns the last pack, where play goes on.
    /// </summary>
    public LevelPackData KeepPacksOf(int packCount)
    {
        var last = Math.Max(packCount, 1) - 1;
        LevelPackAvailableList.RemoveAll(p => p.PackId > last);
        var pack = GetLevelPackData(last);
        if (pack is null)
        {
            pack = LevelPackData.Construct(last);
            LevelPackAvailableList.Add(pack);
        }

        return pack;
    }

    /// <summary>Completed levels of this location: furthest level per pack, plus one per completed pack.</summary>
    public int GetLevelProgress()
    {
        var sum = 0;
        foreach (var pack in LevelPackAvailableList)
        {
            sum = Saturating.Add(sum, Saturating.Add(pack.CurrentLevelNum, pack.StarCount > 0 ? 1 : 0));
        }

        return sum;
    }

    public void LastLevelCrashCounterInc()
    {
        LastLevelCrashCounter = Saturating.Add(LastLevelCrashCounter, 1);
        ProgressEvents.OfCurrentGame?.RaiseCrashCounted(this);
    }

    public void LastLevelCrashCounterReset() => LastLevelCrashCounter = 0;

    /// <summary>Replaces what a hand-edited save may have left null, so the rules never meet a null list.</summary>
    internal void NormalizeAfterRead()
    {
        LevelPackAvailableList ??= new();
        LevelPackAvailableList.RemoveAll(static p => p is null);
    }
}
