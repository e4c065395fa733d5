using Kavo.Engine;

namespace Kavo.Core;

/// <summary>
/// Sizes the follow camera so that a fixed world width fills the screen, and at least a given height stays in sight:
/// on a screen wider than that pair's shape (a landscape window) the height decides and the scene widens at the
/// sides instead of zooming in. A phone sizes it once; a desktop window can be resized or made fullscreen, so it
/// is sized again whenever the shape changes.
/// </summary>
public sealed class CameraFit : Component
{
    /// <summary>World units that must fit across the screen width.</summary>
    public float UnitsForWidth = 1f;

    /// <summary>World units of height that stay in sight however wide the screen is (0: the width alone decides).</summary>
    public float MinUnitsForHeight;

    private FollowCamera? _virtualCamera;
    private float _fittedAspect = float.NaN;
    private float _viewScale = 1f;

    /// <summary>Half the view height that fits the width and the height, before <see cref="ViewScale"/>.</summary>
    public float FittedSize { get; private set; }

    /// <summary>
    /// How much more than the fitted view the camera shows (1 or more): room for the interface over play, so that
    /// the fitted view stays whole in the part of the screen the interface leaves free.
    /// </summary>
    public float ViewScale
    {
        get => _viewScale;
        set
        {
            var scale = float.IsFinite(value) ? Math.Max(1f, value) : 1f;
            if (scale != _viewScale)
            {
                _viewScale = scale;
                ComputeResolution();
            }
        }
    }

    public Camera? MainCamer;

    protected override void OnCreate()
    {
        try
        {
            _virtualCamera = GetComponent<FollowCamera>();
            MainCamer = Host.Rendering.MainCamera;
            if (_virtualCamera is not null)
            {
                ComputeResolution();
            }
        }
        catch (Exception e)
        {
            Log.Error($"{this}: {e}");
        }
    }

    public void ComputeResolution()
    {
        if (_virtualCamera is null)
        {
            return;
        }

        var aspect = CurrentAspect();
        FittedSize = OrthographicSizeFor(aspect, UnitsForWidth, MinUnitsForHeight);
        _virtualCamera.OrthographicSize = FittedSize * _viewScale;
        _fittedAspect = aspect;
    }

    protected override void OnLateUpdate()
    {
        if (_virtualCamera is not null && CurrentAspect() != _fittedAspect)
        {
            ComputeResolution();
        }
    }

    private float CurrentAspect() => MainCamer?.Aspect ?? Host.Screen.Aspect;

    /// <summary>Half the view height that makes <paramref name="unitsForWidth"/> span the width at this aspect (width / height).</summary>
    public static float OrthographicSizeFor(float aspect, float unitsForWidth) => 1f / aspect * unitsForWidth * 0.5f;

    /// <summary>Half the view height that fits the width and keeps at least <paramref name="minUnitsForHeight"/> of height in sight.</summary>
    public static float OrthographicSizeFor(float aspect, float unitsForWidth, float minUnitsForHeight)
        => MathF.Max(OrthographicSizeFor(aspect, unitsForWidth), minUnitsForHeight * 0.5f);
}
