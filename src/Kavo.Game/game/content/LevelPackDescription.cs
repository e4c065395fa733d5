namespace Kavo.Game;

/// <summary>One level pack (a stage) of a location: what it pays and its levels in play order.</summary>
public sealed class LevelPackDescription
{
    /// <summary>Base coin reward for completing the pack (ten times this on the first completion).</summary>
    public int coinReward { get; init; }

    /// <summary>The pack's levels in play order; the index is the level index of the progress record.</summary>
    public IReadOnlyList<LevelDescription> levelList { get; init; } = [];
}
