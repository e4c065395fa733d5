using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// On the location's finish piece: hands the space-flight points, which are placed relative to the piece,
/// to the scene's space controller once the piece exists (its height depends on where play started).
/// </summary>
public sealed class SpaceFlightAnchor : Component
{
    public Transform? startPointStarship;

    public Transform? finishPointStarship;

    public Transform? finishPointCamera;

    protected override void OnCreate()
    {
        var space = SpaceController.Instance;
        if (space is null)
        {
            return;
        }

        space.startPointStarship = startPointStarship;
        space.finishPointStarship = finishPointStarship;
        space.finishPointCamera = finishPointCamera;
    }
}
