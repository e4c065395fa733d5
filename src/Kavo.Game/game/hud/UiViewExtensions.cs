using Kavo.Engine;

namespace Kavo.Game;

public static class UiViewExtensions
{
    public const float PULSE_SCALE = 1.2f;
    public const float PULSE_HALF_DURATION = 0.2f;

    /// <summary>
    /// Grows the target to 1.2 and back to 1 in 0.4 s, <paramref name="count"/> times (at least once), then calls
    /// <paramref name="complete"/>. A pulse already running on the target is stopped first, so pulses never stack.
    /// </summary>
    public static void Pulsating(this Transform target, int count, Action? complete)
    {
        var host = target.GameObject.Host;
        host.Tweens.Kill(target);
        target.LocalScale = System.Numerics.Vector2.One;
        host.Tweens.Sequence()
            .Append(target.ScaleTo(PULSE_SCALE, PULSE_HALF_DURATION))
            .Append(target.ScaleTo(1f, PULSE_HALF_DURATION))
            .SetLink(target.GameObject)
            .OnComplete(() =>
            {
                if (count - 1 > 0)
                {
                    target.Pulsating(count - 1, complete);
                }
                else
                {
                    complete?.Invoke();
                }
            });
    }
}
