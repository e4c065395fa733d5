using Newtonsoft.Json;

namespace Kavo.Game;

/// <summary>One opened level pack: its best stars, its id and how far the player got.</summary>
public sealed class LevelPackData
{
    public int StarCount;

    public int PackId;

    /// <summary>Index of the furthest level reached; never decreases.</summary>
    public int CurrentLevelNum;

    private int _currentLevelNumTmp;

    /// <summary>
    /// Index of the level being played now (runtime only). Writing a value above <see cref="CurrentLevelNum"/>
    /// records a new furthest level and raises <see cref="ProgressEvents.LevelReached"/> (whose reporting resets the
    /// current location's crash counter and reports the level start).
    /// </summary>
    [JsonIgnore]
    public int CurrentLevelNumTmp
    {
        get => _currentLevelNumTmp;
        set
        {
            if (CurrentLevelNum < value)
            {
                CurrentLevelNum = value;
                ProgressEvents.OfCurrentGame?.RaiseLevelReached(this);
            }

            _currentLevelNumTmp = value;
        }
    }

    public static LevelPackData Construct(int packId) => new() { PackId = packId };

    public void SetStarCount(int value) => StarCount = Math.Max(StarCount, value);

    public void InitCurrentLevelNumTmpFromCurrent() => _currentLevelNumTmp = CurrentLevelNum;

    public void ResetCurrentLevelNumTmp() => _currentLevelNumTmp = 0;

    public bool IsDone() => StarCount > 0;

    public int GetNextLevelPackId() => Saturating.Add(PackId, 1);

    public int CoinLevelFactor() => StarCount <= 0 ? GameData.NOT_DONE_LEVEL_COIN_FACTOR : GameData.DONE_LEVEL_COIN_FACTOR;

    public bool IsCurrentLevelLast() => CurrentLevelNum == _currentLevelNumTmp;
}
