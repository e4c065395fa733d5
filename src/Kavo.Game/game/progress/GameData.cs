using System.Runtime.Serialization;
using System.Text;
using Kavo.Core;
using Kavo.Engine;
using Newtonsoft.Json;

namespace Kavo.Game;

/// <summary>
/// The one progress record: coins, opened locations and packs, owned and selected items, advert times and
/// settings. Member names are the keys of the save file and their declaration order is the order written.
/// </summary>
public sealed partial class GameData
{
    public const string GAME_DATA_PREFS_KEY = "GAME_DATA_PREFS_KEY";
    public const int NOT_DONE_LEVEL_COIN_FACTOR = 10;
    public const int DONE_LEVEL_COIN_FACTOR = 1;

    // Fields first, then properties: the save writes them in this order.
    public List<LocationData> LocationAvailableList = new();

    public byte[] coin = CoreUtils.Int2Byte(0);

    public int starLastLevel;

    public List<StarshipType> PurchasedStarshipList = new();

    public List<AlienType> PurchasedAlienList = new();

    public AdvertData advertData = new();

    public bool showRateApp;

    public bool settingsMusic;

    public bool settingsSound;

    public bool settingsVibration;

    public int playTimeCounter;

    /// <summary>Raised with (committed, uncommitted) when a balance changes.</summary>
    public readonly CoinChangeEvent OnChangeCoin = new();

    public byte[] CoinNotCommittedByte { get; set; } = CoreUtils.Int2Byte(0);

    [JsonConverter(typeof(WrittenOnlyConverter))]
    public int CoinNotCommitted
    {
        get => CoreUtils.Byte2Int(CoinNotCommittedByte);
        private set => CoinNotCommittedByte = CoreUtils.Int2Byte(value);
    }

    [JsonConverter(typeof(WrittenOnlyConverter))]
    public int Coin
    {
        get => CoreUtils.Byte2Int(coin);
        private set => coin = CoreUtils.Int2Byte(value);
    }

    [JsonConverter(typeof(WrittenOnlyConverter))]
    public int CoinAll => Saturating.Add(Coin, CoinNotCommitted);

    public DateTime UtcTime { get; set; }

    public DateTime InstallUtcTime { get; set; }

    public StarshipData? StarshipData { get; set; }

    /// <summary>
    /// The live record of the current game; before <see cref="Load"/> a default one is made (and the early call
    /// logged). It is a stand-in that is never saved, so it cannot overwrite the player's save.
    /// </summary>
    public static GameData Instance
    {
        get
        {
            var context = GameContext.Current;
            if (context.Progress is null)
            {
                Log.Error("Call GameData belore loading");
                context.Progress = new GameData();
                context.Progress.InitDefault();
            }

            return context.Progress;
        }
    }

    public static bool IsLoaded => GameContext.CurrentOrNull?.Progress is not null;

    /// <summary>
    /// Saves the live record once the start has read the save. A pause or quit before then has nothing of the
    /// player's to write, and asking for <see cref="Instance"/> then would only make a stand-in.
    /// </summary>
    public static void SaveIfLoaded()
    {
        if (GameContext.CurrentOrNull is { ProgressLoaded: true, Progress: { } progress })
        {
            progress.Save();
        }
    }

    /// <summary>Adds coins; committed coins are saved at once, so a kill right after a reward keeps it.</summary>
    public int AddCoin(int value, bool committed)
    {
        if (committed)
        {
            Coin = Saturating.Add(Coin, value);
        }
        else
        {
            CoinNotCommitted = Saturating.Add(CoinNotCommitted, value);
        }

        OnChangeCoin.Invoke(Coin, CoinNotCommitted);
        if (committed)
        {
            Save();
        }

        return Coin;
    }

    /// <summary>
    /// Banks the uncommitted coins and saves. Play commits once per completed level, so this is also where a
    /// finished level reaches the disk: a kill after it keeps both the level and its coins.
    /// </summary>
    public void CoinsCommit()
    {
        Coin = Saturating.Add(Coin, CoinNotCommitted);
        CoinNotCommitted = 0;
        Save();
    }

    public void CoinsAbortNotCommitted()
    {
        CoinNotCommitted = 0;
        OnChangeCoin.Invoke(Coin, 0);
    }

    /// <summary>Spends committed coins; on failure <paramref name="notEnough"/> is the shortfall and nothing changes.</summary>
    public bool DebitCoin(int value, out int notEnough)
    {
        notEnough = 0;
        if (value < 1 || Coin < value)
        {
            notEnough = Saturating.Difference(value, Coin);
            return false;
        }

        Coin -= value;
        OnChangeCoin.Invoke(Coin, CoinNotCommitted);
        return true;
    }

