using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>The pieces of the stage results window that its controller animates and fills in.</summary>
public sealed class StageResultsParts
{
    public required FadingGroup Content { get; init; }

    public required ShadowText Caption { get; init; }

    public required Transform StarsGroup { get; init; }

    public required IReadOnlyList<UIStarController> Stars { get; init; }

    /// <summary>Where the stars move (local to the content) while a new location is presented.</summary>
    public required Vector2 StarsTarget { get; init; }

    public required ShadowText RewardValue { get; init; }

    public required GameObject NewLevel { get; init; }

    public required ShadowText NewLevelName { get; init; }

    /// <summary>The new location's icon on its card.</summary>
    public required Image NewLevelIcon { get; init; }

    public required ShadowText NewLevelBanner { get; init; }

    public required GameObject Buttons { get; init; }

    public required Button DoubleReward { get; init; }

    /// <summary>The sparkle behind the stars.</summary>
    public required GameObject FxStars { get; init; }

    /// <summary>The stage's name under the caption.</summary>
    public required ShadowText StageName { get; init; }

    public required Button Restart { get; init; }

    public required Button Continue { get; init; }
}
