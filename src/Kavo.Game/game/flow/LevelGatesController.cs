using System.Collections;
using System.Numerics;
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

    private Routine? _leftSlide;
    private Routine? _rightSlide;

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
        if (!boxCollider.Exists() || PlayViews.Sound is null || PlayViews.WindowsOpen > 0)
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
        if (camera.IsVisible(new WorldBounds(b.Min, b.Max)))
        {
            PlayViews.Sound.PlaySoundFx(PlaySounds.LevelGates, false);
        }
    }

    private void SlideBoth(float leftX, float rightX)
    {
        StopRoutine(_leftSlide);
        StopRoutine(_rightSlide);
        _leftSlide = StartRoutine(SlideX(leftGate!.Transform, leftX));
        _rightSlide = StartRoutine(SlideX(rightGate!.Transform, rightX));
    }

    /// <summary>Moves a half horizontally in world space with the game's ease-out, landing exactly on the target.</summary>
    private IEnumerator SlideX(Transform half, float targetX)
    {
        var startX = half.Position.X;
        var elapsed = 0f;
        while (elapsed < ANIMATION_DURATION)
        {
            yield return null;
            if (!half.GameObject.IsAlive)
            {
                yield break;
            }

            elapsed += Time.DeltaTime;
            var t = MathUtil.Clamp01(elapsed / ANIMATION_DURATION);
            var eased = 1f - (1f - t) * (1f - t);
            var p = half.Position;
            half.Position = new Vector2(MathUtil.Lerp(startX, targetX, eased), p.Y);
        }
    }
}
