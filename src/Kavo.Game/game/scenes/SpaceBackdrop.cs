using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The starry sky of the flight into space: it fades in over the location's backdrop as the ship leaves the last
/// level, in the time the camera takes to follow it up, and fades out again if a ship not in space takes over.
/// </summary>
public sealed class SpaceBackdrop : Component
{
    public const string SpaceSprite = "bg_space";

    private SpriteRenderer? _sky;
    private Tween? _fade;
    private bool _inSpace;

    protected override void OnCreate()
    {
        _sky = GetComponent<SpriteRenderer>();
        if (_sky is not null)
        {
            _sky.Alpha = 0f;
        }
    }

    protected override void OnUpdate()
    {
        if (_sky is not null)
        {
            // A sky not yet faded in costs nothing to draw.
            _sky.Visible = _sky.Alpha > 0f;
        }

        var inSpace = SceneJumpController.Current?.starshipController is { spaceMode: true } ship && ship.Exists();
        if (inSpace == _inSpace || _sky is null)
        {
            return;
        }

        _inSpace = inSpace;
        _fade?.Kill();
        _fade = _sky.FadeTo(inSpace ? 1f : 0f, SceneJumpController.SPACE_FLIGHT_CAMERA_DURATION).SetLink(GameObject);
    }
}
