namespace Kavo.Game;

/// <summary>
/// What the player has picked up in this game: aliens delivered by the ray, coins and aid kits collected.
/// The pick-ups count themselves here as they happen, so reports need not search the scene.
/// </summary>
public sealed class PickUpTally
{
    public static PickUpTally Instance => GameContext.Current.Installed<PickUpTally>();

    public int Rescued { get; private set; }

    public int CoinsCollected { get; private set; }

    public int AidKitsTaken { get; private set; }

    public void CountRescued() => Rescued++;

    public void CountCoin() => CoinsCollected++;

    public void CountAidKit() => AidKitsTaken++;
}
