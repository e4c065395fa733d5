/*
 * Carries the outcome of a run as an immutable record that compares by value, with a one-line text
 * form for logs and messages.
 */
using System.Numerics;

namespace Kavo.Game.Simulation;

/// <summary>Where a headless run ended up.</summary>
public sealed record SimulationResult(
    LocationId Location,
    int PackId,
    int LevelIndex,
    int LevelsCompleted,
    int PacksCompleted,
    int Crashes,
    int HitPoints,
    Vector2 StarshipPosition,
    int Coins,
    int CoinsNotCommitted,
    int Stars,
    int Hits = 0,
    int Rescued = 0,
    int CoinsCollected = 0,
    int AidKitsTaken = 0)
{
    /// <summary>
    /// The position is rounded to two decimals and uses the current culture's decimal separator.
    /// Coins 12 with 3 not committed reads "coins 12 (+3 not banked)".
    /// </summary>
    public override string ToString() =>
        $"location {Location}, pack {PackId}, level {LevelIndex}; completed {LevelsCompleted} level(s), {PacksCompleted} pack(s); " +
        $"crashes {Crashes}; hp {HitPoints}; ship at ({StarshipPosition.X:0.00}, {StarshipPosition.Y:0.00}); " +
        $"coins {Coins} (+{CoinsNotCommitted} not banked); stars {Stars}; hits {Hits}; " +
        $"rescued {Rescued}, coins collected {CoinsCollected}, aid kits taken {AidKitsTaken}";
}
