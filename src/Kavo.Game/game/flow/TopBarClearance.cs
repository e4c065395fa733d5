using System.Numerics;
using Kavo.Core;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Keeps play clear of the interface over it: the top bar (hit points, coins, stars and the round buttons) and, on a
/// screen where they lie over the level's column (portrait), the pedals. The levels are tuned to the view centred on
/// the ship that fits the level's width and a phone's height (<see cref="CameraFit.FittedSize"/>); that view is the
/// important part of play, so the follow camera shows more around it (<see cref="CameraFit.ViewScale"/>) and shifts
/// it, until it lies whole in the band the interface leaves free. Only the camera's framing moves, never the art or
/// the interface. Bands are measured from the interface's own rectangles on every frame, so any window shape is
/// served; a piece beside the level's column (a landscape window's buttons and pedals) leaves the column free.
/// Only the change is added to the camera's offset, so a shake that swings the offset around its rest keeps
/// working. Hazards and gates still wake in the ship-centred view (<see cref="InSight"/>), as recorded runs and the
/// autopilot expect.
/// </summary>
public sealed class TopBarClearance : Component
{
    /// <summary>The free band never shrinks below this share of the screen, however tall the interface is.</summary>
    public const float MIN_FREE_SHARE = 0.35f;

    private FollowCamera? _camera;
    private CameraFit? _fit;
    private float _applied;
    private InPlayDisplay? _display;
    private readonly List<RectTransform> _pedals = new();

    /// <summary>World units the view is shifted up by now (negative: down) from the ship's height.</summary>
    public float Lift => _applied;

    /// <summary>Shares of the screen's height the interface covers over the level's column, at the top and at the bottom.</summary>
    public float TopShare { get; private set; }

    public float BottomShare { get; private set; }

    public static TopBarClearance? Instance => Kavo.Core.CoreUtils.LookupSingleton<TopBarClearance>();

    protected override void OnCreate()
    {
        Kavo.Core.CoreUtils.ClaimSingleton(this);
        _camera = GetComponent<FollowCamera>();
        _fit = GetComponent<CameraFit>();
    }

    /// <summary>
    /// The view the levels are tuned to, in world units: centred on the ship's height, the fitted size high and
    /// the screen's shape wide.
    /// </summary>
    public static WorldBounds TunedView(Camera camera)
    {
        var clearance = Instance;
        var half = clearance?._fit is { FittedSize: > 0f } fit ? fit.FittedSize : camera.OrthographicSize;
        var centre = camera.Transform.Position - new Vector2(0f, clearance?.Lift ?? 0f);
        var extents = new Vector2(half * camera.Aspect, half);
        return new WorldBounds(centre - extents, centre + extents);
    }

    /// <summary>Whether the box lies in the view the hazards count: the tuned view around the ship, not the wider framing.</summary>
    public static bool InSight(Camera camera, WorldBounds bounds) => TunedView(camera).Intersects(bounds);

    protected override void OnLateUpdate()
    {
        var camera = Host.Rendering.MainCamera;
        if (_camera is null || _fit is null || camera is null || Host.Screen.Height <= 0 || _fit.FittedSize <= 0f)
        {
            return;
        }

        var (top, bottom) = Bands(camera);
        TopShare = top;
        BottomShare = bottom;
        var free = MathF.Max(MIN_FREE_SHARE, 1f - top - bottom);
        _fit.ViewScale = 1f / free;

        // The tuned view's middle goes to the free band's middle.
        var wanted = (top - bottom) * _camera.OrthographicSize;
        if (wanted != _applied)
        {
            _camera.Offset += new Vector2(0f, wanted - _applied);
            _applied = wanted;
        }
    }

    /// <summary>
    /// The shares of the screen's height covered over the level's column by the top bar and by the pedals. The
    /// column is taken at the fitted view, so the answer does not depend on the framing it decides.
    /// </summary>
    private (float Top, float Bottom) Bands(Camera camera)
    {
        var width = Host.Screen.Width;
        var height = (float)Host.Screen.Height;
        var halfColumn = LocationSceneBuilder.LEVEL_WIDTH * 0.5f / (_fit!.FittedSize * camera.Aspect) * width * 0.5f;
        var left = width * 0.5f - halfColumn;
        var right = width * 0.5f + halfColumn;

        var top = 0f;
        foreach (var piece in TopBarPieces())
        {
            var r = piece.ScreenRect;
            if (r.Width > 0f && r.Right > left && r.X < right && r.Y < height * 0.5f)
            {
                top = MathF.Max(top, r.Bottom / height);
            }
        }

        var bottom = 0f;
        foreach (var pedal in Pedals())
        {
            var r = pedal.ScreenRect;
            if (r.Width > 0f && r.Right > left && r.X < right && r.Bottom > height * 0.5f)
            {
                bottom = MathF.Max(bottom, (height - r.Y) / height);
            }
        }

        return (Math.Clamp(top, 0f, 0.5f), Math.Clamp(bottom, 0f, 0.5f));
    }

    private IEnumerable<RectTransform> TopBarPieces()
    {
        if (_display is null || !_display.IsAlive)
        {
            _display = Host.FindFirstObjectOfType<InPlayDisplay>();
        }

        return _display?.TopBar ?? [];
    }

    private List<RectTransform> Pedals()
    {
        if (_pedals.Count == 0 || !_pedals[0].IsAlive)
        {
            _pedals.Clear();
            foreach (var pedal in Host.FindObjectsOfType<UIShipPedal>(includeInactive: true))
            {
                if (pedal.GetComponent<RectTransform>() is { } rect)
                {
                    _pedals.Add(rect);
                }
            }
        }

        return _pedals;
    }
}
