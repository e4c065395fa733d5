/*
 * Keeps the names that hazards and birds pass to PlaySoundFx in one place, so callers sharing a
 * sound use the same text.
 */
namespace Kavo.Game;

/// <summary>Names of the sound effects that hazards and birds ask for.</summary>
public static class HazardSounds
{
    public const string HittingGlass = "HittingGlass";
    public const string HittingBranch = "HittingBranch";
    public const string Lightning = "Lightning";
    /// <summary>
    /// Shared by the bear's release, a thrown stone's hit and the guillotine's chips.
    /// </summary>
    public const string HittingStone = "HittingStone";
    public const string Hive = "Hive";
    public const string Bee = "Bee";
    public const string HittingTree = "HittingTree";
    public const string Bat = "Bat";
    public const string Owl = "Owl";
    public const string Toucan = "Toucan";
    public const string Vulture = "Vulture";
    public const string GuillotineRock = "GuillotineRock";
}
