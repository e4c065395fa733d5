using Kavo.Engine;

namespace Kavo.Core;

/// <summary>
/// Sizes the follow camera so that a fixed world width fills the screen, whatever its shape. A phone sizes it
/// once; a desktop window can be resized or made fullscreen, so it is sized again whenever the shape changes.
/// </summary>
public sealed class CameraFit : Component
{
    /// <summary>World units that must fit across the screen width.</summary>
    public float UnitsForWidth = 1f;

    private FollowCamera? _virtualCamera;
    private float _fittedAspect = float.NaN;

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
        _virtualCamera.OrthographicSize = OrthographicSizeFor(aspect, UnitsForWidth);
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
}
