using Kavo.Core;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>The points of the space flight at the end of a location.</summary>
public sealed class SpaceController : Component
{
    public Transform? startPointStarship;

    public Transform? finishPointStarship;

    public Transform? finishPointCamera;

    public static SpaceController? Instance => CoreUtils.LookupSingleton<SpaceController>();

    /// <summary>One per scene: a second copy would leave the flight points ambiguous, so it removes itself.</summary>
    protected override void OnCreate() => CoreUtils.ClaimSingleton(this);
}
