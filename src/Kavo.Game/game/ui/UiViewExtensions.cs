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
                var left = count - 1;
                if (left > 0)
                {
                    target.Pulsating(left, complete);
                }
                else
                {
                    complete?.Invoke();
                }
            });
    }

    /// <summary>The top-level drawing layer that encloses <paramref name="obj"/> (its own layer counts), or null when none does.</summary>
    public static Canvas? GetRootCanvas(this GameObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { } canvas)
            {
                return canvas.IsRootCanvas ? canvas : canvas.RootCanvas;
            }
        }

        return null;
    }
}
