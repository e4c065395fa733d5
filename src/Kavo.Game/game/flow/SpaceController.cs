using Kavo.Engine;

namespace Kavo.Game;

/// <summary>The points of the space flight at the end of a location.</summary>
public sealed class SpaceController : Component
{
    private static SpaceController? _instance;

    public Transform? startPointStarship;

    public Transform? finishPointStarship;

    public Transform? finishPointCamera;

    public static SpaceController? Instance
    {
        get
        {
            if (EngineHost.HasCurrent && (!_instance.Exists() || !ReferenceEquals(_instance!.Host, EngineHost.Current)))
            {
                _instance = EngineHost.Current.FindFirstObjectOfType<SpaceController>();
            }

            return _instance.Exists() && ReferenceEquals(_instance!.Host, EngineHost.Current) ? _instance : null;
        }
    }

    /// <summary>One per scene: a second copy would leave the flight points ambiguous, so it removes itself.</summary>
    protected override void OnCreate() => Kavo.Core.CoreUtils.ClaimSingleton(ref _instance, this);
}
