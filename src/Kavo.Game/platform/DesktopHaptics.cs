using System.Numerics;
using Kavo.Engine;

namespace Kavo.Core;

/// <summary>
/// The haptics facility of a desktop: a connected gamepad rumbles, and the follow camera gives a short shake, so a
/// player at a keyboard feels the knock too. Without a gamepad and a camera it does nothing, silently.
/// </summary>
public static class DesktopHaptics
{
    /// <summary>How far the camera swings, in world units (the level is 5.6 wide).</summary>
    public const float ShakeAmplitude = 0.05f;

    public const float ShakeSeconds = 0.15f;

    private const float ShakeSwings = 3f;

    public static void Vibrate(EngineHost host, TimeSpan duration)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Input.Rumble(1f, duration.TotalSeconds);
        ShakeCamera(host);
    }

    /// <summary>
    /// Swings the follow camera's offset up and down, dying away; a shake under way is not doubled. A player who asked
    /// for reduced motion gets no shake (a pad still rumbles).
    /// </summary>
    public static void ShakeCamera(EngineHost host)
    {
        if (Kavo.Game.AccessibilitySettings.For(host).ReducedMotion || host.FindFirstObjectOfType<FollowCamera>(includeInactive: false) is not { } camera)
        {
            return;
        }

        var shake = camera.GameObject.GetComponent<CameraShake>() ?? camera.GameObject.AddComponent<CameraShake>();
        shake.Shake();
    }

    /// <summary>Drives one camera's shake: remembers the offset it started from and always puts it back.</summary>
    public sealed class CameraShake : Component
    {
        private Tween? _tween;
        private Vector2 _rest;

        public bool IsShaking => _tween is { IsActive: true };

        public void Shake()
        {
            if (IsShaking || GameObject.GetComponent<FollowCamera>() is not { } camera)
            {
                return;
            }

            _rest = camera.Offset;
            var progress = 0f;
            _tween = Host.Tweens.To(
                () => progress,
                p =>
                {
                    progress = p;
                    var swing = MathF.Sin(2f * MathF.PI * ShakeSwings * p) * (1f - p) * ShakeAmplitude;
                    camera.Offset = _rest + new Vector2(0f, swing);
                },
                1f,
                ShakeSeconds,
                GameObject).SetEase(Ease.Linear).OnComplete(() => camera.Offset = _rest);
        }
    }

    /// <summary>Impact feedback: prepared once, then one knock per call (the same buzz as a hit).</summary>
    public sealed class ImpactFeedbackGenerator(EngineHost host)
    {
        public bool IsPrepared { get; private set; }

        public void Prepare() => IsPrepared = true;

        public void ImpactOccurred() => Vibrate(host, TimeSpan.FromMilliseconds(VibrationController.impactDuration));
    }
}