    public bool IsLocationAvailable(LocationId locationId) => GetLocationData(locationId) is not null;

    /// <summary>Opens a location with its first pack (which saves); nothing for None or an open location.</summary>
    public LocationData? OpenLocation(LocationId locationId)
    {
        if (locationId == LocationId.None || IsLocationAvailable(locationId))
        {
            return null;
        }

        var location = LocationData.Construct(locationId);
        LocationAvailableList.Add(location);
        location.SetLevelPackOpen(0);
        return location;
    }

    public LocationData? GetLocationData(LocationId locationId)
        => LocationAvailableList?.Find(l => l.LocationId == locationId);

    public void InitDefault() => InitDefault(openThroughRules: true);

    /// <summary>
    /// The defaults of a first start. Without <paramref name="openThroughRules"/> the first location is added
    /// directly, with no save and no events (for showing what a first start would hold).
    /// </summary>
    internal void InitDefault(bool openThroughRules)
    {
        InstallUtcTime = TimeProvider.Instance.GetUtcTime();
        if (LocationAvailableList.Count == 0)
        {
            OpenFirstLocation(openThroughRules);
        }

        StarshipData = new StarshipData();
        PurchasedStarshipList.Add(StarshipType.Starship1);
        PurchasedAlienList.Add(AlienType.Alien1);
        showRateApp = false;
        settingsMusic = true;
        settingsSound = true;
        settingsVibration = true;
        starLastLevel = 5;
        Coin = 10;
        if (openThroughRules)
        {
            // Opening the first location saved a record without the coins and settings set after it; a crash
            // before the next save would start the player again with none of them.
            Save();
        }
    }

    /// <summary>Repairs a loaded record and raises <see cref="ProgressEvents.Repaired"/> with what had to be repaired.</summary>
    public void ValidateLoadedAndFix()
    {
        var message = Repair(openThroughRules: true);
        if (message.Length > 0)
        {
            ProgressEvents.OfCurrentGame?.RaiseRepaired(message);
        }
    }

    /// <summary>
    /// The repairs of a loaded record, returning their report text. Without <paramref name="openThroughRules"/>
    /// a missing first location is added directly, with no save and no events (for looking at a save only).
    /// </summary>
    internal string Repair(bool openThroughRules)
    {
        var message = new StringBuilder();
        DropUnknownLocations(message);
        RepairPacks(message);
        if (LocationAvailableList.Count == 0)
        {
            OpenFirstLocation(openThroughRules);
            message.Append("LocationAvailableList is empty ");
        }

        if (StarshipData is null)
        {
            StarshipData = new StarshipData();
            message.Append("StarshipData is null ");
        }

        if (PurchasedStarshipList.Count == 0)
        {
            PurchasedStarshipList.Add(StarshipType.Starship1);
            message.Append("PurchasedStarshipList is empty ");
        }

        if (PurchasedAlienList.Count == 0)
        {
            PurchasedAlienList.Add(AlienType.Alien1);
            message.Append("PurchasedAlienList is empty ");
        }

        return message.ToString();
    }

    /// <summary>A location the game has no scene for would leave the start scene showing for ever.</summary>
    private void DropUnknownLocations(StringBuilder message)
    {
        foreach (var location in LocationAvailableList.Where(static l => !GameBoot.Locations.Contains(l.LocationId)).ToList())
        {
            LocationAvailableList.Remove(location);
            Log.Warning($"The save names location {(int)location.LocationId}, which this game does not have; it was left out and play goes on in the furthest known open location.");
            message.Append($"LocationId {(int)location.LocationId} is unknown ");
        }
    }

