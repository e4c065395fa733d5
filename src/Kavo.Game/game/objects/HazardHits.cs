namespace Kavo.Game;

/// <summary>How many hits hazards have dealt the ship in this game; the ship records each one it takes.</summary>
public sealed class HazardHits
{
    public static HazardHits Instance => For(GameContext.Current);

    public static HazardHits For(GameContext context) => context.Installed<HazardHits>();

    public int Count { get; private set; }

    /// <summary>Raised after each hit, with the hazard that dealt it.</summary>
    public event Action<Enemy>? Hit;

    internal void Record(Enemy hazard)
    {
        Count++;
        Hit?.Invoke(hazard);
    }
}
