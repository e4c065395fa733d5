namespace Kavo.Core;

/// <summary>Every sound effect of the game. The numbers are fixed: content names effects by them.</summary>
public enum ESoundFxType
{
    /// <summary>No effect; a request for it plays nothing.</summary>
    None = 0,
    EngineFlame = 1,
    HittingStone = 2,
    Lightning = 3,
    StarshipCrash = 4,
    Coin = 5,
    AidKit = 6,
    TapButton = 7,
    OpenWindow = 8,
    NewStage = 9,
    StarActivate = 10,
    StarExplosion = 11,
    NewLevel = 12,
    StarshipBoost = 13,
    PickUp = 14,
    RaySwitch = 15,
    LevelGates = 16,
    Bat = 17,
    GuillotineRock = 18,
    Bear = 19,
    HittingGlass = 20,
    HittingBranch = 21,
    Toucan = 22,
    HittingTree = 23,
    Gorilla = 24,
    Owl = 25,
    Vulture = 26,
    Lion = 27,
    Bee = 28,
    Hive = 29,
}