    /// <summary>Pack records that validate but cannot be played: negative ids and levels, and locations left with no pack.</summary>
    private void RepairPacks(StringBuilder message)
    {
        foreach (var location in LocationAvailableList)
        {
            var negative = location.LevelPackAvailableList.RemoveAll(static p => p.PackId < 0);
            if (negative > 0)
            {
                Log.Warning($"The save holds {negative} stage(s) of {location.LocationId} with a negative number; they were left out.");
                message.Append($"{location.LocationId} has a negative PackId ");
            }

            if (location.LevelPackAvailableList.Count == 0)
            {
                location.LevelPackAvailableList.Add(LevelPackData.Construct(0));
                Log.Warning($"The save has no open stage in {location.LocationId}; its first stage was opened.");
                message.Append($"{location.LocationId} LevelPackAvailableList is empty ");
            }

            foreach (var pack in location.LevelPackAvailableList)
            {
                if (pack.CurrentLevelNum < 0)
                {
                    Log.Warning($"The save puts stage {pack.PackId} of {location.LocationId} at level {pack.CurrentLevelNum}; it starts from its first level.");
                    message.Append($"{location.LocationId} pack {pack.PackId} CurrentLevelNum is {pack.CurrentLevelNum} ");
                    pack.CurrentLevelNum = 0;
                }

                if (pack.StarCount < 0)
                {
                    message.Append($"{location.LocationId} pack {pack.PackId} StarCount is {pack.StarCount} ");
                    pack.StarCount = 0;
                }
            }
        }
    }

    private void OpenFirstLocation(bool openThroughRules)
    {
        if (openThroughRules)
        {
            OpenLocation(LocationId.GrandCanyon);
            return;
        }

        var first = LocationData.Construct(LocationId.GrandCanyon);
        first.LevelPackAvailableList.Add(LevelPackData.Construct(0));
        LocationAvailableList.Add(first);
    }

    public bool ValidateSave() => LocationAvailableList is { Count: > 0 };

    public LocationData? GetLastOpenLocation() => LocationAvailableList.Count > 0 ? LocationAvailableList[^1] : null;

    public LevelPackData? GetLastOpenLevelPack()
        => GetLastOpenLocation()?.LevelPackAvailableList is { Count: > 0 } packs ? packs[^1] : null;

    public int GetCurrentLevelNumInLastOpeneLevelPack() => GetLastOpenLevelPack()?.CurrentLevelNum ?? 0;

    /// <summary>Sum over all opened packs of the 1-based number of the furthest level reached.</summary>
    public int CountLevelsDone()
    {
        var sum = 0;
        foreach (var location in LocationAvailableList)
        {
            foreach (var pack in location.LevelPackAvailableList)
            {
                sum = Saturating.Add(sum, Saturating.Add(pack.CurrentLevelNum, 1));
            }
        }

        return sum;
    }

    public int CountLevelPackDone() => LocationAvailableList.Aggregate(0, static (sum, l) => Saturating.Add(sum, l.LevelPackAvailableList.Count));

    public void SetStarshipType(StarshipType type) => (StarshipData ??= new StarshipData()).StarshipType = type;

    public void SetAlienType(AlienType type) => (StarshipData ??= new StarshipData()).AlienType = type;

    /// <summary>
    /// Reading starts from no location list, so that after reading a null list means the save held none (the key
    /// was missing or null): a copy that lost its progress, not a first start.
    /// </summary>
    [OnDeserializing]
    private void ClearLocationsBeforeReading(StreamingContext context) => LocationAvailableList = null!;

    /// <summary>Why the values just read cannot be a save's, or null when they can.</summary>
    internal string? InvalidValue()
    {
        return CoinFieldError(nameof(coin), coin) ?? CoinFieldError(nameof(CoinNotCommittedByte), CoinNotCommittedByte);

        static string? CoinFieldError(string key, byte[]? value) => value switch
        {
            null => null,
            { Length: not 4 } => $"'{key}' holds {value.Length} bytes; a coin balance is 4 bytes",
            _ when CoreUtils.Byte2Int(value) < 0 => $"'{key}' is {CoreUtils.Byte2Int(value)}; a coin balance cannot be negative",
            _ => null,
        };
    }

    /// <summary>
    /// Replaces what a hand-edited save may have left null, so the rules never meet a null. Returns true when the
    /// location list had to be rebuilt from nothing (missing, null, or only nulls): such a copy lost the progress.
    /// </summary>
    internal bool NormalizeAfterRead()
    {
        var locationsLost = LocationAvailableList is null || (LocationAvailableList.Count > 0 && LocationAvailableList.TrueForAll(static l => l is null));
        LocationAvailableList ??= new();
        LocationAvailableList.RemoveAll(static l => l is null);
        foreach (var location in LocationAvailableList)
        {
            location.NormalizeAfterRead();
        }

        PurchasedStarshipList ??= new();
        PurchasedAlienList ??= new();
        advertData ??= new AdvertData();
        coin ??= CoreUtils.Int2Byte(0);
        CoinNotCommittedByte ??= CoreUtils.Int2Byte(0);
        return locationsLost;
    }
}
