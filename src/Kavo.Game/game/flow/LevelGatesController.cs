using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The sliding gates at a level's floor and the solid floor piece between them. Closed halves meet at
/// the level's middle line (x = 0); open, each stands at the position recorded by the last close.
/// </summary>
public sealed class LevelGatesController : Component
{
    public const float ANIMATION_DURATION = 1.0f;

    public GameObject? boxCollider;

    public GameObject? leftGate;

    public GameObject? rightGate;

    public float leftGateOpenPosition;

    public float rightGateOpenPosition;

    public bool isOpen = true;

    private Tween? _leftSlide;
    private Tween? _rightSlide;

    public void Open()
    {
        boxCollider?.SetActive(false);
        if (leftGate.Exists() && rightGate.Exists() && !isOpen)
        {
            isOpen = true;
            SlideBoth(leftGateOpenPosition, rightGateOpenPosition);
            PlaySound();
        }
    }

    /// <summary>Closes the way up; the floor piece is switched on only with <paramref name="enableBoxCollider"/>.</summary>
    public void Close(bool enableBoxCollider)
    {
        if (leftGate.Exists())
        {
            leftGateOpenPosition = leftGate!.Transform.Position.X;
        }

        if (rightGate.Exists())
        {
            rightGateOpenPosition = rightGate!.Transform.Position.X;
        }

        boxCollider?.SetActive(enableBoxCollider);
        if (leftGate.Exists() && rightGate.Exists() && isOpen)
        {
            isOpen = false;
            SlideBoth(0f, 0f);
            PlaySound();
        }
    }

    public void ResetLevelGates()
    {
        if (isOpen)
        {
            Close(true);
        }
    }

    public bool IsOpen() => isOpen;

    /// <summary>The gate sound plays only for gates in view and while no window covers the game.</summary>
    public void PlaySound()
    {
        if (!boxCollider.Exists() || PlayViews.Sound is null || (UIManager.Instance?.canvasSorting ?? 0) > 0)
        {
            return;
        }

        var camera = Host.Rendering.MainCamera;
        var collider = boxCollider!.GetComponent<Collider>();
        if (camera is null || collider is null)
        {
            return;
        }

        var b = collider.Bounds;
        if (TopBarClearance.InSight(camera, new WorldBounds(b.Min, b.Max)))
        {
            PlayViews.Sound.PlaySoundFx(PlaySounds.LevelGates, false);
        }
    }

    private void SlideBoth(float leftX, float rightX)
    {
        _leftSlide?.Kill();
        _rightSlide?.Kill();
        _leftSlide = leftGate!.Transform.MoveXTo(leftX, ANIMATION_DURATION);
        _rightSlide = rightGate!.Transform.MoveXTo(rightX, ANIMATION_DURATION);
    }
}
