using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Keeps play out from under the top bar: the follow camera's view rises by half the bar's band, so the ship sits
/// in the middle of the play left below the bar rather than in the middle of the screen, and what the bar covers
/// lies further ahead. The band is measured from the stars panel (the bar's lowest piece over the level) on every
/// frame, so it follows any window shape; only the change is added to the camera's offset, so a shake that
/// swings the offset around its rest keeps working. Hazards and gates still wake in the view as it would be
/// centred on the ship (<see cref="InSight"/>): the levels' timing is tuned to that distance ahead, and everything
/// shown below the bar lies inside it.
/// </summary>
public sealed class TopBarClearance : Component
{
    private FollowCamera? _camera;
    private float _applied;

    /// <summary>World units the view is raised by now.</summary>
    public float Lift => _applied;

    public static TopBarClearance? Instance => Kavo.Core.CoreUtils.LookupSingleton<TopBarClearance>();

    protected override void OnCreate()
    {
        Kavo.Core.CoreUtils.ClaimSingleton(this);
        _camera = GetComponent<FollowCamera>();
    }

    /// <summary>Whether the box lies in the view the hazards count: the camera's view without the lift.</summary>
    public static bool InSight(Camera camera, WorldBounds bounds)
    {
        var lift = new Vector2(0f, Instance?.Lift ?? 0f);
        return camera.IsVisible(new WorldBounds(bounds.Min + lift, bounds.Max + lift));
    }

    protected override void OnLateUpdate()
    {
        if (_camera is null)
        {
            return;
        }

        var wanted = BandFraction(Host) * _camera.OrthographicSize;
        if (wanted != _applied)
        {
            _camera.Offset += new Vector2(0f, wanted - _applied);
            _applied = wanted;
        }
    }

    /// <summary>The share of the screen's height the top bar covers over play (0 while there is no bar).</summary>
    public static float BandFraction(EngineHost host)
    {
        if (UIManager.Instance?.starsPanelController is not Component stars || !stars.IsAlive
            || stars.GetComponent<RectTransform>() is not { } rect || host.Screen.Height <= 0)
        {
            return 0f;
        }

        return Math.Clamp(rect.ScreenRect.Bottom / host.Screen.Height, 0f, 0.5f);
    }
}
