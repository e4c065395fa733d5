using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The standard ways a window comes and goes, on the engine's tweens with their default easing. Tweens keep running
/// after the call returns; the closing steps of a slide-out or pop-out run when the tween ends.
/// </summary>
public static class WindowAnimations
{
    public const float SLIDE_DURATION = 0.2f;
    public const float POP_SCALE = 1.2f;
    public const float POP_GROW_DURATION = 0.2f;
    public const float POP_SETTLE_DURATION = 0.15f;
    public const float POP_OUT_GROW_DURATION = 0.15f;
    public const float POP_OUT_SHRINK_DURATION = 0.2f;
    public const float FADE_IN_DURATION = 1f;

    /// <summary>
    /// Shows the view (with sound) one view width to the left (<paramref name="fromLeft"/>) or right of its place,
    /// remembers that as where it parks, and slides it in. <paramref name="canvasSorting"/> goes to
    /// <see cref="UIView.Show"/> (the main menu passes its own); <paramref name="beforeShow"/> runs once the view
    /// is parked, right before it shows.
    /// </summary>
    public static Tween SlideIn(this UIView view, bool fromLeft, int canvasSorting = -1, Action? beforeShow = null)
    {
        var t = view.Transform;
        var target = t.Position;
        var width = view.GetComponent<RectTransform>()?.Size.X ?? 0f;
        t.LocalPosition += new Vector2(fromLeft ? -width : width, 0f);
        view.ParkedPosition = t.Position;
        beforeShow?.Invoke();
        view.Show(true, canvasSorting);
        return t.MoveTo(target, SLIDE_DURATION).SetLink(view.GameObject);
    }

    /// <summary>Slides the view back to where it parked, hides it there and puts it back in place for the next slide-in.</summary>
    public static Tween SlideOut(this UIView view)
    {
        var t = view.Transform;
        var place = t.Position;
        var parked = view.ParkedPosition ?? place;
        return t.MoveTo(parked, SLIDE_DURATION)
            .OnComplete(() =>
            {
                view.Hide();
                t.Position = place;
            });
    }

    /// <summary>Shows the view and pops its group in: from nothing to 1.2 while fading in, then settling at 1 (0.35 s).</summary>
    public static Sequence? PopIn(this UIView view, FadingGroup group, bool animation = true)
    {
        view.Show(true, -1);

        // Reduced motion: the window is simply there, with no swell.
        if (!animation || AccessibilitySettings.For(view.Host).ReducedMotion)
        {
            return null;
        }

        var g = group.Transform;
        group.Alpha = 0f;
        g.LocalScale = Vector2.Zero;
        return view.Host.Tweens.Sequence()
            .Append(group.FadeTo(1f, POP_GROW_DURATION))
            .Join(g.ScaleTo(POP_SCALE, POP_GROW_DURATION))
            .Append(g.ScaleTo(1f, POP_SETTLE_DURATION))
            .SetLink(view.GameObject);
    }

    /// <summary>Swells the group to 1.2, then shrinks and fades it away; then hides the view and runs <paramref name="closed"/>.</summary>
    public static Sequence? PopOut(this UIView view, FadingGroup group, bool animation = true, Action? closed = null)
    {
        if (!animation || AccessibilitySettings.For(view.Host).ReducedMotion)
        {
            view.Hide();
            closed?.Invoke();
            return null;
        }

        var g = group.Transform;
        return view.Host.Tweens.Sequence()
            .Append(g.ScaleTo(POP_SCALE, POP_OUT_GROW_DURATION))
            .Append(g.ScaleTo(0f, POP_OUT_SHRINK_DURATION))
            .Join(group.FadeTo(0f, POP_OUT_SHRINK_DURATION))
            .OnComplete(() =>
            {
                view.Hide();
                closed?.Invoke();
            });
    }

    /// <summary>Shows the view from transparent and fades its group in over a second.</summary>
    public static Tween FadeIn(this UIView view, FadingGroup group)
    {
        group.Alpha = 0f;
        view.Show(true, -1);
        return group.FadeTo(1f, FADE_IN_DURATION).SetLink(view.GameObject);
    }
}
