using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Lets play show through a pedal that lies over the level's column (a portrait screen, where the pedals cover the
/// lowest quarter), and flashes it back to full colour for a moment when pressed. Beside the column (a landscape
/// window) the pedal stays opaque.
/// </summary>
public sealed class PedalShade : Component
{
    public const float OverPlayAlpha = 0.6f;
    public const float PressSeconds = 0.25f;

    public Image? image;

    /// <summary>The world width of the level's column, centred on the camera.</summary>
    public float columnWidth = LocationSceneBuilder.LEVEL_WIDTH;

    private float _pressedUntil = float.NegativeInfinity;

    /// <summary>Whether the pedal covers part of the level's column now.</summary>
    public bool OverPlay { get; private set; }

    /// <summary>Shows a press (a finger, a key or a recorded tap).</summary>
    public void Pressed() => _pressedUntil = Host.Time.UnscaledTime + PressSeconds;

    protected override void OnLateUpdate()
    {
        var camera = Host.Rendering.MainCamera;
        var rect = GetComponent<RectTransform>();
        if (image is null || camera is null || rect is null)
        {
            return;
        }

        var halfColumn = columnWidth * 0.5f / camera.HalfExtents.X * Host.Screen.Width * 0.5f;
        var middle = Host.Screen.Width * 0.5f;
        var r = rect.ScreenRect;
        OverPlay = r.Right > middle - halfColumn && r.X < middle + halfColumn;
        var alpha = OverPlay && Host.Time.UnscaledTime >= _pressedUntil ? OverPlayAlpha : 1f;
        image.Color = image.Color.WithAlpha(alpha);
    }
}
